'use strict';
// Clocks for the referee: the wall clock, and a manual one tests step by hand. Both offer
// now() in epoch milliseconds and cancellable one-shot timers.

const systemClock = {
  now: () => Date.now(),
  setTimer: (fn, ms) => setTimeout(fn, Math.max(0, ms)),
  clearTimer: (handle) => clearTimeout(handle),
};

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

module.exports = { systemClock, ManualClock };
