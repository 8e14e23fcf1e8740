"use strict";
// The Rummy server's contests: one listing per game mode (1 Point Rummy, 2 Deal Rummy) in
// ctx.state.rummy.contests.listings[mode] = {categorisation, match_contest, bannerRedirectUrl}. Every
// contest recurs on rolling slots from a start in the past: slot k opens at StartTime + k × (W + D), takes
// subscriptions for W = WaitingTime and then pauses for D = DelayTime; at the end of its window its players
// are seated. The listing route, the joining socket and the counter socket all read contests from here.

const SERVICE = "rummy";
const GAME_ID = 4;
const POINT = 1;
const DEAL = 2;

function section(ctx) {
  const s = (ctx.state[SERVICE] ??= {});
  s.contests ??= {};
  s.contests.listings ??= {};
  return s.contests;
}

/** The listing record of a mode (created empty when missing). */
function listingOf(ctx, gameMode) {
  const listings = section(ctx).listings;
  listings[String(gameMode)] ??= { categorisation: [], match_contest: [], bannerRedirectUrl: "" };
  return listings[String(gameMode)];
}

/** Every contest of every mode. */
function all(ctx) {
  return Object.values(section(ctx).listings).flatMap((l) => l.match_contest ?? []);
}

/** The contest of a templateid (optionally of one mode), or null. */
function byTemplate(ctx, templateid, gameMode) {
  const id = String(templateid ?? "");
  if (!id) return null;
  const modes = gameMode === undefined ? Object.keys(section(ctx).listings) : [String(gameMode)];
  for (const m of modes) {
    const found = (section(ctx).listings[m]?.match_contest ?? []).find((c) => c.templateid === id);
    if (found) return found;
  }
  return null;
}

/** What joining costs: a point game its points times the point value, a deal game its fee. */
function price(contest) {
  const p = contest.GameMode === POINT ? Number(contest.pointsvalue ?? 0) * Number(contest.maxpoints ?? 0) : Number(contest.ja ?? 0);
  return Math.round(p * 100) / 100;
}

/**
 * The slot of a contest at `now`: {index, opens (epoch ms, the slot's timeSlot), closes (end of its joining
 * window), open (the window takes subscriptions now)}; index -1 before the first start.
 */
function slotOf(contest, now) {
  const w = Number(contest.WaitingTime ?? 0);
  const period = w + Number(contest.DelayTime ?? 0);
  if (period <= 0 || now < contest.StartTime) return { index: -1, opens: contest.StartTime, closes: contest.StartTime + w, open: false };
  const index = Math.floor((now - contest.StartTime) / period);
  const opens = contest.StartTime + index * period;
  return { index, opens, closes: opens + w, open: now < opens + w };
}

/** The listing's socket_url: the Rummy server's counter socket (Socket.IO's default path at its address). */
function counterAddress(ctx) {
  return ctx.addressOf(SERVICE);
}

/** A contest record with the listing's members; `fields` override. */
function contest(fields) {
  return {
    cid: "", templateid: "", catid: "", cn: "", GameMode: POINT, pointsvalue: 0, maxpoints: 80, bonuspercent: 0,
    discountpercent: 0, commisionpercent: 10, noofdecks: 1, noofplayers: 2, round: 0, wa: 0, ja: 0, total_joined: 0,
    SortOrder: 0, isactive: true, StartTime: 0, WaitingTime: 30000, DelayTime: 10000, ...fields,
  };
}

/** Replaces a contest of the same templateid in its mode's listing, or adds it. */
function put(ctx, record) {
  const listing = listingOf(ctx, record.GameMode ?? POINT);
  const i = listing.match_contest.findIndex((c) => c.templateid === record.templateid);
  if (i >= 0) listing.match_contest[i] = record;
  else listing.match_contest.push(record);
  ctx.changed?.();
  return record;
}

module.exports = { SERVICE, GAME_ID, POINT, DEAL, section, listingOf, all, byTemplate, price, slotOf, counterAddress, contest, put };
