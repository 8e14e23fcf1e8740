"use strict";
// Test controls of the joining socket, under /contests/joining.
const joining = require("../lib/joining");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

module.exports = [
  // {holdPresence, botsOff, maintenance, slotDelayMs, presenceEveryMs, matchAfterMs, gameServerTimeoutIn,
  //  roomTimeoutMs, botJoinMs, board}: merged into the options; the answer is the options now in force.
  {
    method: "POST", path: "/joining/options",
    handler: (r, ctx) => {
      if (!r.body || typeof r.body !== "object" || Array.isArray(r.body)) throw bad("give the options as a JSON object");
      const j = joining.section(ctx);
      const known = Object.keys(joining.defaults());
      const unknown = Object.keys(r.body).filter((k) => !known.includes(k));
      if (unknown.length) throw bad(`unknown options: ${unknown.join(", ")}`);
      j.options = { ...j.options, ...r.body };
      return j.options;
    },
  },
  // Back to the defaults, without subscriptions or rooms.
  {
    method: "POST", path: "/joining/reset",
    handler: (r, ctx) => {
      ctx.state.contests.joining = {};
      return joining.section(ctx).options;
    },
  },
  { method: "GET", path: "/joining/subs/:userId", handler: (r, ctx) => joining.section(ctx).subs[r.params.userId] ?? null },
  { method: "GET", path: "/joining/rooms/:code", handler: (r, ctx) => joining.section(ctx).rooms[r.params.code] ?? null },
  // {userId}: the server gives up on that player's slot and says so.
  {
    method: "POST", path: "/joining/no-opponent",
    handler: (r, ctx) => {
      const userId = String(r.body?.userId ?? "");
      const sub = joining.section(ctx).subs[userId];
      if (!sub) throw bad(`no subscription of ${userId}`);
      sub.done = true;
      const sent = ctx.push({ service: joining.SERVICE, path: joining.PATH, userId }, "noOpponentFound", { contestId: sub.contestId, timeSlot: sub.timeSlot });
      return { ok: true, sent };
    },
  },
  // A bot takes the next seat of the room now.
  { method: "POST", path: "/joining/rooms/:code/bot-join", handler: (r, ctx) => ({ joined: joining.botJoins(ctx, r.params.code) }) },
];
