"use strict";
// The dashboard's two reward counters per player (1 the watch-video wheel, 2 the lucky spin): the spin
// wheel's own counters, so that a claim on the contest server lowers what the dashboard shows.
const { withForced } = require("../lib/accounts");
const wheel = require("../../contests/lib/spinWheel");

module.exports = withForced([
  {
    method: "GET", path: "/api/Dashboard/GetUserDashboardInfo",
    handler: (r, ctx) => ctx.envelopes.root({ rs: 1, res: { ud: wheel.rewardRows(ctx, r.player.id) } }),
  },
]);
