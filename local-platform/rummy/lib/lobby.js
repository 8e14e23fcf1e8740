"use strict";
// The Rummy lobby's REST faults and clock (ctx.state.rummy.lobby): a listing or a prize breakup can fail
// (an HTTP status, an envelope with another statusCode, no data, a body that is no JSON) or be held, and
// the listing's server time can be offset from the stand-in's clock.

const KINDS = ["status", "envelope", "nodata", "text", "delay"];

function lobby(ctx) {
  const s = (ctx.state.rummy ??= {});
  s.lobby ??= {};
  s.lobby.faults ??= [];
  s.lobby.clockOffsetMs ??= 0;
  return s.lobby;
}

/** Adds a fault {route: "listing" | "breakup", kind, status?, delayMs?, count?, gameMode?}; an error text when it is bad. */
function addFault(ctx, body) {
  const b = body ?? {};
  if (!["listing", "breakup"].includes(b.route)) return "route is listing or breakup";
  if (!KINDS.includes(b.kind)) return "kind is one of " + KINDS.join(", ");
  lobby(ctx).faults.push({ route: b.route, kind: b.kind, status: b.status, delayMs: Number(b.delayMs) || 0, count: b.count ?? 1, gameMode: b.gameMode });
  ctx.changed();
  return null;
}

/** Takes the next fault of a route (and mode), counting it down; null when none is set. */
function takeFault(ctx, route, gameMode) {
  const faults = lobby(ctx).faults;
  const i = faults.findIndex((f) => f.route === route && (f.gameMode === undefined || Number(f.gameMode) === gameMode));
  if (i < 0) return null;
  const f = faults[i];
  if (f.count !== null && --f.count <= 0) faults.splice(i, 1);
  ctx.changed();
  return f;
}

/** The stand-in's server time as the listing tells it. */
function lobbyNow(ctx) {
  return ctx.now() + lobby(ctx).clockOffsetMs;
}

/** A fault's reply, or undefined when the request goes on (a delay only holds it). */
async function faultReply(ctx, fault, now) {
  if (!fault) return undefined;
  if (fault.delayMs) await ctx.delay(fault.delayMs);
  switch (fault.kind) {
    case "status": return ctx.reply(fault.status ?? 500, { error: "failed on purpose" });
    case "envelope": return ctx.envelopes.subContest(null, { statusCode: fault.status ?? 400, error: "refused on purpose", now });
    case "nodata": return { error: "no data", statusCode: 200, timestamp: now };
    case "text": return ctx.reply(200, "<html>gateway</html>", { contentType: "text/html" });
    default: return undefined;
  }
}

module.exports = { KINDS, lobby, addFault, takeFault, lobbyNow, faultReply };
