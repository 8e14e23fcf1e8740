"use strict";
// Control API of the account service (besides /accounts/maintenance):
//   POST /accounts/versions {aavmn?, aavmx?}        the lowest allowed and the latest build code (texts of integers)
//   POST /accounts/sign-up {welcomeBonus?, startBalance?}   a new number's welcome bonus (0: none) and the balance
//                                                    a new account starts with before it (whole coins, 0 or more)
//   POST /accounts/message-key {key}                 a new key of the message table (the client then fetches it again)
//   POST /accounts/force {path, rs}                  that route answers rs with no payload; rs null or absent ends it
//   DELETE /accounts/force                           every route answers for itself again
//   POST /accounts/rewards {userId?, id, totalCount, timeForNextMs?}   set a reward counter (default: the demo player);
//                                                    the spin wheel's counter of that row, as /contests/spinWheel/counters sets it
// The one-time codes issued are the frame's GET /codes (purpose "login", key the mobile number).
const { section, signUpSettings } = require("../lib/accounts");
const wheel = require("../../contests/lib/spinWheel");

const isIntText = (v) => typeof v === "string" && /^-?[0-9]+$/.test(v);

module.exports = [
  {
    method: "POST", path: "/versions",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const a = ctx.state.accounts;
      for (const k of ["aavmn", "aavmx"]) {
        if (b[k] === undefined) continue;
        const v = typeof b[k] === "number" ? String(b[k]) : b[k];
        if (!isIntText(v)) return ctx.reply(400, { error: `${k} must be an integer` });
        a.versions[k] = v;
      }
      return a.versions;
    },
  },
  {
    method: "POST", path: "/sign-up",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      signUpSettings(ctx);
      const s = section(ctx).signUp;
      for (const k of ["welcomeBonus", "startBalance"]) {
        if (b[k] === undefined) continue;
        if (!Number.isInteger(b[k]) || b[k] < 0) return ctx.reply(400, { error: `${k} must be a whole number of coins, 0 or more` });
        s[k] = b[k];
      }
      return signUpSettings(ctx);
    },
  },
  {
    method: "POST", path: "/message-key",
    handler: (r, ctx) => {
      if (typeof r.body?.key !== "string" || !r.body.key) return ctx.reply(400, { error: "give key" });
      ctx.state.accounts.messageKey = r.body.key;
      return { messageKey: r.body.key };
    },
  },
  {
    method: "POST", path: "/force",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (typeof b.path !== "string" || !b.path.startsWith("/api/")) return ctx.reply(400, { error: "give path (/api/...)" });
      const forced = section(ctx).forced;
      if (b.rs === null || b.rs === undefined) delete forced[b.path];
      else if (Number.isInteger(b.rs)) forced[b.path] = b.rs;
      else return ctx.reply(400, { error: "give rs (an integer, or null to end it)" });
      return { forced };
    },
  },
  {
    method: "DELETE", path: "/force",
    handler: (_, ctx) => {
      section(ctx).forced = {};
      return { forced: {} };
    },
  },
  {
    method: "POST", path: "/rewards",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const userId = String(b.userId ?? ctx.state.demoPlayerId);
      if (!ctx.players.get(userId)) return ctx.reply(400, { error: "unknown player" });
      if (![1, 2].includes(b.id) || !Number.isInteger(b.totalCount)) return ctx.reply(400, { error: "give id (1 or 2) and totalCount" });
      const refillMs = b.timeForNextMs === undefined ? undefined : Math.max(0, Number(b.timeForNextMs) || 0);
      wheel.setCounter(ctx, userId, wheel.kindOfRow(b.id), b.totalCount, refillMs);
      return { userId, counters: wheel.rewardRows(ctx, userId) };
    },
  },
];
