"use strict";
// Mode selection's free and coin contests of every game (see lib/modesRules.js).
const { freshSection } = require("../lib/modesRules");

module.exports = (state) => {
  (state.contests ??= {}).modes = freshSection();
};
