"use strict";
// POST /wallet/long-data: the demo player's wallet figures six digits each, their sum too (see frame/long-data.js).
const { sixDigits } = require("../../frame/long-data");
const { section, walletOf } = require("../lib/wallet");

module.exports = [
  {
    method: "POST", path: "/long-data",
    handler: (_, ctx) => {
      const id = ctx.state.demoPlayerId;
      // Three figures of about 300 000 keep the balance they add up to under a million.
      section(ctx).wallets[id] = { winning: 312345.5, networkEarned: 298760, deoposited: 301234.5, bonus: sixDigits(2),
        totalEarning: sixDigits(3), totalWining: sixDigits(4), totalReffral: sixDigits(5), totalTDS: sixDigits(6) };
      return walletOf(ctx, id);
    },
  },
];
