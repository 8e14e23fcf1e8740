"use strict";
// Control hooks of the listings, under /contests/:
//   POST   /listing/clock  {offsetMs}                 move the clock the listings are stamped with
//   POST   /listing        {gameId, gameMode?, listing} replace a game's listing (gameMode for Ludo)
//   DELETE /listing                                   back to the seeded listings
//   POST   /listing/faults {gameId?, gameMode?, kind, status?, delayMs?, count?}
//          kind "status" (HTTP status), "envelope" (an error envelope with statusCode), "nodata",
//          "text" (a body that is no JSON), "delay" (answers normally after delayMs), "hold" (answers
//          after delayMs, default 65 s: longer than the client waits); count: how many replies, else all
//   DELETE /listing/faults
//   POST   /listing/contest {contestId, StartTime?, WaitingTime?, DelayTime?}  a contest's slot times (ms), in
//          every listing that holds it; the answer is the contest as now listed
const { listingKey } = require("../lib/listingRules");
const { seededListings } = require("../seed/listings");

const KINDS = ["status", "envelope", "nodata", "text", "delay", "hold"];

function keyOf(body) {
  return listingKey({ gameId: body.gameId, gameMode: body.gameMode });
}

module.exports = [
  {
    method: "POST", path: "/listing/clock",
    handler: (r, ctx) => {
      if (typeof r.body?.offsetMs !== "number") return ctx.reply(400, { error: "give offsetMs" });
      ctx.state.contests.clockOffsetMs = r.body.offsetMs;
      return { offsetMs: r.body.offsetMs };
    },
  },
  {
    method: "POST", path: "/listing",
    handler: (r, ctx) => {
      const key = keyOf(r.body ?? {});
      if (!key || typeof r.body.listing !== "object" || r.body.listing === null) return ctx.reply(400, { error: "give gameId (gameMode for Ludo) and listing" });
      ctx.state.contests.listings[key] = r.body.listing;
      return { key };
    },
  },
  {
    method: "DELETE", path: "/listing",
    handler: (_, ctx) => {
      ctx.state.contests.listings = seededListings(ctx.now());
      return { reset: true };
    },
  },
  {
    method: "POST", path: "/listing/faults",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (!KINDS.includes(b.kind)) return ctx.reply(400, { error: "kind is one of " + KINDS.join(", ") });
      const key = b.gameId === undefined ? undefined : keyOf(b);
      if (b.gameId !== undefined && !key) return ctx.reply(400, { error: "unknown game or mode" });
      const delayMs = b.kind === "hold" ? b.delayMs ?? 65000 : b.delayMs;
      ctx.state.contests.listingFaults.push({ key, kind: b.kind, status: b.status, delayMs, count: b.count });
      return { faults: ctx.state.contests.listingFaults.length };
    },
  },
  {
    method: "POST", path: "/listing/contest",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (typeof b.contestId !== "string") return ctx.reply(400, { error: "give contestId" });
      const found = Object.values(ctx.state.contests.listings ?? {}).flatMap((l) => l.match_contest ?? []).filter((c) => c.cid === b.contestId);
      if (!found.length) return ctx.reply(404, { error: `no contest ${b.contestId}` });
      const times = ["StartTime", "WaitingTime", "DelayTime"].filter((k) => b[k] !== undefined);
      const wrong = times.find((k) => !Number.isInteger(b[k]) || b[k] < 0);
      if (wrong) return ctx.reply(400, { error: `${wrong} is a whole number of ms` });
      for (const c of found) for (const k of times) c[k] = b[k];
      ctx.changed();
      return found[0];
    },
  },
  {
    method: "DELETE", path: "/listing/faults",
    handler: (_, ctx) => {
      ctx.state.contests.listingFaults = [];
      return { faults: 0 };
    },
  },
];
