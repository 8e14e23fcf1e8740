"use strict";
// POST /api/Payment/getWalletBalance {"version":""}: the session player's wallet {res: {balance, …}}.
// The session comes in "Authorization" as the client stored it ("Bearer " removed by the frame).
const { section, walletOf } = require("../lib/wallet");
const { takeFault, faultReply } = require("../../contests/lib/liveFaults");

module.exports = [
  {
    method: "POST", path: "/api/Payment/getWalletBalance", body: "text",
    handler: (req, ctx) => {
      const fault = takeFault(ctx, section(ctx).faults);
      if (fault) return faultReply(ctx, fault);
      return { res: walletOf(ctx, req.player.id) };
    },
  },
];
