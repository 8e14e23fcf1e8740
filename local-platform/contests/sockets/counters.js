"use strict";
// The counter socket of the contest listings and the league scene, at the listing's socket_url (lib/counters.js).
const counters = require("../lib/counters");

module.exports = {
  path: counters.PATH,
  events: counters.events,
  start: (ctx) => counters.start(ctx),
};
