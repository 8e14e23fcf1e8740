'use strict';
const { LudoMatch } = require('../match');

// A clock tests step by hand: now() in epoch milliseconds and one-shot timers that run, in due order,
// when advance() passes their time.
class ManualClock {
  constructor(start = 1_700_000_000_000) {
    this.time = start;
    this.timers = [];
    this.seq = 0;
  }

  now() { return this.time; }

  setTimer(fn, ms) {
    const timer = { due: this.time + Math.max(0, ms), seq: this.seq++, fn };
    this.timers.push(timer);
    return timer;
  }

  clearTimer(timer) {
    this.timers = this.timers.filter((t) => t !== timer);
  }

  // Moves time forward, running every timer that falls due on the way in due order (timers set by a
  // running timer run too when they fall due within the step).
  advance(ms) {
    const end = this.time + ms;
    for (;;) {
      const due = this.timers.filter((t) => t.due <= end).sort((a, b) => a.due - b.due || a.seq - b.seq)[0];
      if (!due) break;
      this.timers = this.timers.filter((t) => t !== due);
      this.time = Math.max(this.time, due.due);
      due.fn();
    }
    this.time = end;
  }

  pending() { return this.timers.length; }
}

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

// Queues the next dice values of a board (or of one player on it).
function fixDice(match, values, userId = null) {
  match.fixtures.fix('dice', userId, values);
}

module.exports = { ManualClock, seeded, makeMatch, startedDuel, fixDice, ALICE, BOB };
