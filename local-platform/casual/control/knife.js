"use strict";
// Test controls of the knife-hit boards, under /casual: the game time of new boards and the latest board.
const api = require("../api");
const { bad } = require("../lib/control");
const knife = require("../lib/knifeBoards");

module.exports = [
  // {gameTime?, preStartMs?, botEveryMs?}: what the next subscribed knife boards use.
  {
    method: "POST", path: "/knife/settings",
    handler: (r, ctx) => {
      const k = knife.settings(ctx);
      for (const key of ["gameTime", "preStartMs", "botEveryMs"]) {
        if (r.body?.[key] === undefined) continue;
        if (!Number.isInteger(r.body[key]) || r.body[key] < 0) throw bad(`${key} is a whole number of ms`);
        k[key] = r.body[key];
      }
      ctx.changed();
      return k;
    },
  },
  // The last knife board opened for a player, with the events it received.
  {
    method: "GET", path: "/knife/boards/latest",
    handler: (r, ctx) => {
      const boards = Object.values(api.section(ctx).boards).filter((b) => b.gameId === knife.GAME_ID && (!r.query.userId || b.players.some((p) => p.userId === r.query.userId) || b.reserved.some((p) => p.userId === r.query.userId)));
      const b = boards[boards.length - 1];
      if (!b) throw Object.assign(new Error("no knife board"), { status: 404 });
      return { ...api.wire(ctx, b), received: b.received };
    },
  },
];
