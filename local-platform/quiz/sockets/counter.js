"use strict";
// The quiz counter socket at the list's socket_url (lib/counter.js): counts on every connect, leaderboards on request.
const counter = require("../lib/counter");
const lobby = require("../lib/lobby");

module.exports = {
  path: counter.PATH,
  // A test may refuse connections (the client's every fourth error opens its retry panel).
  authenticate: (query, ctx) => (counter.section(ctx).refuse ? null : ctx.sessions.find(query.token)),
  events: {
    contestCounter: (payload, socket, ctx) => lobby.counters(ctx),
    joinCounter: (payload, socket, ctx) => lobby.counters(ctx),
    getLeaderBoard: (payload, socket, ctx) => counter.leaderboardOf(ctx, String(payload?.contestId ?? ""), socket.player.id),
  },
  errorReply: () => ({ error: "Server error", msgUuid: "", msgId: null, statusCode: 500, data: null }),
};
