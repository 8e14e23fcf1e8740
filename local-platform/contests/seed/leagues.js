"use strict";
// The leagues of the league scene, both games alike (lib/leagues.js).
const { seededLeagues } = require("../lib/leagues");

module.exports = (state) => {
  const c = (state.contests ??= {});
  c.leagues = seededLeagues();
};
