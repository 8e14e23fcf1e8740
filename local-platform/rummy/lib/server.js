'use strict';
// The Rummy game server: its tables in the state (`ctx.state.rummy.tables`), the requests of the game
// socket answered in {status, errorMessage, data}, the pushes under "joinStart" and "gameSync" (their
// kind in data.eventCode), the tables' clocks and the bots. Other files add requests with `handle`.

const table = require('./table');

const SERVICE = 'rummy';
const SOCKET_PATH = '/v1/socket.io/';
const OK = 200;
/**
 * Only these events consult the status rules in request; forceStatus refuses a rule for any other
 * event.
 */
const FORCEABLE = new Set(['joinGame', 'gameSync', 'drawCard', 'discardCard', 'finish', 'declare', 'exitGame']);
const { GAME, PLAYER } = table;

// Request handlers by event: (ctx, seat-or-null, payload, socket) => {reply, pushes}. A file adds its own with `handle`.
const handlers = new Map();
/**
 * Registering an event again replaces its earlier handler, since the map keeps one function per
 * event.
 */
function handle(event, fn) {
  handlers.set(event, fn);
}

// Timers of the tables: not state (a restart clears them; `start` arms them again from the deadlines).
const timers = new Map();

/**
 * Fills in missing parts only, so saved tables, rules and counters survive a restart. The returned
 * object is the live state, and changes to it are changes to the state.
 */
function section(ctx) {
  const s = (ctx.state[SERVICE] ??= {});
  s.tables ??= {};
  s.statusRules ??= [];
  s.nextRoomId ??= 700001;
  s.nextTable ??= 1;
  return s;
}

function tableOf(ctx, id) {
  return section(ctx).tables[String(id ?? '')] || null;
}

const envelope = (data, status = OK, errorMessage = '') => ({ status, errorMessage, data: data ?? null });

function metaData(t) {
  return {
    gameConfig: 1, gameId: 4, gameMode: t.mode, playedRound: t.playedRound, roomMode: 1, serverVersion: 1,
    playerCount: t.seats.length, round: t.mode === 2 ? t.deals : 1, betValue: t.betValue, noOfDecks: t.decks, CommisionPercent: t.commission,
  };
}

/**
 * The hand and the declared melds go to their owner alone, while card, the toss card, is shown to
 * everyone.
 */
function playerWire(p, own) {
  return {
    id: p.id, index: p.index, userId: p.userId, name: p.name, pState: p.pState, result: p.result, card: p.card,
    cards: own ? p.cards : [], melds: own ? p.melds : [], won: p.won, drop: null, winLose: p.winLose, turnNo: p.turnNo,
    skipped: p.skipped, EarnCoin: p.EarnCoin,
  };
}

// The table record as one player sees it: only its own cards.
function wire(ctx, t, forUserId, eventCode, extra = {}) {
  // open[0] is the top of the open pile. The finishing card is kept outside that pile and is only
  // shown on top of it here.
  const draw = t.finishCard ? [t.finishCard, ...t.open] : t.open;
  // extra is spread last so that a push or reply can override the defaults, such as playedBy,
  // changeTurn, card and skip. Times are sent as milliseconds left until the deadline, never below
  // 0.
  return {
    eventCode, reasonMessage: t.reasonMessage, from: '', playedBy: '', changeTurn: false, wildCard: t.wildCard, cards: [], deck: t.closed.length,
    melds: [], draw, card: null, players: t.seats.map((p) => playerWire(p, p.userId.toLowerCase() === String(forUserId).toLowerCase())),
    currentTurnIndex: t.currentTurnIndex, turnState: t.turnState, totalTurnTime: t.times.turn, declareTurnTime: t.times.declare,
    timeRemaining: Math.max(0, t.deadline - ctx.now()), gameState: t.gameState, roomId: t.roomId, metaData: metaData(t), result: t.result,
    dealRummyRoundTime: t.gameState === GAME.ROUND ? Math.max(0, t.deadline - ctx.now()) : 0, turnCount: t.turnCount,
    finishedByIndex: t.finishedByIndex, isResult: t.isResult, skip: null, ...extra,
  };
}

// The players a push reaches: every human seat still at the table, and the one whose leaving it announces.
function recipients(t, leaving) {
  // table.leave marks the seat as gone before its push is sent, so without the leaving test the
  // player who left would miss the exitGame push.
  return t.seats.filter((s) => !s.bot && (![PLAYER.EXIT, PLAYER.AUTOEXIT].includes(s.pState) || s.userId === leaving)).map((s) => s.userId);
}

/**
 * Each recipient gets a separate view, built when the push is sent. Several pushes from one step
 * therefore all show the table as it stands after the whole step.
 */
function pushTable(ctx, t, code, extra = {}) {
  const event = code === 'joinStart' ? 'joinStart' : 'gameSync';
  for (const userId of recipients(t, extra.playedBy)) {
    ctx.push({ service: SERVICE, path: SOCKET_PATH, userId }, event, envelope(wire(ctx, t, userId, code, extra)));
  }
}

function sendAll(ctx, t, pushes) {
  for (const p of pushes) pushTable(ctx, t, p.code, p.extra);
}

// ---- the table's clock

function clearTimer(ctx, t) {
  const h = timers.get(t.tableId);
  if (h) ctx.clearTimeout(SERVICE, h);
  timers.delete(t.tableId);
}

/**
 * Keeps at most one clock timer per table, worked out from the saved times, so it can be called
 * again at any point without lengthening a turn. Call it after each change of a deadline or of the
 * game state.
 */
function arm(ctx, t) {
  clearTimer(ctx, t);
  if (t.frozen || table.over(t)) return;
  // This test must come before the WAITING one: during the toss the game state is still WAITING
  // and startAt is already 0, so the deal would otherwise get no timer.
  if (t.dealAt) {
    timers.set(t.tableId, ctx.setTimeout(SERVICE, () => step(ctx, t.tableId, 'deal'), Math.max(0, t.dealAt - ctx.now())));
    return;
  }
  if (t.gameState === GAME.WAITING) {
    // A startAt of 0 means that some seat has not joined yet; joinGame sets it.
    if (!t.startAt) return;
    timers.set(t.tableId, ctx.setTimeout(SERVICE, () => step(ctx, t.tableId, 'start'), Math.max(0, t.startAt - ctx.now())));
    return;
  }
  if (t.deadline) timers.set(t.tableId, ctx.setTimeout(SERVICE, () => step(ctx, t.tableId, 'deadline'), Math.max(0, t.deadline - ctx.now())));
  scheduleBots(ctx, t);
}

/**
 * Takes the table's id and looks the table up when the timer fires, so one that has been removed
 * or frozen since is left alone. The pushes go out before arm sets the timer for the next
 * deadline.
 */
function step(ctx, tableId, what) {
  const t = tableOf(ctx, tableId);
  if (!t || t.frozen) return;
  timers.delete(tableId);
  const now = ctx.now();
  let pushes = [];
  if (what === 'start') {
    t.startAt = 0;
    pushes = table.toss(t, Math.random);
    // The toss time lets the screen show the toss; brisk pacing deals while it still runs.
    t.dealAt = now + (ctx.brisk() ? 0 : t.times.toss);
  } else if (what === 'deal') {
    t.dealAt = 0;
    pushes = table.deal(t, now, Math.random);
  } else if (t.gameState === GAME.ROUND) {
    // The pause between two deals has run out, so the next deal begins.
    pushes = table.deal(t, now, Math.random);
  } else if (t.gameState === GAME.RUNNING) {
    // A deadline in START or PICKED belongs to one player's turn; in FINISH or DECLARE it belongs
    // to everyone who still has to declare.
    pushes = t.turnState === table.TURN.START || t.turnState === table.TURN.PICKED ? table.skipTurn(t, now) : table.declareTimeOut(t, now);
  }
  sendAll(ctx, t, pushes);
  ctx.changed();
  arm(ctx, t);
}

// ---- bots

const botTimers = new Map();

function scheduleBots(ctx, t) {
  // One bot move is pending per table at a time. arm does not cancel it, which is why think looks
  // the table up again and botMove reads the turn afresh.
  if (botTimers.get(t.tableId)) return;
  if (t.gameState !== GAME.RUNNING) return;
  // After a finish any bot that has not declared must act, whoever's turn it was; before that only
  // the bot on turn does.
  const waiting = t.turnState === table.TURN.FINISH || t.turnState === table.TURN.DECLARE
    ? t.seats.some((s) => s.bot && s.pState === PLAYER.PLAYING && !s.declared)
    : t.seats[t.currentTurnIndex]?.bot && t.seats[t.currentTurnIndex].pState === PLAYER.PLAYING;
  if (!waiting || t.botsPaused) return;
  const think = () => {
    // The entry has to go first, or the arm call at the end would find it and schedule no further
    // bot move.
    botTimers.delete(t.tableId);
    const live = tableOf(ctx, t.tableId);
    if (!live || live.frozen) return;
    // A failed move is only reported; arm still runs afterwards, so the table's clock goes on.
    try {
      botMove(ctx, live);
    } catch (e) {
      ctx.notice?.(`rummy bot move failed: ${e.stack || e}`);
    }
    ctx.changed();
    arm(ctx, live);
  };
  // A table's own botThinkMs, 0 included, replaces the shared thinking time.
  botTimers.set(t.tableId, t.botThinkMs !== undefined ? ctx.setTimeout(SERVICE, think, t.botThinkMs) : ctx.bots.think(SERVICE, think));
}

function botMove(ctx, t) {
  const now = ctx.now();
  if (t.turnState === table.TURN.FINISH || t.turnState === table.TURN.DECLARE) {
    // One bot declares per call; the arm call in think then schedules the next one.
    const seat = t.seats.find((s) => s.bot && s.pState === PLAYER.PLAYING && !s.declared);
    if (seat) sendAll(ctx, t, table.declare(t, seat, table.bots.meldsOf(seat.cards), now));
    return;
  }
  const seat = t.seats[t.currentTurnIndex];
  if (!seat?.bot) return;
  // botFinish holds an order for a bot by user id: "leave" exits, "wrong" finishes at once, and
  // "valid" waits for a finishing card. Any other non-empty order keeps the bot from finishing.
  const order = t.botFinish[seat.userId];
  if (order === 'leave') {
    delete t.botFinish[seat.userId];
    sendAll(ctx, t, table.leave(t, seat, PLAYER.EXIT, now));
    return;
  }
  const from = order ? 'closed' : table.bots.wantsOpen(seat.cards, t.open[0], t.turnCount) ? 'open' : 'closed';
  sendAll(ctx, t, table.draw(t, seat, from).pushes);
  // draw has just appended its card to the hand, so for "wrong" the last card is the one drawn and
  // the bot finishes with the hand it held before.
  const finishing = order === 'wrong' ? seat.cards[seat.cards.length - 1] : table.bots.finishingCard(seat.cards);
  if (finishing && (order === 'wrong' || order === 'valid' || !order)) {
    delete t.botFinish[seat.userId];
    sendAll(ctx, t, table.finish(t, seat, finishing.id, now));
    return;
  }
  sendAll(ctx, t, table.discard(t, seat, table.bots.discardOf(seat.cards).id, now).pushes);
}

// ---- opening and requests

// options as table.create takes them, with seats [{userId, name}] of people and `bots` (how many bot seats).
function openTable(ctx, options = {}) {
  const s = section(ctx);
  const people = (options.seats || []).map((p) => ({ userId: String(p.userId), name: p.name || ctx.players.get(p.userId)?.name || String(p.userId) }));
  // Bots fill the seats after the people, one by default; the people's ids are passed along to
  // pick.
  const botSeats = ctx.bots.pick(Number(options.bots ?? 1), people.map((p) => p.userId)).map((b) => ({ userId: b.id, name: b.name, bot: true }));
  if (people.length + botSeats.length < 2) throw new table.Refused('a table needs two seats at least');
  const tableId = String(options.tableId || `rt-${s.nextTable++}`);
  const t = table.create({ ...options, tableId, roomId: s.nextRoomId++, seats: [...people, ...botSeats] });
  // Counts how many joinGame requests are answered with status 7 before the table accepts one.
  t.notReadyFor = Number(options.notReadyFor ?? 0);
  if (options.botThinkMs !== undefined) t.botThinkMs = Number(options.botThinkMs);
  s.tables[tableId] = t;
  ctx.changed();
  return { tableId, roomId: t.roomId, serverIp: ctx.addressOf(SERVICE) };
}

function forceStatus(ctx, { event, status, errorMessage = '', userId = null, times = 1 }) {
  if (!FORCEABLE.has(event)) throw new table.Refused(`the status of ${event} cannot be forced`);
  // Rules are kept in the order added. A null userId matches every player, and a times that is 0
  // or not a number becomes 1.
  section(ctx).statusRules.push({ event, status: Number(status), errorMessage, userId, times: Number(times) || 1 });
}

function takeStatusRule(ctx, event, userId) {
  const list = section(ctx).statusRules;
  const i = list.findIndex((r) => r.event === event && (r.userId === null || String(r.userId).toLowerCase() === String(userId).toLowerCase()));
  if (i < 0) return null;
  const rule = list[i];
  rule.times -= 1;
  if (rule.times <= 0) list.splice(i, 1);
  return rule;
}

const idOf = (payload) => payload.tableId ?? payload.gameId;

// One request: finds the table and the seat, answers a forced status first, runs the handler, sends its pushes after the ack.
function request(ctx, event, payload, socket) {
  const fn = handlers.get(event);
  if (!fn) return undefined;
  if (payload === null || typeof payload !== 'object' || Array.isArray(payload)) return envelope(null, 400, 'The request needs a JSON object');
  const userId = socket.player?.id;
  // A forced status is answered before the handler is reached, so the table stays as it was, and
  // each such answer uses up one of the rule's times.
  const forced = FORCEABLE.has(event) ? takeStatusRule(ctx, event, userId) : null;
  if (forced) return envelope(null, forced.status, forced.errorMessage);
  const t = tableOf(ctx, idOf(payload));
  const seat = t ? table.seatOf(t, userId) : null;
  try {
    const { reply, pushes = [] } = fn(ctx, t, seat, payload, socket);
    // setImmediate lets the reply be returned first. The handler has already changed the table by
    // then, so the pushes show the new state.
    if (t && pushes.length > 0) setImmediate(() => { sendAll(ctx, t, pushes); ctx.changed(); });
    if (t) arm(ctx, t);
    return reply;
  } catch (e) {
    // A refusal from the table's rules becomes a normal reply with its status and message; any
    // other error is passed on to the caller.
    if (e instanceof table.Refused) return envelope(null, e.status, e.message);
    throw e;
  }
}

function needTable(t, seat) {
  if (!t) throw new table.Refused('No such table', 400);
  if (!seat) throw new table.Refused('You are not at this table', 400);
}

handle('joinGame', (ctx, t, seat) => {
  if (!t || !seat) return { reply: envelope(null, 400, 'No table found') };
  if (t.notReadyFor > 0) {
    t.notReadyFor -= 1;
    return { reply: envelope(null, 7, 'Table not ready') };
  }
  if (table.over(t)) return { reply: envelope(wire(ctx, t, seat.userId, 'joinGame')) };
  // A player who comes back to a game under way gets the current table and causes no joinStart
  // push.
  if (t.gameState !== GAME.WAITING) return { reply: envelope(wire(ctx, t, seat.userId, 'gameSync')) };
  seat.joined = true;
  // Bots are created as joined, so the last person to join sets the start time; request then arms
  // the timer for it.
  if (!t.startAt && t.seats.every((s) => s.joined)) t.startAt = ctx.now() + t.times.start;
  return { reply: envelope(wire(ctx, t, seat.userId, 'joinGame')), pushes: [{ code: 'joinStart', extra: {} }] };
});

handle('gameSync', (ctx, t, seat) => {
  needTable(t, seat);
  return { reply: envelope(wire(ctx, t, seat.userId, 'gameSync')) };
});

handle('gameEntry', (ctx, t, seat) => ({ reply: envelope(t && seat ? wire(ctx, t, seat.userId, 'gameEntry') : null) }));

// The seat stays: its turns time out.
handle('appDisconnect', (ctx, t, seat, payload) => {
  if (seat) seat.leftWith = String(payload.reason ?? '');
  return { reply: envelope(null) };
});

handle('drawCard', (ctx, t, seat, payload) => {
  needTable(t, seat);
  const { card, pushes } = table.draw(t, seat, payload.from);
  // The card drawn from the closed stack is named only in this reply; the push to the table tells
  // just which stack was used.
  return { reply: envelope(wire(ctx, t, seat.userId, 'draw', { card: payload.from === 'open' ? null : card, playedBy: seat.userId })), pushes };
});

handle('discardCard', (ctx, t, seat, payload) => {
  needTable(t, seat);
  const { card, pushes } = table.discard(t, seat, payload.cardId, ctx.now());
  return { reply: envelope(wire(ctx, t, seat.userId, 'discard', { card, playedBy: seat.userId, changeTurn: true })), pushes };
});

handle('finish', (ctx, t, seat, payload) => {
  needTable(t, seat);
  const pushes = table.finish(t, seat, payload.cardId, ctx.now());
  return { reply: envelope(wire(ctx, t, seat.userId, 'finish', { playedBy: seat.userId })), pushes };
});

handle('declare', (ctx, t, seat, payload) => {
  needTable(t, seat);
  const pushes = table.declare(t, seat, payload.melds, ctx.now());
  // If this was the last declaration, the deal is already settled here and the reply carries the
  // result.
  return { reply: envelope(wire(ctx, t, seat.userId, 'declare', { playedBy: seat.userId })), pushes };
});

handle('exitGame', (ctx, t, seat) => {
  needTable(t, seat);
  const pushes = table.leave(t, seat, PLAYER.EXIT, ctx.now());
  // The reply reuses the exit push's extra, so changeTurn is the same in both. leave returns no
  // push for a seat that is already out, hence the fallback.
  const own = pushes.shift();
  return { reply: envelope(wire(ctx, t, seat.userId, 'exitGame', own?.extra || { playedBy: seat.userId })), pushes: own ? [own, ...pushes] : pushes };
});

// The socket module's events for these requests: each answers through `request`.
function socketEvents(...events) {
  return Object.fromEntries(events.map((event) => [event, (payload, socket, ctx) => request(ctx, event, payload, socket)]));
}

// On every (re)start: the tables' clocks and bots come back from their saved deadlines.
function start(ctx) {
  timers.clear();
  botTimers.clear();
  // A deadline that passed while the server was down gives a delay of 0, so its step runs right
  // away.
  for (const t of Object.values(section(ctx).tables)) arm(ctx, t);
}

module.exports = {
  SERVICE, SOCKET_PATH, handle, handlers, section, tableOf, envelope, wire, pushTable, sendAll, arm, openTable, forceStatus, request, needTable, socketEvents, start,
};
