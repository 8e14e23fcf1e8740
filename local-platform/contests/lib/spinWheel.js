"use strict";
// The spin wheel's state and rules, shared by its routes, its control API and whatever else reads
// the reward counters (the dashboard's `ud` rows: id 1 the video wheel, id 2 the lucky spin).
const { randomBytes, randomInt } = require("crypto");

const KINDS = {
  daily: { ud: "2", spinWheelType: 2 },
  rewarded: { ud: "1", spinWheelType: 1 },
};

/**
 * A fresh section: eight sectors (two of them empty), two lucky spins and one video spin per player,
 * a short refill so that a person sees the countdown end.
 */
function freshSection() {
  return {
    offers: {},
    counters: {},
    defaults: { daily: 2, rewarded: 1 },
    refillMs: 30000,
    fixedResultCoinId: null,
    values: [
      { Id: 1, Coins: 10 }, { Id: 2, Coins: 50 }, { Id: 3, Coins: 0 }, { Id: 4, Coins: 20 },
      { Id: 5, Coins: 100 }, { Id: 6, Coins: 0 }, { Id: 7, Coins: 5 }, { Id: 8, Coins: 250 },
    ],
  };
}

/** The section, made on first use (so a seed of the service that replaces its whole state cannot lose it). */
function section(ctx) {
  const c = (ctx.state.contests ??= {});
  return (c.spinWheel ??= freshSection());
}

/**
 * A player's counter of one kind: {count, nextAt}. A spent counter fills again once its time for the
 * next offer has passed.
 */
function counter(ctx, userId, kind) {
  const s = section(ctx);
  const mine = (s.counters[userId] ??= {});
  const c = (mine[kind] ??= { count: s.defaults[kind], nextAt: null });
  if (c.count <= 0 && c.nextAt != null && ctx.now() >= c.nextAt) {
    c.count = s.defaults[kind];
    c.nextAt = null;
  }
  return c;
}

/** The kind of a dashboard reward row's id (1 "rewarded", 2 "daily"), or undefined. */
function kindOfRow(id) {
  return Object.keys(KINDS).find((kind) => Number(KINDS[kind].ud) === id);
}

/**
 * Sets a player's offers left of one kind; at 0 the refill comes after refillMs (default the section's),
 * so that both control APIs that set a counter count the same way.
 */
function setCounter(ctx, userId, kind, count, refillMs) {
  const c = counter(ctx, userId, kind);
  c.count = count;
  c.nextAt = count <= 0 ? ctx.now() + (refillMs ?? section(ctx).refillMs) : null;
  ctx.changed();
  return c;
}

/** The dashboard's reward rows for a player: [{id, totalCount, timeForNext}] (ms to the refill, 0 while offers last). */
function rewardRows(ctx, userId) {
  return Object.entries(KINDS).map(([kind, k]) => {
    const c = counter(ctx, userId, kind);
    return { id: Number(k.ud), totalCount: c.count, timeForNext: c.count > 0 || c.nextAt == null ? 0 : Math.max(0, c.nextAt - ctx.now()) };
  }).sort((a, b) => a.id - b.id);
}

/** The wheel's sectors with a served picture on the 0-coin ones. */
function sectorValues(ctx) {
  const s = section(ctx);
  const icon = (ctx.addressOf("contests") ?? "") + "/static/spinwheel/try-again.png";
  return s.values.map((v) => ({ Id: v.Id, Coins: v.Coins, Icon: v.Coins > 0 ? "" : icon }));
}

/** A new offer for a player; kind "daily", "rewarded" or "match" (a post-match offer, no counter). */
function newOffer(ctx, userId, kind, { values, resultCoinId, remainingCount = 0 } = {}) {
  const s = section(ctx);
  const wheel = values ?? sectorValues(ctx);
  const result = resultCoinId ?? s.fixedResultCoinId ?? wheel[randomInt(0, wheel.length)].Id;
  const offer = {
    spinWheelType: KINDS[kind]?.spinWheelType ?? 3,
    spinWheelValues: wheel,
    resultCoinId: result,
    spinWheelId: randomBytes(12).toString("hex"),
    remainingCount,
  };
  s.offers[offer.spinWheelId] = { userId, kind, offer, claimed: false };
  ctx.changed();
  return offer;
}

/** The coins of the sector an offer stops on (0 when its result names no sector). */
function wonCoins(offer) {
  return offer.spinWheelValues.find((v) => v.Id === offer.resultCoinId)?.Coins ?? 0;
}

module.exports = { KINDS, freshSection, section, counter, kindOfRow, setCounter, rewardRows, newOffer, wonCoins };
