"use strict";
// Controls of the Rummy lobby, under /rummy/:
//   POST /lobby/faults {route: "listing" | "breakup", kind: "status" | "envelope" | "nodata" | "text" | "delay", status?, delayMs?, count?, gameMode?}
//   DELETE /lobby/faults
//   POST /lobby/clock {offsetMs}            the listing's server time runs offsetMs ahead of the stand-in's clock
//   POST /lobby/wallet {userId?, winning?, networkEarned?, deoposited?, bonus?}   the wallet's figures (the wallet service's own)
// The wallet's failures are the wallet service's /wallet/faults; a contest's times and visibility are
// /rummy/joining/contest; holding the presence of a resume is /rummy/joining/options {holdPresence: true}
// (answered 7) or the frame's POST /acks {event: "presence", mode: "withhold", service: "rummy"} (no answer).
const { lobby, addFault } = require("../lib/lobby");
const { FIGURES, section: walletSection, walletOf } = require("../../wallet/lib/wallet");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

module.exports = [
  {
    method: "POST", path: "/lobby/faults",
    handler: (r, ctx) => {
      const problem = addFault(ctx, r.body);
      if (problem) throw bad(problem);
      return { faults: lobby(ctx).faults.length };
    },
  },
  { method: "DELETE", path: "/lobby/faults", handler: (r, ctx) => { lobby(ctx).faults = []; return { faults: 0 }; } },
  {
    method: "POST", path: "/lobby/clock",
    handler: (r, ctx) => {
      const offset = Number(r.body?.offsetMs);
      if (!Number.isFinite(offset)) throw bad("give offsetMs");
      lobby(ctx).clockOffsetMs = offset;
      return { offsetMs: offset };
    },
  },
  {
    method: "POST", path: "/lobby/wallet",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const userId = String(b.userId ?? ctx.state.demoPlayerId);
      const figures = {};
      for (const [k, v] of Object.entries(b)) {
        if (k === "userId") continue;
        if (!FIGURES.includes(k) || typeof v !== "number") throw bad(`unknown or non-numeric figure ${k}`);
        figures[k] = v;
      }
      walletSection(ctx).wallets[userId] = figures;
      return walletOf(ctx, userId);
    },
  },
];
