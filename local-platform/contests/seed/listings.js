"use strict";
// The contest listings of each game: Ludo per play mode (1 time, 2 turn) and fruit slicing (2), knife hit
// (3) and Snake and Ladder (5). Contests recur on rolling slots from a start in the past; league times
// are kept relative to the stand-in's clock ("relative", resolved when a listing is answered).
const MIN = 60 * 1000;
const HOUR = 60 * MIN;

/**
 * The catid values tie these rows to the contests and leagues built below: "1", "3" and "9" are
 * repeated in contests(), and leagueCatid is handed to each league. The tc figures are written by
 * hand and match those rows (3 leagues, 1 practice, 3 quick, 2 mega), so adding or removing a
 * contest means changing tc too.
 */
function categories(leagueCatid, leagueName) {
  return [
    { catid: leagueCatid, cn: leagueName, cm: "Play all day, climb the leaderboard", isprac: false, tc: 3, SortOrder: 0 },
    { catid: "1", cn: "Practice Arena", cm: "No fee, no prize: just play", isprac: true, tc: 1, SortOrder: 1 },
    { catid: "3", cn: "Quick Games", cm: "Short matches, fast results", isprac: false, tc: 3, SortOrder: 2 },
    { catid: "9", cn: "Mega Contests", cm: "Bigger pools, more winners", isprac: false, tc: 2, SortOrder: 3 },
  ];
}

/**
 * Fields are spread last, so a caller can override any default. Without a jf the listed fee falls
 * back to ja: "closed" gives only ja 100 and gets jf 100, while "paid" keeps its own 15. The
 * default WaitingTime and DelayTime add up to the 90 s slot that seededListings counts back by.
 * Game and mode are part of the cid because the prize breakup route searches all listings by cid
 * alone and takes the first match.
 */
function contest(game, mode, id, fields, slotStart) {
  return {
    cid: `g${game}m${mode}-${id}`, GameID: game, templateid: "", ContestFilterName: "", Status: 0, MaxUsers: 0,
    fw: "", ba: false, tt: 0, cic: null, contest_msg: "", total_joined: 0, cc: 0, isPrivate: false, mate: 1, mea: false,
    timestamp_start: null, IsConfirm: false, isactive: true, IsContestFill: false, SortOrder: null, IsDuplicateAllowed: true,
    contestStart: null, contestEnd: null, GameStartInSeconds: 0, timeSlot: 0, JoinedContestFutureStartTime: "",
    Duration: 300, NoOfTurn: 24, GameMode: mode, IsStart: true, StartTime: slotStart, WaitingTime: MIN, DelayTime: 30 * 1000,
    mba: 0, jf: fields.ja ?? 0, ...fields,
  };
}

/**
 * total_winners is a percentage of mp, not a head count: "closed" has 30 % of 10, so 3 winners,
 * and its 700 pool splits into 420 for the first and 140 for each of the other two.
 */
function contests(game, mode, slotStart) {
  const c = (id, f) => contest(game, mode, id, f, slotStart);
  return [
    c("practice", { cn: "Practice Arena", catid: "1", ja: 0, wa: 0, mp: 2, total_winners: 50, total_joined: 4 }),
    c("free", { cn: "Quick Games", catid: "3", ja: 0, wa: 10, mp: 2, total_winners: 50, total_joined: 9 }),
    c("paid", { cn: "Quick Games", catid: "3", ja: 12.5, jf: 15, mba: 2.5, wa: 20, mp: 2, total_winners: 50, total_joined: 23 }),
    // 3 players, 50 % winners: 1.5 winners, shown as 1.
    c("three", { cn: "Quick Games", catid: "3", ja: 10, jf: 10, wa: 25, mp: 3, total_winners: 50, total_joined: 6, WaitingTime: 20 * 1000, DelayTime: 10 * 1000 }),
    c("mega", { cn: "Mega Contests", catid: "9", ja: 50, jf: 60, mba: 10, wa: 360, mp: 4, total_winners: 50, total_joined: 130 }),
    c("closed", { cn: "Mega Contests", catid: "9", ja: 100, wa: 700, mp: 10, total_winners: 30, total_joined: 0, IsStart: false }),
  ];
}

/**
 * The times in relative are offsets, not timestamps. The fields are merged shallowly, so passing a
 * relative replaces all five offsets at once.
 */
function league(id, name, catid, order, fields = {}) {
  return {
    cid: id, cn: name, fw: 100000, wa: 500000, nw: 150, cic: "", mea: false, mate: 3, total_joined: 120, Status: 0,
    cc: null, total_winners: null, mp: 2, ja: 25, catid, IsConfirm: false, isPrivate: false, mba: 5, MaxUsers: 500, jf: 30,
    Duration: 300, GameStartInSeconds: 0, GameDelayInSeconds: 0, TotalTimeInSeconds: 0, IsStart: true, SortOrder: order,
    WaitingTime: 0, DelayTime: 0, IsXFac: false, XFacLevel: 0, Highmultiple: 0, Lowmultiple: 0, TurnTime: 0, NoOfTurn: 0,
    GameMode: 1, noofdecks: null, pointsvalue: null, round: null, NoOfRound: 0, TotalMatches: 0, tournamentEndTime: 0, wp: 30,
    relative: { joinTime: -HOUR, endTime: 5 * HOUR, resultTime: 8 * HOUR, contestStart: 5 * HOUR, GameStartTime: -HOUR },
    ...fields,
  };
}

/**
 * Against MaxUsers 500, "daily" has one place left (499) and "night" is exactly full (500). League
 * cids carry no mode, so both Ludo listings hold the same three.
 */
function listing(game, mode, slotStart) {
  const leagueCatid = game === 1 ? "15" : "4";
  const leagueName = game === 1 ? "Ludo League" : game === 5 ? "Snake & Ladder League" : "League";
  return {
    categorisation: categories(leagueCatid, leagueName),
    match_contest: contests(game, mode, slotStart),
    tournament: [],
    league: [
      league(`lg${game}-weekend`, "Weekend Cup", leagueCatid, 2),
      league(`lg${game}-daily`, "Daily Dash", leagueCatid, 1, { ja: 0, jf: 0, total_joined: 499 }),
      league(`lg${game}-night`, "Night Owl", leagueCatid, 3, { total_joined: 500 }),
    ],
    tournamentV2: [],
    bannerRedirectUrl: "https://www.pelmora.invalid/offers",
    isUiBlocked: game === 2 || game === 3,
    leagueOpen: game === 1,
  };
}

/** The seeded listings by key ("1:1", "1:2", "2", "3", "5"); a fresh copy each call. */
function seededListings(now) {
  // Ten slots and 20 s ago, so the current slot is part-way through its joining window.
  const slotStart = now - 10 * 90 * 1000 - 20 * 1000;
  // The getContest route looks a listing up by these exact keys and answers 404 when one is
  // absent.
  return {
    "1:1": listing(1, 1, slotStart),
    "1:2": listing(1, 2, slotStart),
    "2": listing(2, 1, slotStart),
    "3": listing(3, 1, slotStart),
    "5": listing(5, 1, slotStart),
  };
}

// Other sections already under state.contests are kept; only these three fields are replaced.
module.exports = (state, ctx) => {
  const c = (state.contests ??= {});
  c.listings = seededListings(ctx.now());
  c.clockOffsetMs = 0;
  c.listingFaults = [];
};
module.exports.seededListings = seededListings;
