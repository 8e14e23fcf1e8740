"use strict";
// Test control of the casual game server, under /casual: the server cancels a room.
const api = require("../api");
const { board } = require("../lib/control");

module.exports = [
  // {error?}: the board is destroyed and its players get "cancelCasualRoom" with the text.
  {
    method: "POST", path: "/boards/:boardId/cancel",
    handler: (r, ctx) => {
      const b = board(ctx, r);
      b.state = api.STATE.DESTROYED;
      const error = typeof r.body?.error === "string" ? r.body.error : "Room cancelled";
      for (const p of b.players.filter((x) => !x.bot)) {
        ctx.push({ service: api.SERVICE, path: api.PATH, userId: p.userId }, "cancelCasualRoom",
          { data: api.wire(ctx, b), error, msgUuid: `m-${ctx.now()}`, statusCode: 400 });
      }
      ctx.changed();
      return { ok: true };
    },
  },
];
