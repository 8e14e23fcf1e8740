"use strict";
// The spin wheel: eight sectors (two of them empty), two lucky spins and one video spin per player,
// a short refill so that a person sees the countdown end.
module.exports = (state) => {
  const c = (state.contests ??= {});
  c.spinWheel = {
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
};
