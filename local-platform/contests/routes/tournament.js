"use strict";
// GET /api/tournament: the leagues of the league scene (no game id) with their categories and the
// counter socket's address; GET /api/tournament/prizeBreakUp?contestId=: one league and its prize rows.
const leagues = require("../lib/leagues");
const { listingNow } = require("../lib/listingRules");

module.exports = [
  {
    method: "GET", path: "/api/tournament",
    handler: (req, ctx) => {
      const s = leagues.section(ctx);
      const now = listingNow(ctx);
      return ctx.envelopes.subContest({
        categorisation: s.categorisation,
        match_contest: [], tournament: [], league: [],
        tournamentV2: s.tournamentV2.map((l) => leagues.resolve(ctx, l)),
        socket_url: ctx.addressOf("counters") ?? ctx.addressOf("contests"),
        bannerRedirectUrl: "", isUiBlocked: false, leagueOpen: true,
      }, { now });
    },
  },
  {
    method: "GET", path: "/api/tournament/prizeBreakUp",
    handler: (req, ctx) => {
      const now = listingNow(ctx);
      const stored = leagues.find(ctx, String(req.query.contestId ?? ""));
      if (!stored) return ctx.envelopes.subContest(null, { statusCode: 400, error: "Invalid league", now });
      return ctx.envelopes.subContest({ contest: leagues.resolve(ctx, stored), breakup: leagues.breakupOf(ctx, stored) }, { now });
    },
  },
];
