"use strict";
// Controls of the wallet, under /wallet/:
//   POST /balance {userId?, winning?, networkEarned?, deoposited?, bonus?, …}  a player's figures (demo player by default)
//   GET  /balance?userId=                                                      the figures the route answers
//   POST /faults {kind: "status" | "text", status?, count?}; DELETE /faults
const { FIGURES, section, walletOf } = require("../lib/wallet");
const { addFault } = require("../../contests/lib/liveFaults");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

module.exports = [
  {
    method: "POST", path: "/balance",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const userId = String(b.userId ?? ctx.state.demoPlayerId);
      const figures = {};
      for (const [k, v] of Object.entries(b)) {
        if (k === "userId") continue;
        if (!FIGURES.includes(k) || typeof v !== "number") throw bad(`unknown or non-numeric figure ${k}`);
        figures[k] = v;
      }
      section(ctx).wallets[userId] = figures;
      return walletOf(ctx, userId);
    },
  },
  { method: "GET", path: "/balance", handler: (r, ctx) => walletOf(ctx, String(r.query.userId ?? ctx.state.demoPlayerId)) },
  { method: "POST", path: "/faults", handler: (r, ctx) => { const a = addFault(section(ctx).faults, r.body); if (a.error) throw bad(a.error); return a; } },
  { method: "DELETE", path: "/faults", handler: (r, ctx) => { section(ctx).faults = []; return { faults: 0 }; } },
];
