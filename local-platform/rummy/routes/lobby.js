"use strict";
// The Rummy lobby's REST on the Rummy server:
//   GET /api/v2/contest/getContest?gameMode=1|2&gameId=4   the listing of a mode; the four headers are checked
//   GET /server/contest/getContestPrizeBreakUp?contestId=…&gameId=4   a contest's prize rows; no headers, no session
// The contests are the Rummy server's (lib/contests.js); counts are the live ones of the counter socket.
const contests = require("../lib/contests");
const { takeFault, lobbyNow, faultReply } = require("../lib/lobby");

const bearer = (t) => String(t ?? "").replace(/Bearer /g, "");

/**
 * What is wrong with the listing's headers: "Authorization" as stored, the same token in "x-access-token", and
 * "x-token" without "Bearer " (empty, or left out, when the host gave the client no second token).
 */
function headerProblem(req) {
  const h = req.headers;
  if (h["content-type"] !== "application/json") return "Content-Type must be application/json";
  if (!h.authorization) return "no Authorization";
  if (h["x-access-token"] !== bearer(h.authorization)) return "x-access-token must be the session without Bearer";
  if (/Bearer /.test(h["x-token"] ?? "")) return "x-token must be given without Bearer";
  return null;
}

function winnersOf(c) {
  const winners = Math.max(1, Math.round(Math.floor(100 / Math.max(1, c.noofplayers)) / 100 * c.noofplayers));
  return winners;
}

function breakupOf(c) {
  const pool = c.GameMode === contests.DEAL ? Number(c.wa ?? 0) : contests.price(c) * c.noofplayers * (1 - (c.commisionpercent ?? 0) / 100);
  const n = winnersOf(c);
  if (n === 1) return [{ wf: 1, wt: 1, wa: Math.round(pool * 100) / 100 }];
  const first = Math.round(pool * 0.6 * 100) / 100;
  return [{ wf: 1, wt: 1, wa: first }, { wf: 2, wt: n, wa: Math.round(((pool - first) / (n - 1)) * 100) / 100 }];
}

module.exports = [
  {
    method: "GET", path: "/api/v2/contest/getContest",
    handler: async (req, ctx) => {
      const mode = Number(req.query.gameMode);
      const now = lobbyNow(ctx);
      if (String(req.query.gameId) !== String(contests.GAME_ID) || ![contests.POINT, contests.DEAL].includes(mode)) {
        return ctx.reply(400, ctx.envelopes.subContest(null, { statusCode: 400, error: "unknown game or mode", now }));
      }
      const problem = headerProblem(req);
      if (problem) return ctx.reply(401, ctx.envelopes.subContest(null, { statusCode: 401, error: problem, now }));
      const faulted = await faultReply(ctx, takeFault(ctx, "listing", mode), now);
      if (faulted !== undefined) return faulted;
      const listing = structuredClone(contests.listingOf(ctx, mode));
      listing.socket_url = ctx.addressOf(contests.SERVICE);
      return ctx.envelopes.subContest(listing, { gameId: contests.GAME_ID, now: lobbyNow(ctx) });
    },
  },
  {
    method: "GET", path: "/server/contest/getContestPrizeBreakUp", auth: false,
    handler: async (req, ctx) => {
      const faulted = await faultReply(ctx, takeFault(ctx, "breakup"), lobbyNow(ctx));
      if (faulted !== undefined) return faulted;
      const contest = contests.byTemplate(ctx, req.query.contestId);
      if (!contest || String(req.query.gameId) !== String(contests.GAME_ID)) {
        return ctx.reply(400, ctx.envelopes.getContestResponse({ data: null, statusCode: 400 }));
      }
      return ctx.envelopes.getContestResponse({ data: { contest, breakup: breakupOf(contest) } });
    },
  },
];
