"use strict";
// Test controls of the quiz game server, under /quiz. Pushes of any body, withheld acks, kicks, freezes,
// drops and restarts are the frame's own calls (/push, /acks, /sockets/…, /restart {service: "quiz"}).
const api = require("../api");

function game(ctx, r) {
  const g = api.gameOf(ctx, r.params.boardId);
  if (!g) throw api.bad(`no game ${r.params.boardId}`, 404);
  return g;
}

const STATUSES = [7, 8, 9, 400, "FINISHED", "missing", "EXIT", "AUTOEXIT", "WON", "LOST"];

module.exports = [
  // Opens a game for players without the joining socket: {cid, seats, bots, totalQuestion, questions, questionTime, gapMs, syncAfter, startAfterMs, …}.
  { method: "POST", path: "/games", handler: (r, ctx) => api.openGame(ctx, r.body ?? {}) },
  // The game as the referee holds it (players with their answers and outcomes, requests received).
  { method: "GET", path: "/games/:boardId", handler: (r, ctx) => game(ctx, r) },
  // The game as one player syncs it.
  { method: "GET", path: "/games/:boardId/wire/:userId", handler: (r, ctx) => api.wire(ctx, game(ctx, r), r.params.userId) },
  // Starts now (after its pre-start push) or ends now.
  { method: "POST", path: "/games/:boardId/start", handler: (r, ctx) => { api.preStart(ctx, game(ctx, r).boardId); return { ok: true }; } },
  { method: "POST", path: "/games/:boardId/end", handler: (r, ctx) => { api.finish(ctx, game(ctx, r).boardId); return { ok: true }; } },
  // {syncAfter, questionTime, gapMs, startAfterMs (null holds the start), waitTimeoutMs, botRightShare, botMs}: applies to what comes next.
  {
    method: "POST", path: "/games/:boardId/settings",
    handler: (r, ctx) => {
      const g = game(ctx, r);
      for (const key of ["syncAfter", "questionTime", "gapMs", "startAfterMs", "waitTimeoutMs", "botRightShare", "botMs"]) if (key in (r.body ?? {})) g[key] = r.body[key];
      if ("startAfterMs" in (r.body ?? {}) && r.body.startAfterMs === null) g.startAt = null;
      ctx.changed();
      return { ok: true };
    },
  },
  // A player leaves: {userId, state: "EXIT" | "AUTOEXIT"}.
  {
    method: "POST", path: "/games/:boardId/leave",
    handler: (r, ctx) => { api.leave(ctx, game(ctx, r), r.body?.userId, api.PLAYER[r.body?.state ?? "EXIT"]); return { ok: true }; },
  },
  // The next "joinGame" or "gameSync" answers of a player: {event, status: 7|8|9|400|FINISHED|missing|EXIT|AUTOEXIT|WON|LOST, error?, times?, userId?}.
  {
    method: "POST", path: "/status",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (!["joinGame", "gameSync"].includes(b.event) || !STATUSES.includes(b.status)) throw api.bad("event joinGame or gameSync, status one of " + STATUSES.join(", "));
      api.section(ctx).statusRules.push({ event: b.event, status: b.status, error: b.error ?? "", times: b.times ?? 1, userId: b.userId ?? null });
      return { ok: true };
    },
  },
  { method: "POST", path: "/status/clear", handler: (r, ctx) => { api.section(ctx).statusRules = []; return { ok: true }; } },
  { method: "GET", path: "/bank", handler: (r, ctx) => api.section(ctx).bank },
];
