"use strict";
// The demo player's wallet: 500 playable (winning, network earnings and deposits) and a 25 bonus.
module.exports = (state) => {
  const w = (state.wallet ??= {});
  w.wallets = { u1001: { winning: 300, networkEarned: 120.5, deoposited: 79.5, bonus: 25 } };
  w.faults = [];
};
