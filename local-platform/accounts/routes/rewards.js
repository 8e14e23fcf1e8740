"use strict";
// The dashboard's two reward counters per player: 1 the watch-video reward, 2 the lucky spin.
// A counter at 0 refills to 1 once its next time has come.
const { section, withForced } = require("../lib/accounts");

const REFILL_MS = 10 * 60 * 1000;

/** The player's counters, made on first use (two video rewards now, the lucky spin later). */
function counters(ctx, userId) {
  const all = section(ctx).rewards;
  all[userId] ??= [
    { id: 1, totalCount: 2, nextAt: 0 },
    { id: 2, totalCount: 0, nextAt: ctx.now() + REFILL_MS },
  ];
  for (const c of all[userId]) {
    if (c.totalCount <= 0 && c.nextAt && ctx.now() >= c.nextAt) { c.totalCount = 1; c.nextAt = 0; }
  }
  return all[userId];
}

module.exports = withForced([
  {
    method: "GET", path: "/api/Dashboard/GetUserDashboardInfo",
    handler: (r, ctx) => ctx.envelopes.root({
      rs: 1,
      res: { ud: counters(ctx, r.player.id).map((c) => ({ id: c.id, totalCount: c.totalCount, timeForNext: c.totalCount > 0 ? 0 : Math.max(0, c.nextAt - ctx.now()) })) },
    }),
  },
]);
module.exports.counters = counters;
