'use strict';
// How a bot plays: its best grouping of a hand (pure runs first, then sets, wild cards filling gaps),
// which card it draws and discards, and when its hand is a valid show.

const rules = require('./rules');

// Pure runs of one suit (ace low or high), longest first; runs of six or more split in two when that gives a second sequence.
function pureRuns(cards) {
  const runs = [];
  for (const suit of rules.SUITS) {
    const bySlot = new Map();
    for (const c of cards.filter((x) => x.suit === suit && !x.isWildCard)) {
      const r = rules.rankNumber(c.rank);
      if (!bySlot.has(r)) bySlot.set(r, c);
      if (r === 1 && !bySlot.has(14)) bySlot.set(14, c);
    }
    let run = [];
    for (let slot = 1; slot <= 15; slot++) {
      const c = bySlot.get(slot);
      if (c && !run.includes(c)) run.push(c);
      else {
        if (run.length >= 3) runs.push(run);
        run = c ? [c] : [];
      }
    }
  }
  return runs.sort((a, b) => b.length - a.length);
}

// The bot's grouping: groups of cards, the last one its deadwood (possibly empty).
function group(cards) {
  const used = new Set();
  const groups = [];
  for (const run of pureRuns(cards)) {
    if (run.some((c) => used.has(c.id))) continue;
    groups.push(run);
    run.forEach((c) => used.add(c.id));
  }
  if (groups.length === 1 && groups[0].length >= 6) {
    const run = groups.pop();
    groups.push(run.slice(0, 3), run.slice(3));
  }
  const free = () => cards.filter((c) => !used.has(c.id) && !c.isWildCard);
  for (const rank of rules.RANKS) {
    const bySuit = new Map();
    for (const c of free().filter((x) => x.rank === rank)) if (!bySuit.has(c.suit)) bySuit.set(c.suit, c);
    if (bySuit.size >= 3) {
      const set = [...bySuit.values()].slice(0, 4);
      groups.push(set);
      set.forEach((c) => used.add(c.id));
    }
  }
  const wild = cards.filter((c) => c.isWildCard && !used.has(c.id));
  // A wild card turns a pair (same rank, or same suit one or two apart) into a meld.
  const rest = free().sort((a, b) => rules.cardPoints(b) - rules.cardPoints(a));
  for (let i = 0; i < rest.length && wild.length > 0; i++) {
    const a = rest[i];
    if (used.has(a.id)) continue;
    const b = rest.find((x) => x !== a && !used.has(x.id) && (x.rank === a.rank ? x.suit !== a.suit
      : x.suit === a.suit && Math.abs(rules.rankNumber(x.rank) - rules.rankNumber(a.rank)) <= 2));
    if (!b) continue;
    const w = wild.shift();
    groups.push([a, b, w]);
    [a, b, w].forEach((c) => used.add(c.id));
  }
  // Wild cards left over lengthen a meld; without one they stay in the deadwood.
  if (wild.length > 0 && groups.length > 0) {
    for (const w of wild) used.add(w.id);
    groups[groups.length - 1].push(...wild.splice(0));
  }
  groups.push(cards.filter((c) => !used.has(c.id)));
  return groups;
}

function deadwood(cards) {
  const groups = group(cards);
  return rules.judge(groups.filter((g) => g.length > 0)).total;
}

// The card a bot throws away from its hand: the highest card of its deadwood, else its highest non-wild card.
function discardOf(cards) {
  const groups = group(cards);
  const pool = groups[groups.length - 1].length > 0 ? groups[groups.length - 1] : cards;
  const candidates = pool.filter((c) => !c.isWildCard);
  const list = candidates.length > 0 ? candidates : pool;
  return list.reduce((best, c) => (rules.cardPoints(c) > rules.cardPoints(best) ? c : best));
}

// With fourteen cards: the card to put on the finish slot for a valid show, or null.
function finishingCard(cards) {
  for (const c of cards) {
    const rest = cards.filter((x) => x !== c);
    if (rules.judge(group(rest).filter((g) => g.length > 0)).valid) return c;
  }
  return null;
}

// Takes the open card when it lowers the deadwood (a wild card only while the deal's first turn is on).
function wantsOpen(cards, top, turnCount) {
  if (!top || (top.isWildCard && turnCount !== 0)) return false;
  const withTop = [...cards, top];
  return deadwood(withTop.filter((c) => c !== discardOf(withTop))) < deadwood(cards.filter((c) => c !== discardOf(cards)));
}

// The meld list a bot declares: its grouping as the client would send it.
function meldsOf(cards) {
  return group(cards).filter((g) => g.length > 0).map((g, i) => ({ meldLocation: i, meldType: rules.label(g), cards: g.map((c) => c.id) }));
}

module.exports = { group, deadwood, discardOf, finishingCard, wantsOpen, meldsOf };
