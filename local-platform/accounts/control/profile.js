"use strict";
// Control API of the profile, history and winners routes:
//   GET  /accounts/email-codes                 the e-mail codes issued {email, code, used} (also in the frame's GET /codes, purpose "email")
//   POST /accounts/history {userId?, rows}     a player's history rows [{gameTypeId, totalMatchPlayed, totalCoinWins}] (default: the demo player)
//   DELETE /accounts/history                   every player back to the seeded rows
const { profileSection } = require("../lib/profile");

module.exports = [
  {
    method: "GET", path: "/email-codes",
    handler: (_, ctx) => ({ codes: ctx.state.codes.filter((c) => c.purpose === "email").map((c) => ({ email: c.key, code: c.code, used: c.used })) }),
  },
  {
    method: "POST", path: "/history",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const userId = String(b.userId ?? ctx.state.demoPlayerId);
      if (!ctx.players.get(userId)) return ctx.reply(400, { error: "unknown player" });
      if (!Array.isArray(b.rows) || !b.rows.every((x) => Number.isInteger(x?.gameTypeId))) return ctx.reply(400, { error: "give rows [{gameTypeId, ...}]" });
      profileSection(ctx).history[userId] = b.rows;
      return { userId, rows: b.rows };
    },
  },
  {
    method: "DELETE", path: "/history",
    handler: (_, ctx) => {
      profileSection(ctx).history = {};
      return { history: {} };
    },
  },
];
