"use strict";
// Test controls of the casual game server, under /casual.
const api = require("../api");
const { bad, board } = require("../lib/control");

module.exports = [
  // {gameId, seats: [{userId, name}], bots, gameTime, preStartMs, ja, wa, contestType}
  {
    method: "POST", path: "/boards",
    handler: (r, ctx) => {
      if (!r.body || typeof r.body !== "object") throw bad("give the board as a JSON object");
      return api.openBoard(ctx, r.body);
    },
  },
  // The board with its counted scores and every score event received, in order.
  { method: "GET", path: "/boards/:boardId", handler: (r, ctx) => { const b = board(ctx, r); return { ...api.wire(ctx, b), received: b.received, counted: b.counted }; } },
  { method: "POST", path: "/boards/:boardId/end-clock", handler: (r, ctx) => { api.finish(ctx, board(ctx, r).boardId); return { ok: true }; } },
  // {mode, delayMs?, count?, userId?}: the next score broadcasts of a sender (a person's unless userId names one) are
  // dropped or delayed, answered with status 400, or carry the event id as text or the sender's id upper-cased.
  {
    method: "POST", path: "/score-rules",
    handler: (r, ctx) => {
      if (!["drop", "delay", "status400", "textEventId", "playedByCase"].includes(r.body?.mode)) throw bad("mode is drop, delay, status400, textEventId or playedByCase");
      api.section(ctx).scoreRules.push({ mode: r.body.mode, delayMs: r.body.delayMs, count: r.body.count ?? 1, userId: r.body.userId ?? null });
      return { ok: true };
    },
  },
  { method: "POST", path: "/score-rules/clear", handler: (r, ctx) => { api.section(ctx).scoreRules = []; return { ok: true }; } },
];
