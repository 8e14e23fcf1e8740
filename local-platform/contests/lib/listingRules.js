"use strict";
// Shared by the listing route and its control hooks.

/** The listing's key: "1:<mode>" for Ludo with a mode, else the game id; null for a request the server refuses. */
function listingKey(query) {
  const game = String(query.gameId ?? "");
  if (query.gameMode !== undefined) {
    const mode = String(query.gameMode);
    return game === "1" && (mode === "1" || mode === "2") ? `1:${mode}` : null;
  }
  return ["2", "3", "5"].includes(game) ? game : null;
}

/** The stand-in's clock as the listing tells it (the control API can move it). */
function listingNow(ctx) {
  return ctx.now() + (ctx.state.contests.clockOffsetMs ?? 0);
}

/** A copy of a stored listing with league times given relative to now made absolute. */
function resolveListing(listing, now) {
  const data = structuredClone(listing);
  for (const list of [data.league, data.tournamentV2, data.tournament]) {
    for (const l of list ?? []) {
      for (const [field, offset] of Object.entries(l.relative ?? {})) l[field] = now + offset;
      delete l.relative;
    }
  }
  return data;
}

/** Takes the first fault that applies to the listing (any game, or that one), counting it down. */
function takeFault(ctx, key) {
  const faults = ctx.state.contests.listingFaults ?? [];
  const i = faults.findIndex((f) => f.key === undefined || f.key === key);
  if (i < 0) return null;
  const f = faults[i];
  if (f.count !== undefined && --f.count <= 0) faults.splice(i, 1);
  ctx.changed();
  return f;
}

module.exports = { listingKey, listingNow, resolveListing, takeFault };
