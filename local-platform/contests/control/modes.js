"use strict";
// Control of mode selection, under /contests/: the lists of a game, faults of the two routes, the options
// of the boards subscriptions open, a look at it all and a reset.
const rules = require("../lib/modesRules");

const bad = (ctx, error) => ctx.reply(400, { error });

module.exports = [
  { method: "GET", path: "/modes", handler: (r, ctx) => rules.section(ctx) },
  {
    // {gameId, freeMode?: [Mode], coinMode?: [Mode]}: a list left out is kept; [] empties it.
    method: "POST", path: "/modes/lists",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (!rules.FAMILY[b.gameId]) return bad(ctx, "gameId: 1, 2, 3 or 5");
      for (const k of ["freeMode", "coinMode"]) if (b[k] !== undefined && !Array.isArray(b[k])) return bad(ctx, `${k}: a list`);
      const lists = rules.section(ctx).lists[String(b.gameId)];
      for (const k of ["freeMode", "coinMode"]) if (b[k]) lists[k] = b[k].map((m) => ({ gameId: b.gameId, ...m }));
      ctx.changed();
      return lists;
    },
  },
  {
    // {route: "list" | "subscribe", kind: "http" (status = HTTP code) | "code" (status = envelope code, error)
    //  | "delay", status?, error?, delayMs?, gameId?, count? (default 1)}
    method: "POST", path: "/modes/faults",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (!["list", "subscribe"].includes(b.route)) return bad(ctx, "route: list or subscribe");
      if (!["http", "code", "delay"].includes(b.kind)) return bad(ctx, "kind: http, code or delay");
      if (b.kind !== "delay" && !Number.isInteger(b.status)) return bad(ctx, "status: a whole number");
      const fault = { route: b.route, kind: b.kind, status: b.status, error: b.error, delayMs: b.delayMs ?? 0, count: b.count ?? 1 };
      if (b.gameId !== undefined) fault.gameId = b.gameId;
      rules.section(ctx).faults.push(fault);
      ctx.changed();
      return fault;
    },
  },
  {
    // Options of the next boards: {botFillMs, holdStart, gameServerTimeoutIn, moves, botThinkMs, preStartMs, …}
    method: "POST", path: "/modes/board",
    handler: (r, ctx) => {
      const b = r.body;
      if (!b || typeof b !== "object" || Array.isArray(b)) return bad(ctx, "give the options as a JSON object");
      const s = rules.section(ctx);
      s.board = { ...s.board, ...b };
      ctx.changed();
      return s.board;
    },
  },
  {
    method: "POST", path: "/modes/reset",
    handler: (r, ctx) => {
      ctx.state.contests.modes = rules.freshSection();
      ctx.changed();
      return { ok: true };
    },
  },
];
