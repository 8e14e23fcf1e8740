"use strict";
// Test controls of the private rooms, under /contests/rooms:
//   POST /rooms/:code/lifetime {roomTimeoutMs} | {end: true}   a room's lifetime from its creation, or over now
//   POST /rooms/faults {refuseStart?, refuseSubscription?, timestampOffsetMs?}   starts or subscriptions refused next (counts);
//                                                            server time offset of room replies
//   POST /rooms/playable {userId?, amount}                     what a player can stake (demo player by default)
// Withholding one ack is the frame's POST /acks {event, mode: "withhold", count: 1}; a bot joining by code
// is POST /contests/joining/rooms/:code/bot-join.
const joining = require("../lib/joining");
const rooms = require("../lib/rooms");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

module.exports = [
  {
    method: "POST", path: "/rooms/:code/lifetime",
    handler: (r, ctx) => {
      const room = joining.section(ctx).rooms[r.params.code];
      if (!room) throw bad(`no room ${r.params.code}`);
      const b = r.body ?? {};
      if (b.end === true) room.roomTimeoutMs = Math.max(0, ctx.now() - room.createdOn - 1);
      else if (Number.isInteger(b.roomTimeoutMs) && b.roomTimeoutMs >= 0) room.roomTimeoutMs = b.roomTimeoutMs;
      else throw bad("give roomTimeoutMs (ms) or end: true");
      return { code: room.code, createdOn: room.createdOn, roomTimeoutMs: room.roomTimeoutMs };
    },
  },
  {
    method: "POST", path: "/rooms/faults",
    handler: (r, ctx) => {
      joining.section(ctx);
      const f = rooms.faults(ctx);
      const b = r.body ?? {};
      for (const k of Object.keys(b)) {
        if (!(k in f) || !Number.isInteger(b[k])) throw bad(`unknown or non-integer fault ${k}`);
        f[k] = b[k];
      }
      return f;
    },
  },
  {
    method: "POST", path: "/rooms/playable",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const userId = String(b.userId ?? ctx.state.demoPlayerId);
      if (typeof b.amount !== "number" || b.amount < 0) throw bad("give amount (a number, 0 or more)");
      if (!rooms.setPlayable(ctx, userId, b.amount)) throw bad(`unknown player ${userId}`);
      return { userId, playable: rooms.playable(ctx, userId) };
    },
  },
];
