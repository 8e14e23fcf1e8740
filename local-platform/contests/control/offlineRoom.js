"use strict";
// Test controls of the offline rooms, under /contests/offlineRoom.
const offline = require("../lib/offlineRooms");

module.exports = [
  // {count?}: the next declarations (1 by default) get no answer: the connection is cut.
  {
    method: "POST", path: "/offlineRoom/fail-declarations",
    handler: (r, ctx) => {
      const s = offline.section(ctx);
      s.failDeclarations = Number.isInteger(r.body?.count) ? r.body.count : 1;
      return { failDeclarations: s.failDeclarations };
    },
  },
  // {count?}: the next log uploads (1 by default) are refused: answered, but not with 200, and not kept.
  {
    method: "POST", path: "/offlineRoom/refuse-save-log",
    handler: (r, ctx) => {
      const s = offline.section(ctx);
      s.refuseSaveLogs = Number.isInteger(r.body?.count) ? r.body.count : 1;
      return { refuseSaveLogs: s.refuseSaveLogs };
    },
  },
  // The room with its starting state, every uploaded log and every declaration (each beside the log before it).
  { method: "GET", path: "/offlineRoom/rooms/:roomId", handler: (r, ctx) => offline.roomOf(ctx, Number(r.params.roomId)) },
  // {turnTime, pawns}: options of the next offline starts (pawns: the starting pawn stacks by seat).
  {
    method: "POST", path: "/offlineRoom/options",
    handler: (r, ctx) => {
      const s = offline.section(ctx);
      s.options = { ...s.options, ...(r.body ?? {}) };
      return s.options;
    },
  },
];
