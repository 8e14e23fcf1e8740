"use strict";
// The leagues of the league scene ("tournamentV2"): one list for both games, with times kept relative to
// the listing clock until they are answered, their prize rows, entries and leaderboards, and the answer
// the joining server gives to "subToTournament" (normal, or one forced by the control API).
const { listingNow } = require("./listingRules");

const COUNTER_PATH = "/socket.io/";
const MIN = 60 * 1000;
const HOUR = 60 * MIN;
const DAY = 24 * HOUR;

function league(id, name, catid, order, relative, fields = {}) {
  return {
    cid: id, cn: name, fw: 150, wa: 500, nw: 20, cic: "", mea: true, mate: 5, total_joined: 37, Status: 0, cc: null,
    total_winners: null, mp: 2, ja: 10, jf: 12, mba: 2, catid, IsConfirm: false, isPrivate: false, MaxUsers: 100,
    Duration: 300, GameStartInSeconds: 0, GameDelayInSeconds: 0, TotalTimeInSeconds: 0, IsStart: true, SortOrder: order,
    WaitingTime: 0, DelayTime: 0, TurnTime: 15000, NoOfTurn: 24, GameMode: 1, NoOfRound: 1, TotalMatches: 1, wp: 40,
    tournamentEndTime: 0, relative, ...fields,
  };
}

const open = { joinTime: -HOUR, endTime: 2 * HOUR, resultTime: 3 * HOUR, contestStart: 2 * HOUR, GameStartTime: -HOUR };

function seededLeagues() {
  return {
    categorisation: [
      { catid: "lg-mega", cn: "Mega Leagues", cm: "Big pools, long entry windows", isprac: false, tc: 3, SortOrder: 1 },
      { catid: "lg-quick", cn: "Quick Leagues", cm: "Short windows, fast results", isprac: false, tc: 3, SortOrder: 2 },
    ],
    tournamentV2: [
      league("lv2-mega", "Mega League", "lg-mega", 2, open),
      league("lv2-weekend", "Weekend League", "lg-mega", 1,
        { joinTime: DAY, endTime: 2 * DAY, resultTime: 3 * DAY, contestStart: DAY, GameStartTime: DAY }, { wa: 200000, fw: 50000, total_joined: 0 }),
      league("lv2-mega-free", "Mega League", "lg-mega", 1, open, { ja: 0, jf: 0, mba: 0, wa: 100, fw: 40 }),
      league("lv2-knockout", "Knockout League", "lg-mega", 3, open, { NoOfRound: 3, TotalMatches: 3, total_joined: 12, wa: 300, fw: 120 }),
      league("lv2-full", "Full House", "lg-quick", 1, open, { MaxUsers: 50, total_joined: 50 }),
      league("lv2-results", "Sunset League", "lg-quick", 2,
        { joinTime: -3 * HOUR, endTime: -HOUR, resultTime: HOUR, contestStart: -HOUR, GameStartTime: -3 * HOUR }),
      league("lv2-past", "Yesterday's League", "lg-quick", 3,
        { joinTime: -2 * DAY, endTime: -DAY - HOUR, resultTime: -DAY, contestStart: -DAY - HOUR, GameStartTime: -2 * DAY }),
    ],
    breakups: {
      "lv2-mega": [
        { StartRank: 1, EndRank: 1, Prize: 150, TotalPrize: 150 },
        { StartRank: 2, EndRank: 2, Prize: 100, TotalPrize: 100 },
        { StartRank: 3, EndRank: 5, Prize: 50, TotalPrize: 150 },
        { StartRank: 6, EndRank: 20, Prize: 6, TotalPrize: 90 },
      ],
    },
    leaderboards: {},
    entries: {},
    subAnswers: [],
  };
}

function section(ctx) {
  const c = ctx.state.contests;
  if (!c.leagues) c.leagues = seededLeagues();
  const l = c.leagues;
  l.breakups ??= {};
  l.leaderboards ??= {};
  l.entries ??= {};
  l.subAnswers ??= [];
  return l;
}

/** The league as answered now: relative times made absolute on the listing clock. */
function resolve(ctx, stored) {
  const l = structuredClone(stored);
  const now = listingNow(ctx);
  for (const [field, offset] of Object.entries(l.relative ?? {})) l[field] = now + offset;
  delete l.relative;
  return l;
}

/** A league of the league scene, else one of the leagues the contest listings show as cards (they open this scene). */
function find(ctx, cid) {
  const own = section(ctx).tournamentV2.find((l) => l.cid === cid);
  if (own) return own;
  for (const listing of Object.values(ctx.state.contests.listings ?? {})) {
    const shown = (listing.league ?? []).find((l) => l.cid === cid);
    if (shown) return shown;
  }
  return null;
}

/** Prize rows of a league: its own, else three rows out of its pool. */
function breakupOf(ctx, stored) {
  const own = section(ctx).breakups[stored.cid];
  if (own) return own;
  const first = stored.fw;
  const rest = Math.max(0, Math.floor((stored.wa - first) / 4));
  return [
    { StartRank: 1, EndRank: 1, Prize: first, TotalPrize: first },
    { StartRank: 2, EndRank: 5, Prize: rest, TotalPrize: rest * 4 },
  ];
}

/** The leaderboard reply of a league for one player: entries in order, own ones marked. */
function leaderboardOf(ctx, cid, userId) {
  const stored = find(ctx, cid);
  const rows = section(ctx).leaderboards[cid] ?? [];
  const winners = stored ? Math.max(1, Math.floor((stored.MaxUsers * stored.wp) / 100)) : 0;
  const leaderboard = rows.map((r, i) => ({
    rank: r.rank ?? i + 1, name: r.name, playerId: r.playerId, entryNo: String(r.entryNo ?? 1), score: String(r.score ?? 0),
    isMyRank: r.playerId === userId, inWinningZone: (r.rank ?? i + 1) <= winners,
  }));
  return { leaderboard, isUserJoined: leaderboard.some((e) => e.isMyRank), contest: stored ? resolve(ctx, stored) : null };
}

/** Records a league match's score as a new entry of the player on the league's leaderboard. */
function recordScore(ctx, cid, player, score) {
  const s = section(ctx);
  const rows = (s.leaderboards[cid] ??= []);
  const entryNo = rows.filter((r) => r.playerId === player.userId).length + 1;
  rows.push({ playerId: player.userId, name: player.name, entryNo, score });
  rows.sort((a, b) => Number(b.score) - Number(a.score));
  rows.forEach((r, i) => { r.rank = i + 1; });
  ctx.changed();
}

/** A push to every counter socket (the contest server's default path). */
function pushToCounters(ctx, event, payload) {
  return ctx.push({ service: "contests", path: COUNTER_PATH }, event, payload);
}

module.exports = { COUNTER_PATH, pushToCounters, section, seededLeagues, resolve, find, breakupOf, leaderboardOf, recordScore, MIN, HOUR, DAY };
