"use strict";
// The counter server of the contest listings (the listing's socket_url, Socket.IO's default path): live
// joined counts per contest and slot, rising as bots join a slot's joining window and back to 0 at each
// new slot; a "contestCounter" push per game on every change; a "contestRefresh" push when a listing
// changes; click events recorded. Counts and clicks live in ctx.state.contests.counters.
const { listingNow } = require("./listingRules");

const SERVICE = "contests";
const PATH = "/socket.io/";

function defaults() {
  return { botJoinMs: 1500, botsOff: false };
}

function section(ctx) {
  const c = (ctx.state.contests.counters ??= {});
  c.counts ??= {};
  c.clicks ??= [];
  c.listingMarks ??= {};
  c.options = { ...defaults(), ...(c.options ?? {}) };
  return c;
}

/** Game id of a listing key ("1:2" → 1). */
function gameOfKey(key) {
  return Number(String(key).split(":")[0]);
}

/** The slot a contest is in now and whether its joining window is open. */
function slotOf(contest, now) {
  const period = (contest.WaitingTime ?? 0) + (contest.DelayTime ?? 0);
  if (period <= 0 || now < contest.StartTime) return { slot: -1, open: false };
  const elapsed = now - contest.StartTime;
  return { slot: Math.floor(elapsed / period), open: elapsed % period < contest.WaitingTime };
}

/** The count of a contest in its current slot (0 at the start of every slot). */
function countOf(ctx, contest, now) {
  const c = section(ctx);
  const { slot } = slotOf(contest, now);
  const entry = c.counts[contest.cid];
  if (!entry || entry.slot !== slot) {
    c.counts[contest.cid] = { slot, joined: 0 };
    return 0;
  }
  return entry.joined;
}

function contestsOfGame(ctx, gameId) {
  const out = [];
  for (const [key, listing] of Object.entries(ctx.state.contests.listings ?? {})) {
    if (gameOfKey(key) !== Number(gameId)) continue;
    for (const contest of listing.match_contest ?? []) out.push(contest);
  }
  return out;
}

/** The counts of every contest of a game, in the counter envelope. */
function countsEnvelope(ctx, gameId) {
  const now = listingNow(ctx);
  const data = contestsOfGame(ctx, gameId).map((contest) => ({ contestId: contest.cid, playerJoined: countOf(ctx, contest, now) }));
  return ctx.envelopes.subContest(data, { gameId: Number(gameId), now });
}

function pushToCounters(ctx, event, payload, userId) {
  return ctx.push({ service: SERVICE, path: PATH, ...(userId ? { userId } : {}) }, event, payload);
}

/** One bot joins each open contest that has room; every game with a change gets its counts pushed. */
function botsJoin(ctx) {
  const now = listingNow(ctx);
  const changed = new Set();
  for (const [key, listing] of Object.entries(ctx.state.contests.listings ?? {})) {
    for (const contest of listing.match_contest ?? []) {
      if (!contest.IsStart) continue;
      const { slot, open } = slotOf(contest, now);
      const before = countOf(ctx, contest, now);
      const entry = section(ctx).counts[contest.cid];
      if (!open || before >= Math.max(2, (contest.mp || 2) * 5)) {
        if (entry.slot !== slot) changed.add(gameOfKey(key));
        continue;
      }
      entry.joined = before + 1;
      changed.add(gameOfKey(key));
    }
  }
  for (const game of changed) pushToCounters(ctx, "contestCounter", countsEnvelope(ctx, game));
  ctx.changed();
}

/** A listing replaced since the last look: every counter socket hears "contestRefresh". */
function watchListings(ctx) {
  const c = section(ctx);
  for (const [key, listing] of Object.entries(ctx.state.contests.listings ?? {})) {
    const mark = JSON.stringify(listing).length + ":" + (listing.match_contest ?? []).map((m) => m.cid + m.IsStart).join(",");
    if (c.listingMarks[key] !== undefined && c.listingMarks[key] !== mark) refresh(ctx, gameOfKey(key));
    c.listingMarks[key] = mark;
  }
}

function refresh(ctx, gameId) {
  const now = listingNow(ctx);
  return pushToCounters(ctx, "contestRefresh", ctx.envelopes.subContest({ time: now }, { gameId: gameId ?? null, now }));
}

function start(ctx) {
  const tick = () => {
    const c = section(ctx);
    if (!c.options.botsOff) botsJoin(ctx);
    watchListings(ctx);
    ctx.setTimeout(SERVICE, tick, section(ctx).options.botJoinMs);
  };
  watchListings(ctx);
  ctx.setTimeout(SERVICE, tick, section(ctx).options.botJoinMs);
}

function counts(payload, socket, ctx) {
  if (!payload || !Number.isInteger(payload.gameId)) return ctx.envelopes.subContest(null, { statusCode: 400, error: "give gameId", now: listingNow(ctx) });
  return countsEnvelope(ctx, payload.gameId);
}

function clickEvent(payload, socket, ctx) {
  section(ctx).clicks.push({ eventType: payload?.eventType, versionCode: payload?.versionCode, userId: socket.lp.userId, time: ctx.now() });
  return null;
}

module.exports = {
  SERVICE, PATH, section, defaults, start, refresh, pushToCounters, countsEnvelope, slotOf,
  events: { contestCounter: counts, joinCounter: counts, clickEvent },
};
