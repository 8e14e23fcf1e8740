"use strict";
// The stand-in's one clock: every time stamp and every timer of the frame, the services and the referees
// goes through it. "wall" (the default) is the machine's clock and Node's timers. "manual" stands still
// until a test advances it (control API POST /clock/advance): the timers due by then run in order of their
// due time, each at its own time, including timers they arm within the window, so a stepped client and
// the stand-in share one time line and a three-minute match takes as long as its messages.
const MODES = Object.freeze(["wall", "manual"]);

function check(value) {
  if (!MODES.includes(value)) throw Object.assign(new Error(`clock is one of ${MODES.join(", ")}`), { status: 400 });
  return value;
}

/** Lets pending I/O callbacks, immediates and promise jobs run (a push's write, an async handler's reply). */
function turn() {
  return new Promise((resolve) => setImmediate(resolve));
}

class WallClock {
  get mode() { return "wall"; }
  now() { return Date.now(); }
  setTimeout(fn, ms) { return setTimeout(fn, ms); }
  clearTimeout(handle) { clearTimeout(handle); }
  /** A promise that resolves after ms. */
  delay(ms) { return new Promise((resolve) => setTimeout(resolve, Math.max(0, Number(ms) || 0))); }
}

// Turns of the event loop after each timer so what it started (immediates, async replies, socket writes)
// is done before the next timer's time.
const SETTLE_TURNS = 3;

class ManualClock {
  constructor(start = Date.now()) {
    this.time = start;
    this.timers = []; // pending, ordered by due time, then by the order they were armed
    this.armed = 0;
    this.advancing = Promise.resolve();
  }

  get mode() { return "manual"; }

  now() { return this.time; }

  setTimeout(fn, ms) {
    const timer = { due: this.time + Math.max(0, Number(ms) || 0), order: ++this.armed, fn, done: false };
    let i = this.timers.length;
    while (i > 0 && this.timers[i - 1].due > timer.due) i--;
    this.timers.splice(i, 0, timer);
    return timer;
  }

  clearTimeout(handle) {
    if (!handle || handle.done !== false) return;
    handle.done = true;
    const i = this.timers.indexOf(handle);
    if (i >= 0) this.timers.splice(i, 1);
  }

  delay(ms) { return new Promise((resolve) => this.setTimeout(resolve, ms)); }

  /** How many timers are still armed, and when the next is due (null when none). */
  pending() { return { timers: this.timers.length, nextDue: this.timers[0]?.due ?? null }; }

  /**
   * Moves the clock on by ms: runs every timer due within the window (also those armed while it runs) at
   * its due time, lets each one's work settle before the next, and resolves at the window's end. Advances
   * queue behind each other, so two callers never interleave.
   */
  advance(ms) {
    const step = Math.max(0, Number(ms) || 0);
    const run = this.advancing.then(() => this.runUntil(this.time + step));
    this.advancing = run.catch(() => {});
    return run;
  }

  async runUntil(end) {
    await this.settle();
    let ran = 0;
    while (this.timers.length && this.timers[0].due <= end) {
      const timer = this.timers.shift();
      timer.done = true;
      this.time = Math.max(this.time, timer.due);
      ran++;
      try {
        await timer.fn();
      } catch (e) {
        require("./console").notice(`timer failed: ${e?.stack || e}`);
      }
      await this.settle();
    }
    this.time = Math.max(this.time, end);
    return { now: this.time, ran };
  }

  async settle() {
    for (let i = 0; i < SETTLE_TURNS; i++) await turn();
  }
}

function create(mode = "wall", start) {
  return check(mode) === "manual" ? new ManualClock(start) : new WallClock();
}

// The stand-in's clock for code that has no context at hand (an envelope's time stamp, a message id).
// One stand-in runs per process; the latest one started sets it.
let current = new WallClock();

function use(clock) { current = clock; }

function now() { return current.now(); }

module.exports = { MODES, check, create, turn, WallClock, ManualClock, use, now, current: () => current };
