"use strict";
// The quiz lobby's side of the quiz server: contests on rolling 62 s slots, the joining events
// ("subToContest" takes the fee and hands out a board on the quiz game server, "checkSubcription",
// "presence", "joinCounter"/"contestCounter") and the counts. State in ctx.state.quiz.lobby.
const api = require("../api");
const rooms = require("../../contests/lib/rooms");
const pictures = require("./pictures");

const SLOT_MS = 62000;

function defaults() {
  // subscriptionStatus {status, times}: the next `times` answers of "subToContest" and "checkSubcription" carry
  // that status without data (a 200 so answered is a 200 without data); the subscription itself is still taken.
  return { maintenance: false, refuse: null, game: {}, gameServerTimeoutIn: 30000, listStatus: 200, listWithoutData: false, subscriptionStatus: null };
}

function section(ctx) {
  const s = api.section(ctx);
  const l = s.lobby ??= {};
  l.contests ??= [];
  l.subs ??= {};
  l.counts ??= {};
  l.options = { ...defaults(), ...(l.options ?? {}) };
  return l;
}

function envelope(ctx, data, statusCode = 200, error = null) {
  return ctx.envelopes.subContest(data, { statusCode, error, gameId: 6, now: ctx.now() });
}

// The contest's times follow the clock: the current slot started at most 62 s ago and ends 62 s later.
function rolled(ctx, c) {
  if (!c.rolling) return c;
  const now = ctx.now();
  const start = now - (now % SLOT_MS) + (c.offsetMs ?? 0);
  return { ...c, StartTime: start, timestamp_end: start + (c.lengthMs ?? 20 * 60000), resultTime: start + (c.lengthMs ?? 20 * 60000) + 60000 };
}

function contests(ctx) {
  return section(ctx).contests.map((c) => {
    const r = rolled(ctx, c);
    return pictures.resolve(ctx, { ...r, total_joined: section(ctx).counts[r.cid] ?? r.total_joined ?? 0 });
  });
}

const contestOf = (ctx, cid) => contests(ctx).find((c) => c.cid === cid) ?? null;

function counters(ctx) {
  return envelope(ctx, contests(ctx).map((c) => ({ contestId: c.cid, playerJoined: c.total_joined })));
}

function subscriptionReply(ctx, sub) {
  const o = section(ctx).options;
  return envelope(ctx, { gameId: sub.boardId, serverIp: ctx.addressOf(api.SERVICE), contestId: sub.contestId, timeSlot: sub.timeSlot, gameServerTimeoutIn: o.gameServerTimeoutIn, capacity: 0 });
}

// A subscription answer a test fixed ("not ready"): counted down per answer, then the server answers as usual.
function notReady(ctx, reply) {
  const o = section(ctx).options;
  const rule = o.subscriptionStatus;
  if (!rule || !(rule.times > 0)) return reply;
  o.subscriptionStatus = rule.times > 1 ? { ...rule, times: rule.times - 1 } : null;
  return envelope(ctx, null, rule.status, rule.status === 200 ? null : "Not ready");
}

function subToContest(payload, socket, ctx) {
  return notReady(ctx, subscribe(payload, socket, ctx));
}

function subscribe(payload, socket, ctx) {
  const l = section(ctx);
  if (!payload || typeof payload.contestId !== "string" || !payload.contestId) return envelope(ctx, null, 400, "Invalid request");
  if (l.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  if (l.options.refuse) return envelope(ctx, null, 400, l.options.refuse);
  const contest = contestOf(ctx, payload.contestId);
  if (!contest) return envelope(ctx, null, 400, "Invalid contest");
  const userId = socket.player.id;
  const old = l.subs[userId];
  if (old && old.contestId === contest.cid && api.gameOf(ctx, old.boardId)?.state === api.STATE.WAITING) return subscriptionReply(ctx, old);
  if (!rooms.charge(ctx, userId, Number(contest.ja) || 0)) return envelope(ctx, null, 400, "Insufficient balance");
  const opened = api.openGame(ctx, { cid: contest.cid, seats: [{ userId, name: socket.player.name }], ...l.options.game });
  const now = ctx.now();
  const sub = { userId, contestId: contest.cid, boardId: opened.boardId, timeSlot: now - (now % SLOT_MS), fee: Number(contest.ja) || 0 };
  l.subs[userId] = sub;
  l.counts[contest.cid] = (l.counts[contest.cid] ?? contest.total_joined ?? 0) + 1;
  // The counter sockets see the entry at once (required here: counter.js requires this file).
  require("./counter").pushCounts(ctx);
  return subscriptionReply(ctx, sub);
}

function checkSubcription(payload, socket, ctx) {
  return notReady(ctx, subscription(socket, ctx));
}

function subscription(socket, ctx) {
  const l = section(ctx);
  if (l.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  const sub = l.subs[socket.player.id];
  return sub ? subscriptionReply(ctx, sub) : envelope(ctx, null, 400, "Not subscribed");
}

function presence(payload, socket, ctx) {
  const sub = section(ctx).subs[socket.player.id];
  if (!sub || sub.contestId !== String(payload?.contestId ?? "")) return envelope(ctx, null, 400, "Opponent Not Found");
  const o = section(ctx).options;
  return envelope(ctx, { gameId: sub.boardId, serverIp: ctx.addressOf(api.SERVICE), gameServerTimeoutIn: o.gameServerTimeoutIn, capacity: 0, playerPos: 0, contestId: sub.contestId, timeSlot: sub.timeSlot });
}

module.exports = {
  SLOT_MS, section, defaults, contests, contestOf, counters, envelope,
  events: { subToContest, checkSubcription, presence, joinCounter: (p, s, ctx) => counters(ctx), contestCounter: (p, s, ctx) => counters(ctx) },
};
