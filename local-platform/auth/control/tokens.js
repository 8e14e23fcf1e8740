"use strict";
// Control API of the auth service:
//   POST /auth/tokens {userId?}            a session token of a player (default: the demo player), for --extra token=…
//   POST /auth/tokens/revoke {token}       the token stops working (the profile answers 401)
//   GET  /auth/codes                       the one-time codes issued {mn, code}, latest last
//   POST /auth/faults {path, status, count?}   that route answers the HTTP status (count times, else until cleared)
//   DELETE /auth/faults                    every route answers for itself again
const { CODE_PURPOSE, section } = require("../lib/auth");

module.exports = [
  {
    method: "POST", path: "/tokens",
    handler: (r, ctx) => {
      const userId = String(r.body?.userId ?? ctx.state.demoPlayerId);
      if (!ctx.players.get(userId)) return ctx.reply(400, { error: "unknown player" });
      return { userId, token: ctx.sessions.issue(userId, "rmg") };
    },
  },
  {
    method: "POST", path: "/tokens/revoke",
    handler: (r, ctx) => {
      if (typeof r.body?.token !== "string" || !r.body.token) return ctx.reply(400, { error: "give token" });
      ctx.sessions.revoke(r.body.token);
      return { revoked: true };
    },
  },
  {
    method: "GET", path: "/codes",
    handler: (_, ctx) => ({ codes: ctx.state.codes.filter((c) => c.purpose === CODE_PURPOSE).map((c) => ({ mn: c.key, code: c.code })) }),
  },
  {
    method: "POST", path: "/faults",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (typeof b.path !== "string" || !b.path.startsWith("/api/")) return ctx.reply(400, { error: "give path (/api/...)" });
      if (!Number.isInteger(b.status) || b.status < 400 || b.status > 599) return ctx.reply(400, { error: "give status (400..599)" });
      if (b.count != null && (!Number.isInteger(b.count) || b.count < 1)) return ctx.reply(400, { error: "count must be a positive integer" });
      section(ctx).faults.push({ path: b.path, status: b.status, count: b.count ?? null });
      return { faults: section(ctx).faults };
    },
  },
  {
    method: "DELETE", path: "/faults",
    handler: (_, ctx) => {
      section(ctx).faults = [];
      return { faults: [] };
    },
  },
];
