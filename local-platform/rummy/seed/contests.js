"use strict";
// The Rummy contests of both modes on rolling slots that started an hour before the seed: a practice table
// (templateid "1", no price), free and paid Point Rummy for 2 and 6 seats (with a bonus and a discount), and
// Deal Rummy of 2 and 3 deals; one contest of each mode is inactive (listed, not shown).
const { contest, POINT, DEAL } = require("../lib/contests");
const clock = require("../../frame/clock");

const MIN = 60 * 1000;
// Where the lobby's banner leads (stored by the client as "bannerRedirectUrl").
const BANNER = "https://example.org/rummy-offers";

function categories(mode) {
  const name = mode === POINT ? "Point Rummy" : "Deal Rummy";
  return [
    { catid: "1", cn: "Practice", cm: "No fee, no prize: just play", SortOrder: 1 },
    { catid: "2", cn: name, cm: "Two players, quick tables", SortOrder: 2 },
    { catid: "3", cn: `${name} for 6`, cm: "Full tables, bigger pools", SortOrder: 3 },
  ];
}

function pointContests(start) {
  const c = (fields) => contest({ GameMode: POINT, StartTime: start, ...fields });
  return [
    c({ cid: "rp-practice", templateid: "1", catid: "1", cn: "Practice", pointsvalue: 0, wa: 0, noofplayers: 2, commisionpercent: 0, total_joined: 12, SortOrder: 1 }),
    c({ cid: "rp-free", templateid: "rp-free", catid: "2", cn: "Free Point", pointsvalue: 0, wa: 5, noofplayers: 2, total_joined: 7, SortOrder: 2 }),
    c({ cid: "rp-2", templateid: "rp-2", catid: "2", cn: "Point 0.5", pointsvalue: 0.5, noofplayers: 2, total_joined: 31, SortOrder: 3, bonuspercent: 10,
      WaitingTime: 20 * 1000, DelayTime: 10 * 1000 }),
    c({ cid: "rp-6", templateid: "rp-6", catid: "3", cn: "Point 1 for 6", pointsvalue: 1, noofplayers: 6, noofdecks: 2, total_joined: 54, SortOrder: 4,
      discountpercent: 10, WaitingTime: MIN, DelayTime: 30 * 1000 }),
    c({ cid: "rp-off", templateid: "rp-off", catid: "2", cn: "Point 2 (closed)", pointsvalue: 2, noofplayers: 2, SortOrder: 5, isactive: false }),
  ];
}

function dealContests(start) {
  const c = (fields) => contest({ GameMode: DEAL, StartTime: start, ...fields });
  return [
    c({ cid: "rd-free", templateid: "rd-free", catid: "2", cn: "Free Deal", ja: 0, wa: 5, round: 2, noofplayers: 2, total_joined: 9, SortOrder: 1 }),
    c({ cid: "rd-2", templateid: "rd-2", catid: "2", cn: "Deal 2 x 2", ja: 10, wa: 18, round: 2, noofplayers: 2, total_joined: 22, SortOrder: 2 }),
    c({ cid: "rd-6", templateid: "rd-6", catid: "3", cn: "Deal 3 for 6", ja: 20, wa: 108, round: 3, noofplayers: 6, noofdecks: 2, total_joined: 40, SortOrder: 3,
      bonuspercent: 5, WaitingTime: MIN, DelayTime: 30 * 1000 }),
    c({ cid: "rd-off", templateid: "rd-off", catid: "2", cn: "Deal 2 (closed)", ja: 50, wa: 90, round: 2, noofplayers: 2, SortOrder: 4, isactive: false }),
  ];
}

module.exports = (state, ctx) => {
  const now = ctx?.now ? ctx.now() : clock.now();
  // A whole minute an hour back: the slots of every contest line up on minute marks.
  const start = Math.floor((now - 60 * MIN) / MIN) * MIN;
  const rummy = (state.rummy ??= {});
  rummy.contests = {
    listings: {
      [POINT]: { categorisation: categories(POINT), match_contest: pointContests(start), bannerRedirectUrl: BANNER },
      [DEAL]: { categorisation: categories(DEAL), match_contest: dealContests(start), bannerRedirectUrl: BANNER },
    },
  };
};
