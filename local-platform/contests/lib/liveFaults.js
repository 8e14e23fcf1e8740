"use strict";
// Faults of the live-listing routes (the prize breakup, the wallet), set through the control API:
// {route, kind: "status" | "text", status?, count?}. Kept in the state of the service that answers.

const KINDS = ["status", "text"];

/** Adds a fault for a route; the answer is the control's reply body. */
function addFault(list, body) {
  if (!KINDS.includes(body?.kind)) return { error: "kind is one of " + KINDS.join(", ") };
  list.push({ kind: body.kind, status: body.status, count: body.count });
  return { faults: list.length };
}

/** Takes the next fault, counting it down; null when none is set. */
function takeFault(ctx, list) {
  if (!list?.length) return null;
  const f = list[0];
  if (f.count !== undefined && --f.count <= 0) list.shift();
  ctx.changed();
  return f;
}

/** The reply a fault gives: an HTTP status, or a body that is no JSON. */
function faultReply(ctx, fault) {
  if (fault.kind === "text") return ctx.reply(200, "<html>gateway</html>", { contentType: "text/html" });
  return ctx.reply(fault.status ?? 500, { error: "failed on purpose" });
}

module.exports = { addFault, takeFault, faultReply };
