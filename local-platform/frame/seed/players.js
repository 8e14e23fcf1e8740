"use strict";
// The players every service shares: the demo player the run command signs in as, and the bots
// that fill seats nobody took. A user id is also the player's user key ("uk").
module.exports = (state) => {
  state.demoPlayerId = "u1001";
  state.players = {
    u1001: { id: "u1001", name: "Demo Player", mobile: "9000000001", email: "", img: "", age: 25, genId: 1, balance: 500, bot: false },
  };
  // Bots think a little before each move, as a person would; tests shorten it through the state.
  state.bots = { thinkMs: [700, 1500] };
  const bots = ["Asha", "Ravi", "Meera", "Kabir", "Isha"];
  bots.forEach((name, i) => {
    const id = `b${2001 + i}`;
    state.players[id] = { id, name: `${name} (bot)`, mobile: "", email: "", img: "", age: 30, genId: 1 + (i % 2), balance: 1000, bot: true };
  });
};
