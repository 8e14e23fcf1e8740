"use strict";
// Test controls of the league scene's leagues, under /contests/leagues.
const leagues = require("../lib/leagues");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function league(ctx, cid) {
  const found = leagues.find(ctx, String(cid ?? ""));
  if (!found) throw bad(`no league ${cid}`);
  return found;
}

module.exports = [
  { method: "GET", path: "/leagues", handler: (r, ctx) => leagues.section(ctx) },
  // Back to the seeded leagues, without entries or leaderboards.
  { method: "POST", path: "/leagues/reset", handler: (r, ctx) => { ctx.state.contests.leagues = leagues.seededLeagues(); return leagues.section(ctx); } },
  // {cid, joinTime?, endTime?, resultTime?}: offsets in ms from the listing clock's now.
  {
    method: "POST", path: "/leagues/times",
    handler: (r, ctx) => {
      const l = league(ctx, r.body?.cid);
      for (const f of ["joinTime", "endTime", "resultTime", "contestStart", "GameStartTime"]) {
        if (r.body[f] === undefined) continue;
        if (!Number.isFinite(r.body[f])) throw bad(`${f} must be a number of ms`);
        l.relative[f] = r.body[f];
      }
      return l;
    },
  },
  // {cid, total_joined?}: fills the league (to MaxUsers unless a count is given).
  {
    method: "POST", path: "/leagues/fill",
    handler: (r, ctx) => {
      const l = league(ctx, r.body?.cid);
      l.total_joined = Number.isInteger(r.body.total_joined) ? r.body.total_joined : l.MaxUsers;
      return l;
    },
  },
  // {cid, rows: [{playerId, name, entryNo, score, rank?}]}: the league's leaderboard as given.
  {
    method: "POST", path: "/leagues/leaderboard",
    handler: (r, ctx) => {
      const l = league(ctx, r.body?.cid);
      if (!Array.isArray(r.body.rows)) throw bad("give rows as an array");
      leagues.section(ctx).leaderboards[l.cid] = r.body.rows;
      return leagues.section(ctx).leaderboards[l.cid];
    },
  },
  // {status, error?, count?}: the next "subToTournament" answers (8 maintenance, 400 refusal, any other).
  {
    method: "POST", path: "/leagues/subscribe-answer",
    handler: (r, ctx) => {
      if (!Number.isInteger(r.body?.status)) throw bad("give a status");
      leagues.section(ctx).subAnswers.push({ status: r.body.status, error: r.body.error, count: r.body.count ?? 1 });
      return leagues.section(ctx).subAnswers;
    },
  },
  // {userId}: "noOpponentFound" to that player's league joining socket.
  {
    method: "POST", path: "/leagues/no-opponent",
    handler: (r, ctx) => {
      const userId = String(r.body?.userId ?? "");
      const sent = ctx.push({ service: "contests", path: "/v1/game/socket.io/", userId }, "noOpponentFound", { contestId: r.body?.cid ?? "", gameId: "" });
      return { sent };
    },
  },
  // {…board options}: what the next league boards open with (moves, botThinkMs, turnTime, …); {} clears them.
  {
    method: "POST", path: "/leagues/board",
    handler: (r, ctx) => {
      const s = leagues.section(ctx);
      s.board = Object.keys(r.body ?? {}).length === 0 ? null : { ...(s.board ?? {}), ...r.body };
      return s.board ?? {};
    },
  },
  // {cid}: "updateLeaderBoard" on the counter server.
  {
    method: "POST", path: "/leagues/update-leaderboard",
    handler: (r, ctx) => ({ sent: leagues.pushToCounters(ctx, "updateLeaderBoard", { tournamentId: String(r.body?.cid ?? "") }) }),
  },
];
