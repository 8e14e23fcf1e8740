"use strict";
// Test controls of the quiz lobby, under /quiz/lobby. Any ack (or none) and any push are the frame's
// own calls (/acks, /push); these set the server's own answers.
const lobby = require("../lib/lobby");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

module.exports = [
  // {maintenance, refuse (a 400 error text), game (quiz game options), gameServerTimeoutIn, listStatus, listWithoutData}.
  {
    method: "POST", path: "/lobby/options",
    handler: (r, ctx) => {
      const l = lobby.section(ctx);
      const unknown = Object.keys(r.body ?? {}).filter((k) => !(k in lobby.defaults()));
      if (unknown.length) throw bad(`unknown options: ${unknown.join(", ")}`);
      l.options = { ...l.options, ...r.body };
      return l.options;
    },
  },
  // Back to the seed: no subscriptions or counts, the default options and the seed's contests.
  {
    method: "POST", path: "/lobby/reset",
    handler: (r, ctx) => {
      const l = lobby.section(ctx);
      l.subs = {};
      l.counts = {};
      l.options = lobby.defaults();
      require("../seed/lobby")(ctx.state);
      ctx.changed();
      return l.options;
    },
  },
  // Replaces the contests: [{cid, kind: "main"|"upcoming"|"giveaway"|"practice", rolling, ...contest fields}].
  { method: "PUT", path: "/lobby/contests", handler: (r, ctx) => { if (!Array.isArray(r.body)) throw bad("give the contests as an array"); lobby.section(ctx).contests = r.body; return { ok: true }; } },
  { method: "GET", path: "/lobby/contests", handler: (r, ctx) => lobby.contests(ctx) },
  { method: "GET", path: "/lobby/subs/:userId", handler: (r, ctx) => lobby.section(ctx).subs[r.params.userId] ?? null },
  // {cid, playerJoined}: sets a contest's count.
  { method: "POST", path: "/lobby/counts", handler: (r, ctx) => { lobby.section(ctx).counts[String(r.body?.cid)] = Number(r.body?.playerJoined) || 0; return lobby.counters(ctx); } },
];
