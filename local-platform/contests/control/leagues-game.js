"use strict";
// Which game server a league's "subToTournament" opens its board on: {cid, gameId} (5 Snake and Ladder, else Ludo).
const leagues = require("../lib/leagues");

module.exports = [
  {
    method: "POST", path: "/leagues/game",
    handler: (r, ctx) => {
      const stored = leagues.find(ctx, String(r.body?.cid ?? ""));
      if (!stored) return ctx.reply(404, { error: `no league ${r.body?.cid}` });
      stored.gameId = r.body?.gameId === 5 ? 5 : 1;
      ctx.changed();
      return { cid: stored.cid, gameId: stored.gameId };
    },
  },
];
