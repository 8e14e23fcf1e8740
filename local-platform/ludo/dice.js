'use strict';
// The server's dice. Values come from queues fixed by tests (a player's own queue first, then the
// board's), and otherwise from the random source (uniform 1..6).

class Dice {
  constructor(random = Math.random) {
    this.random = random;
    this.boardQueue = [];
    this.playerQueues = new Map();
  }

  // Queues values for the next rolls of the board, or of one player when `userId` is given.
  fix(values, userId = null) {
    for (const v of values) {
      if (!Number.isInteger(v) || v < 1 || v > 6) throw new Error(`dice value must be 1..6, not ${v}`);
    }
    if (userId == null) this.boardQueue.push(...values);
    else this.playerQueues.set(userId, [...(this.playerQueues.get(userId) || []), ...values]);
  }

  draw() {
    return 1 + Math.floor(this.random() * 6);
  }

  next(userId) {
    const own = this.playerQueues.get(userId);
    if (own && own.length > 0) return own.shift();
    if (this.boardQueue.length > 0) return this.boardQueue.shift();
    return this.draw();
  }

  toJSON() {
    return { boardQueue: this.boardQueue, playerQueues: Object.fromEntries(this.playerQueues) };
  }

  restore(saved) {
    this.boardQueue = [...(saved?.boardQueue || [])];
    this.playerQueues = new Map(Object.entries(saved?.playerQueues || {}));
  }
}

module.exports = { Dice };
