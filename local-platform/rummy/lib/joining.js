"use strict";
// The Rummy server's joining socket: subscriptions to a contest's current slot (the fee taken from the
// wallet), the re-check, the "presence" pushes from the end of the slot's joining window until the player
// is seated, the presence answer and the resume answered 7 (still matching), 200 with the table once bots
// fill it (the same table again after a restart), or 400 (no opponent), and "noOpponentFound". Everything
// lives in ctx.state.rummy.joining, so a restart finds the same subscriptions and tables.

const contests = require("./contests");
const server = require("./server");
const wallet = require("../../contests/lib/rooms");
const { GAME } = require("./table");

const SERVICE = contests.SERVICE;
const PATH = "/v1/game/socket.io/";

// The stand-in's pace: presence every presenceEveryMs from the end of the joining window, answered 7 for
// matchAfterMs; then bots fill the table. `slotEndsInMs` (a number) ends every joined window that long after
// the subscription instead of at the contest's own slot end; `table` is merged into every table opened.
function defaults() {
  return {
    holdPresence: false, pushPresence: true, botsOff: false, maintenance: false,
    presenceEveryMs: 1000, matchAfterMs: 1000, slotEndsInMs: null, gameServerTimeoutIn: 30000, table: {},
  };
}

function section(ctx) {
  const s = (ctx.state[SERVICE] ??= {});
  const j = (s.joining ??= {});
  j.subs ??= {};
  j.forced ??= { subscription: [], presence: [] };
  j.options = { ...defaults(), ...(j.options ?? {}) };
  return j;
}

function envelope(ctx, data, statusCode = 200, error = null) {
  return ctx.envelopes.subContest(data, { statusCode, error, gameId: contests.GAME_ID, now: ctx.now() });
}

const bad = (ctx, error = "Invalid request") => envelope(ctx, null, 400, error);
const isText = (v) => typeof v === "string" && v.length > 0;
const isInt = (v) => Number.isInteger(v);
const withoutBearer = (t) => String(t ?? "").replace(/Bearer /g, "");

// A forced reply {status, data, error} of a queue; data true gives the real data (computed only then).
function takeForced(ctx, queue, dataOf) {
  const next = section(ctx).forced[queue].shift();
  if (!next) return null;
  const data = next.data === true ? dataOf() : next.data ?? null;
  return envelope(ctx, data, Number(next.status), next.error ?? null);
}

// The room record of a subscription ("presence", "noOpponentFound" and the subscription's data).
function roomData(ctx, sub) {
  return {
    _id: sub.id, contestId: sub.templateid, roomCode: "", timeSlot: sub.timeSlot, startTime: sub.slotEnd,
    timeRemaining: Math.max(0, sub.slotEnd - ctx.now()), state: sub.match ? 3 : 1, capacity: sub.capacity,
    matchMakingFunctionRun: 0, players: [{ id: sub.userId, userId: sub.userId, name: sub.name, avatarId: "" }],
    prizeBreakup: [{ wf: 1, wt: 1, wa: sub.wa }], createdBy: "", createdOn: sub.created, roomTimeoutMs: 0,
    amount: sub.fee, winningAmount: sub.wa, balanceRequired: 0,
  };
}

// A subscription still holds the player: not given up, and its table (if any) not over.
function active(ctx, sub) {
  if (!sub || sub.done) return false;
  if (!sub.match) return true;
  const t = server.tableOf(ctx, sub.match.tableId);
  return !!t && t.gameState !== GAME.FINISHED && t.gameState !== GAME.DESTROYED;
}

// ---- subscriptions --------------------------------------------------------------------------------

function subToContest(payload, socket, ctx) {
  const j = section(ctx);
  if (!payload || !isText(payload.contestId) || payload.gameId !== contests.GAME_ID || !isInt(payload.gameMode)) return bad(ctx);
  if (j.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  const userId = socket.player.id;
  const old = j.subs[userId];
  // A repeated subscription to the same slot keeps it (and its table once seated).
  if (active(ctx, old) && old.templateid === payload.contestId) return takeForced(ctx, "subscription", () => roomData(ctx, old)) ?? envelope(ctx, roomData(ctx, old));
  const forced = takeForced(ctx, "subscription", () => null);
  if (forced && forced.statusCode !== 200) return forced;
  if (active(ctx, old)) return bad(ctx, "Already joined a contest");
  const contest = contests.byTemplate(ctx, payload.contestId, payload.gameMode);
  if (!contest || !contest.isactive) return bad(ctx, "Invalid contest");
  const now = ctx.now();
  const slot = contests.slotOf(contest, now);
  if (!slot.open) return bad(ctx, "Joining is closed for this slot");
  const fee = contests.price(contest);
  if (!wallet.charge(ctx, userId, fee)) return envelope(ctx, { balanceRequired: fee - wallet.playable(ctx, userId) }, 501, "Insufficient balance");
  const slotEnd = typeof j.options.slotEndsInMs === "number" ? now + j.options.slotEndsInMs : slot.closes;
  const sub = {
    id: `rsub-${userId}-${slot.opens}`, userId, name: socket.player.name, templateid: contest.templateid, gameMode: contest.GameMode,
    timeSlot: slot.opens, slotEnd, created: now, capacity: contest.noofplayers || 2, fee, wa: contest.wa || 0, match: null, done: false,
  };
  j.subs[userId] = sub;
  armPresence(ctx, sub);
  return forced ?? envelope(ctx, roomData(ctx, sub));
}

function checkSubcription(payload, socket, ctx) {
  const j = section(ctx);
  if (!payload || payload.gameId !== contests.GAME_ID) return bad(ctx);
  if (j.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  const sub = j.subs[socket.player.id];
  if (!sub || sub.done) return takeForced(ctx, "subscription", () => null) ?? bad(ctx, "Not subscribed");
  return takeForced(ctx, "subscription", () => roomData(ctx, sub)) ?? envelope(ctx, roomData(ctx, sub));
}

// ---- presence -------------------------------------------------------------------------------------

// Pushes "presence" to the player from the end of the joining window until the player is seated.
function armPresence(ctx, sub) {
  const tick = () => {
    const live = section(ctx).subs[sub.userId];
    if (!live || live.id !== sub.id || live.match || live.done) return;
    if (section(ctx).options.pushPresence) {
      ctx.push({ service: SERVICE, path: PATH, userId: live.userId }, "presence", roomData(ctx, live));
    }
    ctx.setTimeout(SERVICE, tick, section(ctx).options.presenceEveryMs);
  };
  ctx.setTimeout(SERVICE, tick, Math.max(0, sub.slotEnd - ctx.now()));
}

function handOver(ctx, sub) {
  return {
    gameId: sub.match.tableId, capacity: sub.capacity, serverIp: sub.match.serverIp, gameServerTimeoutIn: section(ctx).options.gameServerTimeoutIn,
    playerPos: 0, contestId: sub.templateid, timeSlot: sub.timeSlot,
  };
}

// A table's stake: the point value in Point Rummy, the entry fee in Deal Rummy (whose points are chips).
function stakeOf(contest, gameMode) {
  return Number((gameMode === contests.DEAL ? contest.ja : contest.pointsvalue) ?? 0);
}

// Seats the player with bots in the other seats on the Rummy game server.
function seat(ctx, sub) {
  const contest = contests.byTemplate(ctx, sub.templateid, sub.gameMode) ?? {};
  const opened = server.openTable(ctx, {
    mode: sub.gameMode, seats: [{ userId: sub.userId, name: sub.name }], bots: sub.capacity - 1,
    decks: contest.noofdecks || undefined, deals: sub.gameMode === contests.DEAL ? contest.round || 2 : undefined,
    betValue: stakeOf(contest, sub.gameMode), commission: Number(contest.commisionpercent ?? 0),
    ...section(ctx).options.table,
  });
  sub.match = { tableId: opened.tableId, serverIp: opened.serverIp };
  ctx.changed();
}

function refund(ctx, sub) {
  if (!(sub.fee > 0) || sub.refunded) return;
  const player = ctx.state.players[sub.userId];
  const w = ctx.state.wallet?.wallets?.[sub.userId];
  if (w) w.deoposited = Math.round((Number(w.deoposited ?? 0) + sub.fee) * 100) / 100;
  if (player) player.balance = Math.round((Number(player.balance ?? 0) + sub.fee) * 100) / 100;
  sub.refunded = true;
  ctx.changed();
}

// The slot is given up: the player hears so and gets the fee back.
function noOpponent(ctx, sub) {
  sub.done = true;
  refund(ctx, sub);
  return ctx.push({ service: SERVICE, path: PATH, userId: sub.userId }, "noOpponentFound", roomData(ctx, sub));
}

function answer(ctx, sub) {
  const j = section(ctx);
  if (sub.match) return envelope(ctx, handOver(ctx, sub));
  if (sub.done) return bad(ctx, "No opponent found");
  if (j.options.holdPresence || ctx.now() < sub.slotEnd + j.options.matchAfterMs) return envelope(ctx, null, 7, "Matching");
  if (j.options.botsOff) {
    sub.done = true;
    refund(ctx, sub);
    return bad(ctx, "No opponent found");
  }
  seat(ctx, sub);
  return envelope(ctx, handOver(ctx, sub));
}

// The answer to a push {contestId, timeSlot, gameMode, gameId} and the resume {jwt, eventName, contestId, timeSlot, gameId, gameMode}.
function presence(payload, socket, ctx) {
  if (!payload || !isText(String(payload.contestId ?? "")) || !isInt(payload.timeSlot) || payload.gameId !== contests.GAME_ID) return bad(ctx);
  if (payload.jwt !== undefined) {
    const session = ctx.sessions.find(withoutBearer(payload.jwt));
    if (!session || session.userId !== socket.player.id) return bad(ctx, "Invalid jwt");
  }
  const sub = section(ctx).subs[socket.player.id];
  if (!sub || sub.templateid !== String(payload.contestId) || sub.timeSlot !== payload.timeSlot) return bad(ctx, "Invalid contest slot");
  const forced = takeForced(ctx, "presence", () => {
    if (!sub.match) seat(ctx, sub);
    return handOver(ctx, sub);
  });
  if (forced) {
    if (forced.statusCode !== 7 && !(forced.statusCode === 200 && !forced.data) && !sub.match) sub.done = true;
    return forced;
  }
  return answer(ctx, sub);
}

// On every (re)start: subscriptions not yet seated push presence again.
function start(ctx) {
  for (const sub of Object.values(section(ctx).subs)) if (!sub.match && !sub.done) armPresence(ctx, sub);
}

module.exports = {
  SERVICE, PATH, section, defaults, start, noOpponent, roomData,
  events: { subToContest, checkSubcription, presence },
};
