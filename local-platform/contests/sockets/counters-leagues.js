"use strict";
// The league events of the counter server (the league list's socket_url, Socket.IO's default path):
// "getLeaderBoard" acknowledged with the league's leaderboard for the asking player. The pushes
// "tournamentCounter" and "updateLeaderBoard" go out from the league subscriptions (joining-leagues.js).
const leagues = require("../lib/leagues");

function getLeaderBoard(payload, socket, ctx) {
  const cid = typeof payload?.contestId === "string" ? payload.contestId : "";
  if (!leagues.find(ctx, cid)) return ctx.envelopes.subContest(null, { statusCode: 400, error: "Invalid league", now: ctx.now() });
  return ctx.envelopes.subContest(leagues.leaderboardOf(ctx, cid, socket.player.id), { now: ctx.now() });
}

module.exports = {
  path: leagues.COUNTER_PATH,
  events: { getLeaderBoard },
};
