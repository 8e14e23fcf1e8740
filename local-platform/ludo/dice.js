'use strict';
// The server's dice: values fixed by tests come first (queue "dice": a player's own values, then the
// board's, then unkeyed ones), otherwise a uniform draw of 1..6.
//
// `fixtures` has the shape of the platform's fixture queues: take(queue, key) gives the keyed value
// or else an unkeyed one, peek(queue, key) looks at the keyed queue only.

const QUEUE = 'dice';

function isDieValue(v) {
  return Number.isInteger(v) && v >= 1 && v <= 6;
}

class Dice {
  constructor(random, fixtures, boardId) {
    this.random = random;
    this.fixtures = fixtures;
    this.boardId = boardId;
  }

  draw() {
    return 1 + Math.floor(this.random() * 6);
  }

  next(userId) {
    const key = [userId, this.boardId].find((k) => this.fixtures.peek(QUEUE, k) !== undefined);
    const fixed = this.fixtures.take(QUEUE, key);
    // A value no die shows is skipped rather than played.
    return isDieValue(fixed) ? fixed : this.draw();
  }
}

// Fixture queues in memory, for a referee running without the platform.
function memoryFixtures() {
  const queues = {};
  return {
    fix(queue, key, values) {
      const q = (queues[queue] ??= {});
      (q[key != null ? String(key) : ''] ??= []).push(...values);
    },
    take(queue, key) {
      const q = queues[queue];
      if (!q) return undefined;
      for (const k of key != null ? [String(key), ''] : ['']) if (q[k]?.length) return q[k].shift();
      return undefined;
    },
    peek: (queue, key) => queues[queue]?.[key != null ? String(key) : '']?.[0],
  };
}

module.exports = { Dice, memoryFixtures };
