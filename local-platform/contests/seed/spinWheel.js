"use strict";
// The spin wheel's sectors, counters and offers (see lib/spinWheel.js).
const { freshSection } = require("../lib/spinWheel");

module.exports = (state) => {
  (state.contests ??= {}).spinWheel = freshSection();
};
