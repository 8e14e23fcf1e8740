'use strict';
const { ManualClock } = require('../clock');
const { LudoMatch } = require('../match');

// Deterministic random numbers for bot matches.
function seeded(seed) {
  let a = seed >>> 0;
  return () => {
    a = (a + 0x6D2B79F5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

const ALICE = { userId: 'u-alice', name: 'Alice' };
const BOB = { userId: 'u-bob', name: 'Bob' };

// A board with its clock and the pushes it made, as [event, state] pairs.
function makeMatch(options = {}, seed = 7) {
  const clock = new ManualClock();
  const pushes = [];
  const match = new LudoMatch(options, { clock, random: seeded(seed), onPush: (e, s) => pushes.push([e, s]) });
  return { match, clock, pushes, events: () => pushes.map(([e]) => e) };
}

// Alice (seat 0) against Bob (seat 2), started.
function startedDuel(options = {}) {
  const m = makeMatch({ seats: [ALICE, BOB], preStartMs: 1000, ...options });
  m.match.join(ALICE);
  m.match.join(BOB);
  m.clock.advance(1000);
  m.pushes.length = 0;
  return m;
}

module.exports = { seeded, makeMatch, startedDuel, ALICE, BOB };
