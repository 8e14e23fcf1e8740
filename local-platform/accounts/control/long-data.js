"use strict";
// POST /accounts/long-data: every player's name (the demo players' and the bots') 40 characters long and
// the demo player's balance six digits (see frame/long-data.js).
const { longName, sixDigits } = require("../../frame/long-data");

module.exports = [
  {
    method: "POST", path: "/long-data",
    handler: (_, ctx) => {
      const players = Object.values(ctx.state.players);
      players.forEach((p) => { p.name = longName(p.name); });
      ctx.players.demo().balance = sixDigits(1);
      return { players: players.map((p) => ({ id: p.id, name: p.name })) };
    },
  },
];
