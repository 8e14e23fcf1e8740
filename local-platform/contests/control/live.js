"use strict";
// Controls of the live listing, under /contests/:
//   POST /counters/push {event?, gameId?, timestamp?, counts: [{contestId, playerJoined}], userId?}
//        pushes "contestCounter" (or the event given, say "tournamentCounter") with any gameId and timestamp;
//        a body without gameId sends it as null
//   POST /counters/refresh {gameId?}               pushes "contestRefresh"
//   POST /counters/options {botJoinMs?, botsOff?}  the bots' pace, or none
//   GET  /counters/clicks                          click events received, in order
//   POST /counters/kick, /counters/drop {userId?}  the counter sockets only (not the joining socket)
//   POST /prize/faults {kind: "status" | "text", status?, count?}; DELETE /prize/faults
//   POST /prize/breakups {contestId, breakup}       a fixed breakup for a contest
//   POST /rejoin/subscribe {userId?, contestId, slotStart?}  a subscription whose slot started (ms ago by
//        default 12 s), matched by the next presence; POST /rejoin/presence {userId?} pushes its "presence"
const counters = require("../lib/counters");
const joining = require("../lib/joining");
const { addFault } = require("../lib/liveFaults");
const { kick, dropTransport } = require("../../frame/sockets");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function live(ctx) {
  const l = (ctx.state.contests.live ??= {});
  l.prizeFaults ??= [];
  l.breakups ??= {};
  return l;
}

function counterSockets(ctx, userId) {
  return ctx.sockets({ service: counters.SERVICE, path: counters.PATH, ...(userId ? { userId } : {}) });
}

module.exports = [
  {
    method: "POST", path: "/counters/push",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (!Array.isArray(b.counts)) throw bad("give counts");
      const envelope = ctx.envelopes.subContest(b.counts, { gameId: b.gameId ?? null, now: b.timestamp ?? ctx.now() });
      return { sent: counters.pushToCounters(ctx, b.event ?? "contestCounter", envelope, b.userId) };
    },
  },
  { method: "POST", path: "/counters/refresh", handler: (r, ctx) => ({ sent: counters.refresh(ctx, r.body?.gameId) }) },
  {
    method: "POST", path: "/counters/options",
    handler: (r, ctx) => {
      const c = counters.section(ctx);
      const unknown = Object.keys(r.body ?? {}).filter((k) => !(k in counters.defaults()));
      if (unknown.length) throw bad(`unknown options: ${unknown.join(", ")}`);
      c.options = { ...c.options, ...r.body };
      return c.options;
    },
  },
  { method: "GET", path: "/counters/clicks", handler: (r, ctx) => ({ clicks: counters.section(ctx).clicks }) },
  {
    method: "POST", path: "/counters/kick",
    handler: (r, ctx) => { const s = counterSockets(ctx, r.body?.userId); s.forEach(kick); return { affected: s.length }; },
  },
  {
    method: "POST", path: "/counters/drop",
    handler: (r, ctx) => { const s = counterSockets(ctx, r.body?.userId); s.forEach(dropTransport); return { affected: s.length }; },
  },
  { method: "POST", path: "/prize/faults", handler: (r, ctx) => { const a = addFault(live(ctx).prizeFaults, r.body); if (a.error) throw bad(a.error); return a; } },
  { method: "DELETE", path: "/prize/faults", handler: (r, ctx) => { live(ctx).prizeFaults = []; return { faults: 0 }; } },
  {
    method: "POST", path: "/prize/breakups",
    handler: (r, ctx) => {
      if (typeof r.body?.contestId !== "string" || !Array.isArray(r.body.breakup)) throw bad("give contestId and breakup");
      live(ctx).breakups[r.body.contestId] = r.body.breakup;
      return { ok: true };
    },
  },
  {
    method: "POST", path: "/rejoin/subscribe",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      const userId = String(b.userId ?? ctx.state.demoPlayerId);
      if (typeof b.contestId !== "string") throw bad("give contestId");
      const contest = Object.values(ctx.state.contests.listings ?? {}).flatMap((l) => l.match_contest ?? []).find((c) => c.cid === b.contestId);
      if (!contest) throw bad(`no contest ${b.contestId}`);
      const slotStart = b.slotStart ?? ctx.now() - 12000;
      const sub = {
        id: `sub-${userId}-${slotStart}`, kind: "contest", userId, contestId: b.contestId, gameId: contest.GameID,
        timeSlot: slotStart, slotStart, capacity: contest.mp || 2, ja: contest.ja || 0, wa: contest.wa || 0, match: null, done: false,
      };
      joining.section(ctx).subs[userId] = sub;
      return sub;
    },
  },
  {
    method: "POST", path: "/rejoin/presence",
    handler: (r, ctx) => {
      const userId = String(r.body?.userId ?? ctx.state.demoPlayerId);
      const sub = joining.section(ctx).subs[userId];
      if (!sub) throw bad(`no subscription of ${userId}`);
      return { sent: ctx.push({ service: joining.SERVICE, path: joining.PATH, userId }, "presence", { contestId: sub.contestId, timeSlot: sub.timeSlot }) };
    },
  },
];
