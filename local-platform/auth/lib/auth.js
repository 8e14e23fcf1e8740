"use strict";
// What the auth service's route and control files share: its state section, the faults the control API
// queues, the players registered by number and their mixed-case user ids.
const { randomBytes } = require("crypto");

/** Codes of this service in the frame's /codes list. */
const CODE_PURPOSE = "rmg-login";

function section(ctx) {
  const a = (ctx.state.auth ??= {});
  a.referralCodes ??= [];
  a.rmgIds ??= {};
  a.pending ??= {};
  a.faults ??= [];
  a.nextUser ??= 7001;
  return a;
}

/**
 * Wraps route modules so that a fault queued through the control API (POST /auth/faults {path, status,
 * count?}) answers first with that HTTP status; a fault without count lasts until cleared.
 */
function withFaults(routes) {
  return routes.map((route) => ({
    ...route,
    handler: async (req, ctx) => {
      const faults = section(ctx).faults;
      const i = faults.findIndex((f) => f.path === route.path);
      if (i >= 0) {
        const f = faults[i];
        if (f.count != null && --f.count <= 0) faults.splice(i, 1);
        return ctx.reply(f.status, { error: "fault" });
      }
      return route.handler(req, ctx);
    },
  }));
}

const isObject = (v) => v !== null && typeof v === "object" && !Array.isArray(v);
const isNumber = (mn) => typeof mn === "string" && /^[0-9]{10,}$/.test(mn);

/** The registered (non-bot) player with this number, or undefined. */
function playerByNumber(ctx, mn) {
  return Object.values(ctx.state.players).find((p) => !p.bot && p.mobile === mn && p.registered !== false);
}

/** The service's mixed-case id of a player (its user key). */
function rmgId(ctx, player) {
  const a = section(ctx);
  return (a.rmgIds[player.id] ??= player.id.toUpperCase());
}

function session(ctx, player) {
  return { tkn: ctx.sessions.issue(player.id, "rmg"), token_type: "Bearer", refresh_token: randomBytes(16).toString("hex") };
}

module.exports = { CODE_PURPOSE, section, withFaults, isObject, isNumber, playerByNumber, rmgId, session };
