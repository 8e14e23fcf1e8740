"use strict";
// Control of the spin wheel, under /contests/: a post-match offer (what a game server puts in a
// player's spinWheelData), the result sector of the next offers, the counters, and a look at it all.
const wheel = require("../lib/spinWheel");

function userOf(body, ctx) {
  return body?.userId != null ? String(body.userId) : ctx.state.demoPlayerId;
}

module.exports = [
  {
    // {userId?, values?: [{Id, Coins, Icon?}], resultCoinId?} → the offer, unclaimed.
    method: "POST", path: "/spinWheel/offer",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (b.values !== undefined && (!Array.isArray(b.values) || b.values.length === 0)) return ctx.reply(400, { error: "values: a list of {Id, Coins, Icon}" });
      const values = b.values?.map((v) => ({ Id: Number(v.Id), Coins: Number(v.Coins), Icon: v.Icon ?? "" }));
      return wheel.newOffer(ctx, userOf(b, ctx), "match", { values, resultCoinId: b.resultCoinId });
    },
  },
  {
    // {resultCoinId: id or null}: the sector every later offer stops on (null: chosen at random).
    method: "POST", path: "/spinWheel/result",
    handler: (r, ctx) => {
      const id = r.body?.resultCoinId ?? null;
      if (id !== null && !Number.isInteger(id)) return ctx.reply(400, { error: "resultCoinId: an integer or null" });
      wheel.section(ctx).fixedResultCoinId = id;
      return { resultCoinId: id };
    },
  },
  {
    // {userId?, daily?, rewarded?, refillMs?}: offers left of each kind (0 starts the refill countdown).
    method: "POST", path: "/spinWheel/counters",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const s = wheel.section(ctx);
      if (b.refillMs !== undefined) {
        if (!Number.isInteger(b.refillMs) || b.refillMs < 0) return ctx.reply(400, { error: "refillMs: a whole number of ms" });
        s.refillMs = b.refillMs;
      }
      const userId = userOf(b, ctx);
      for (const kind of Object.keys(wheel.KINDS)) {
        if (b[kind] === undefined) continue;
        if (!Number.isInteger(b[kind]) || b[kind] < 0) return ctx.reply(400, { error: `${kind}: a whole number` });
        wheel.setCounter(ctx, userId, kind, b[kind]);
      }
      return { rows: wheel.rewardRows(ctx, userId) };
    },
  },
  {
    method: "GET", path: "/spinWheel",
    handler: (r, ctx) => ({ ...wheel.section(ctx), rows: wheel.rewardRows(ctx, r.query?.userId ?? ctx.state.demoPlayerId) }),
  },
];
