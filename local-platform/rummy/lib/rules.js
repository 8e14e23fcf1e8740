'use strict';
// The meld rules of the Rummy hand, the same as the client's: labels, card and group points, the hand
// total, and whether a declaration is a valid show. test/meld-table.json holds the cases both sides test.

const SUITS = ['club', 'diamond', 'heart', 'spade'];
const RANKS = ['A', '2', '3', '4', '5', '6', '7', '8', '9', '10', 'J', 'Q', 'K'];
const LABEL = { PURE: 'Pure Sequence', SEQ: 'Sequence', SET: 'Set', JOKERS: 'Jokers', INVALID: 'Invalid' };
const MAX_POINTS = 80;

/**
 * The order of RANKS gives ace 1 up to king 13; an unknown rank gives 0, which makes known refuse
 * the card.
 */
function rankNumber(rank) {
  const i = RANKS.indexOf(rank);
  return i < 0 ? 0 : i + 1;
}

const known = (c) => SUITS.includes(c.suit) && rankNumber(c.rank) > 0;

// Slots 1..14 by rank number, the ace also in 14; null when a rank repeats.
function slots(cards) {
  const s = new Array(15).fill(false);
  for (const c of cards) {
    const r = rankNumber(c.rank);
    if (s[r]) return null;
    s[r] = true;
    if (r === 1) s[14] = true;
  }
  return s;
}

/**
 * Wild cards count at their own suit and rank here. The scan counts left down along a run and
 * starts over at a gap. For Q-K-A, slot 1 takes left from 3 to 2, the gap at 2 resets it, then
 * slots 12, 13 and 14 bring it to 0. K-A-2 never gets below 1, so a run cannot wrap round the ace.
 */
function isRealSequence(cards) {
  if (cards.length < 3 || !cards.every(known)) return false;
  if (new Set(cards.map((c) => c.suit)).size > 1) return false;
  const s = slots(cards);
  if (!s) return false;
  const total = cards.length;
  let left = total;
  let started = false;
  for (let i = 1; i <= 14; i++) {
    if (s[i]) { left--; started = true; } else if (started && left === 0) break;
    else if (started && left > 0) { left = total; started = false; }
  }
  // left can pass 0: a full ace to king run fills fourteen slots with thirteen cards and ends at
  // -1.
  return started && left <= 0;
}

function isSequence(cards) {
  if (cards.length < 3 || !cards.every(known)) return false;
  const real = cards.filter((c) => !c.isWildCard);
  const wild = cards.length - real.length;
  if (new Set(real.map((c) => c.suit)).size > 1) return false;
  if (real.length === 1 && wild === 2) return true;
  const s = slots(real);
  if (!s) return false;
  const total = cards.length;
  let left = total;
  let free = wild;
  let started = false;
  for (let i = 1; i <= 14; i++) {
    // A free wild card fills a gap. With 5, 7 and one wild, left goes 2, 1, 0 over slots 5 to 7.
    // With 5, 9 and one wild, the wild is spent at 6 and slot 7 resets both counters.
    if (s[i]) { left--; started = true; } else if (started && free > 0) { free--; left--; } else if (started && left === 0) break;
    else if (started && left > 0) { left = total; free = wild; started = false; }
  }
  // Wild cards still free may stand before the run: K, A and one wild reach slot 14 with left 1
  // and free 1, which passes.
  return started && left - free <= 0;
}

function isSet(cards) {
  if (cards.length < 3 || !cards.every(known)) return false;
  const real = cards.filter((c) => !c.isWildCard);
  if (real.length === 0 || cards.length > 4) return false;
  const seen = new Set();
  for (const c of real) {
    if (c.rank !== real[0].rank || seen.has(c.suit)) return false;
    seen.add(c.suit);
  }
  return true;
}

const isJokers = (cards) => cards.length > 0 && cards.every(known) && cards.every((c) => c.isWildCard);

/**
 * The order settles overlaps: a pure run without wild cards would also pass isSequence, and one
 * plain card with two wild cards passes both isSequence and isSet, so it is labelled a sequence.
 */
function label(cards) {
  if (isRealSequence(cards)) return LABEL.PURE;
  if (isSequence(cards)) return LABEL.SEQ;
  if (isSet(cards)) return LABEL.SET;
  if (isJokers(cards)) return LABEL.JOKERS;
  return LABEL.INVALID;
}

const cardPoints = (c) => (c.isWildCard ? 0 : ['A', 'J', 'Q', 'K'].includes(c.rank) ? 10 : rankNumber(c.rank));

const groupScore = (cards) => Math.min(cards.reduce((sum, c) => sum + cardPoints(c), 0), MAX_POINTS);

// The hand total of labelled groups [{label, score}].
function handTotal(groups) {
  const pure = groups.some((g) => g.label === LABEL.PURE);
  const sequences = groups.filter((g) => g.label === LABEL.PURE || g.label === LABEL.SEQ).length;
  // Sets and impure sequences are free only beside a pure sequence and a second sequence. A pure
  // run, three sevens and a loose 5 total 26; with another sequence in the hand only the 5 counts.
  const counted = pure && sequences >= 2 ? groups.filter((g) => g.label === LABEL.INVALID) : groups.filter((g) => g.label !== LABEL.PURE);
  return Math.min(counted.reduce((sum, g) => sum + g.score, 0), MAX_POINTS);
}

// Judges groups of cards: each group's label and points, the total, and whether it is a valid show.
function judge(groups) {
  const judged = groups.map((cards) => ({ cards, label: label(cards), score: groupScore(cards) }));
  const total = handTotal(judged);
  const count = (l) => judged.filter((g) => g.label === l).length;
  const rules = { pureSeq: count(LABEL.PURE), impureSeq: count(LABEL.SEQ), set: count(LABEL.SET), invalid: count(LABEL.INVALID) };
  const valid = rules.pureSeq >= 1 && rules.pureSeq + rules.impureSeq >= 2 && total === 0;
  return { groups: judged, total, rules, valid };
}

module.exports = { SUITS, RANKS, LABEL, MAX_POINTS, rankNumber, isRealSequence, isSequence, isSet, isJokers, label, cardPoints, groupScore, handTotal, judge };
