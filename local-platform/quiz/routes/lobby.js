"use strict";
// The quiz lobby's REST routes: the contest list and a contest's prize breakup (lib/lobby.js).
const lobby = require("../lib/lobby");

/**
 * TotalPrize is Prize times the number of ranks covered: ranks 3 to 10 are eight places, so 8 x 50
 * = 400. Keep both in step when changing a row.
 */
const BREAKUP = [
  { StartRank: 1, EndRank: 1, Prize: 500, TotalPrize: 500 },
  { StartRank: 2, EndRank: 2, Prize: 250, TotalPrize: 250 },
  { StartRank: 3, EndRank: 10, Prize: 50, TotalPrize: 400 },
  { StartRank: 11, EndRank: 400, Prize: 2, TotalPrize: 780 },
];

/**
 * Drops the four fields that only steer the local server's grouping and clock; the contest passed
 * in stays unchanged.
 */
function strip({ kind, rolling, offsetMs, lengthMs, ...fields }) {
  return fields;
}

/**
 * Only the first main contest is listed; a second would land in no list. With none, contest is
 * null while match_contest is undefined, which JSON leaves out.
 */
function listing(ctx) {
  const all = lobby.contests(ctx);
  const main = all.find((c) => c.kind === "main");
  return {
    megaContestList: all.filter((c) => c.kind === "upcoming").map(strip),
    contest: main ? strip(main) : null,
    freeContestList: all.filter((c) => c.kind === "giveaway" || c.kind === "practice").map(strip),
    match_contest: main ? strip(main) : undefined,
    breakup: BREAKUP,
    socket_url: ctx.addressOf("quiz"),
    bannerRedirectUrl: "",
    isUiBlocked: false,
  };
}

module.exports = [
  {
    method: "POST", path: "/api/contest/getContest", body: "text",
    handler: (req, ctx) => {
      const o = lobby.section(ctx).options;
      if (o.listStatus !== 200) return lobby.envelope(ctx, null, o.listStatus, "Something went wrong");
      return lobby.envelope(ctx, o.listWithoutData ? undefined : listing(ctx));
    },
  },
  {
    method: "GET", path: "/server/contest/getContestPrizeBreakUp", body: "raw",
    handler: (req, ctx) => {
      const contest = lobby.contestOf(ctx, String(req.query.contestId ?? ""));
      if (!contest) return lobby.envelope(ctx, null, 400, "Invalid contest");
      // A contest with an entry fee of 0, such as the seeded giveaway, gets an empty breakup.
      return lobby.envelope(ctx, { contest: strip(contest), breakup: contest.ja > 0 ? BREAKUP : [] });
    },
  },
];
