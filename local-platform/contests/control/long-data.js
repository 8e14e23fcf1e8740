"use strict";
// POST /contests/long-data: every paid contest, league and mode of the listings with six-digit fees and prizes,
// and their names 40 characters long (see frame/long-data.js).
const { longName, sixDigits } = require("../../frame/long-data");
const leagues = require("../lib/leagues");

const MONEY = ["ja", "jf", "wa", "fw", "mba"];

/** A contest's money fields six digits (free ones stay free) and its name long. */
function lengthen(contest, seed) {
  MONEY.forEach((k, i) => {
    if (Number(contest[k]) > 0) contest[k] = typeof contest[k] === "string" ? String(sixDigits(seed + i)) : sixDigits(seed + i);
  });
  if (typeof contest.cn === "string") contest.cn = longName(contest.cn);
}

module.exports = [
  {
    method: "POST", path: "/long-data",
    handler: (_, ctx) => {
      let seed = 10;
      const all = [];
      for (const listing of Object.values(ctx.state.contests.listings))
        for (const list of [listing.match_contest, listing.league, listing.tournament, listing.tournamentV2])
          for (const c of list ?? []) all.push(c);
      all.push(...leagues.section(ctx).tournamentV2);
      for (const c of all) lengthen(c, seed++);
      return { contests: all.length };
    },
  },
];
