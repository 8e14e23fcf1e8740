"use strict";
// Test controls of the quiz counter socket, under /quiz/counter and /quiz/leaderboards (lib/counter.js).
const api = require("../api");
const counter = require("../lib/counter");

module.exports = [
  // {rows [{contestId, playerJoined}], gameId (a number or text), withoutGameId, timestamp, userId}: pushes "contestCounter".
  { method: "POST", path: "/counter/counts", handler: (r, ctx) => counter.pushCounts(ctx, r.body ?? {}) },
  // {time}: pushes "contestRefresh" to every counter socket.
  { method: "POST", path: "/counter/refresh", handler: (r, ctx) => counter.pushRefresh(ctx, r.body?.time) },
  // {refuse}: refuses (or takes again) new counter connections.
  { method: "POST", path: "/counter/options", handler: (r, ctx) => { counter.section(ctx).refuse = !!r.body?.refuse; return { refuse: counter.section(ctx).refuse }; } },
  // The reply a player gets, and pushing it: {userId} (default every counter socket).
  { method: "GET", path: "/leaderboards/:cid/:userId", handler: (r, ctx) => counter.leaderboardOf(ctx, r.params.cid, r.params.userId) },
  { method: "POST", path: "/leaderboards/:cid/push", handler: (r, ctx) => ({ pushed: counter.pushLeaderboard(ctx, r.params.cid, r.body?.userId) }) },
  // A fixed reply data {isUserJoined, top, leaderboard} for a contest (any shape, names long or empty); /clear goes back to the entries.
  { method: "POST", path: "/leaderboards/:cid/fixed", handler: (r, ctx) => { counter.section(ctx).fixed[r.params.cid] = r.body ?? {}; return { ok: true }; } },
  { method: "POST", path: "/leaderboards/:cid/clear", handler: (r, ctx) => { delete counter.section(ctx).fixed[r.params.cid]; return { ok: true }; } },
  // An entry added to a contest's leaderboard: {userId, name, score, prize}.
  {
    method: "POST", path: "/leaderboards/:cid/entries",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      (api.section(ctx).leaderboards[r.params.cid] ??= []).push({ boardId: "control", userId: String(b.userId ?? ""), name: b.name ?? "", score: Number(b.score) || 0, prize: Number(b.prize) || 0 });
      return counter.rowsOf(ctx, r.params.cid, b.userId);
    },
  },
];
