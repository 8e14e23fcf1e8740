"use strict";
// The casual game server (game ids 2 and 3): timed two-player boards whose score is the sum of each
// player's score events, an event counted once per (player, eventId). Boards live in ctx.state.casual,
// so a restart of the service or of the whole stand-in continues the same board.
const clock = require("../frame/clock");

const SERVICE = "casual";
const PATH = "/v1/game/socket.io/";
const STATE = { WAITING: 1, RUNNING: 2, FINISHED: 3, DESTROYED: 4 };
const PLAYER = { PLAYING: 2, WON: 3, LOST: 4, EXIT: 5 };

/**
 * Fills in only what is absent, so boards and counters from a restored state are kept and new ids
 * go on from where they stopped.
 */
function section(ctx) {
  const s = ctx.state[SERVICE] ??= {};
  s.boards ??= {};
  s.nextRoom ??= 500001;
  s.nextBoard ??= 1;
  s.scoreRules ??= [];
  return s;
}

function envelope(data, statusCode = 200, error = "") {
  return { data: data ?? null, error, msgUuid: `m-${clock.now()}-${Math.random().toString(36).slice(2, 8)}`, statusCode };
}

/**
 * The remaining time is worked out at the moment of the call: started at 10000 with a gameTime of
 * 60000, a board seen at 25000 has 45000 left. A waiting board shows its full time, an ended one
 * 0. Fields in extra come last and win over those of the same name.
 */
function wire(ctx, b, extra = {}) {
  const now = ctx.now();
  const remaining = b.state === STATE.RUNNING ? Math.max(0, b.startedAt + b.gameTime - now) : b.state === STATE.WAITING ? b.gameTime : 0;
  return {
    _id: b.boardId, roomId: b.roomId, state: b.state, contestType: b.contestType, ja: b.ja, gameTime: b.gameTime,
    gameTimeRemaining: remaining, syncAfter: 1000, isMegaContest: false, tournamentId: "", capacity: 2,
    players: b.players.map((p) => ({
      id: p.id, userId: p.userId, name: p.name, imgUrl: "", score: p.score, rank: p.rank, state: p.state, prize: p.prize, pos: p.pos,
      ...(p.spinWheelData ? { spinWheelData: p.spinWheelData } : {}),
    })),
    ...extra,
  };
}

function humans(b) {
  return b.players.filter((p) => !p.bot).map((p) => p.userId);
}

function push(ctx, b, event, payload) {
  for (const userId of humans(b)) ctx.push({ service: SERVICE, path: PATH, userId }, event, payload);
}

// Opens a board: {gameId 2|3, seats [{userId, name}], bots (0 or 1, default 1), gameTime ms, preStartMs, ja, wa, contestType}.
function openBoard(ctx, o = {}) {
  const s = section(ctx);
  if (![2, 3].includes(o.gameId)) throw Object.assign(new Error("gameId must be 2 or 3"), { status: 400 });
  const boardId = `casual-${s.nextBoard++}`;
  const b = {
    boardId, roomId: s.nextRoom++, gameId: o.gameId, state: STATE.WAITING, gameTime: o.gameTime ?? 60000, preStartMs: o.preStartMs ?? 300,
    ja: o.ja ?? 0, wa: o.wa ?? 0, contestType: o.contestType ?? 1, startedAt: 0, reserved: (o.seats || []).map((p) => ({ userId: p.userId, name: p.name })),
    players: [], counted: {}, received: [],
  };
  s.boards[boardId] = b;
  const bots = o.bots ?? 1;
  if (bots > 0) {
    // The bot is picked from those not named in the reserved seats. People are not seated here but
    // by "joinGame", so with the default bot the first person to join fills the board.
    const [bot] = ctx.bots.pick(1, b.reserved.map((p) => p.userId));
    if (bot) seat(b, { userId: bot.id, name: bot.name }, true);
  }
  ctx.changed();
  return { boardId, roomId: b.roomId, serverIp: ctx.addressOf(SERVICE) };
}

/**
 * The id suffix and pos are both the number of players before this one, so the first seat is 0 and
 * the second 1.
 */
function seat(b, user, bot = false) {
  b.players.push({ id: `${b.boardId}-${b.players.length}`, userId: user.userId, name: user.name, bot, score: 0, rank: 0, state: PLAYER.PLAYING, prize: 0, pos: b.players.length });
}

/**
 * Sets the timer for the board's next change from times stored on the board, not from the moment
 * of the call. After a restart only the rest is waited for: preStartAt 1000 and preStartMs 300
 * give 200 ms at 1100, and an overdue board gets 0.
 */
function arm(ctx, b) {
  if (b.state === STATE.WAITING && b.players.length === 2 && b.preStartAt) {
    ctx.setTimeout(SERVICE, () => start(ctx, b.boardId), Math.max(0, b.preStartAt + b.preStartMs - ctx.now()));
  }
  if (b.state === STATE.RUNNING) {
    // Events of the clock's last second still count. A clock set again (control API) outdates this timer.
    const clock = b.clock ?? 0;
    ctx.setTimeout(SERVICE, () => { if ((b.clock ?? 0) === clock) finish(ctx, b.boardId); }, Math.max(0, b.startedAt + b.gameTime + 1000 - ctx.now()));
  }
}

/**
 * The state check lets a repeated or late timer pass without effect. startedAt has to be set
 * before wire and arm, which both count from it.
 */
function start(ctx, boardId) {
  const b = section(ctx).boards[boardId];
  if (!b || b.state !== STATE.WAITING) return;
  b.state = STATE.RUNNING;
  b.startedAt = ctx.now();
  push(ctx, b, "startGame", envelope(wire(ctx, b)));
  arm(ctx, b);
  require("./lib/fruitBoards").startBot(ctx, b);
  require("./lib/knifeBoards").startBot(ctx, b);
  ctx.changed();
}

/**
 * Only a running board can finish, so ranks and prizes are settled once even if a timer fires
 * after a player has left.
 */
function finish(ctx, boardId) {
  const b = section(ctx).boards[boardId];
  if (!b || b.state !== STATE.RUNNING) return;
  b.state = STATE.FINISHED;
  // The higher score comes first; on a tie, the player who reached it earlier, so 30 points at
  // 5000 beat 30 at 8000. There is no draw. Sorting a copy keeps the players in seat order.
  const order = [...b.players].sort((x, y) => y.score - x.score || (x.reachedAt ?? 0) - (y.reachedAt ?? 0));
  order.forEach((p, i) => {
    p.rank = i + 1;
    p.state = i === 0 ? PLAYER.WON : PLAYER.LOST;
    // The pool goes to the winner of a coin contest; a free contest pays nothing.
    p.prize = i === 0 && b.contestType === 2 ? b.wa : 0;
    if (b.spinOffers?.[p.userId]) p.spinWheelData = b.spinOffers[p.userId];
  });
  push(ctx, b, "gameEnd", envelope(wire(ctx, b)));
  ctx.changed();
}

/**
 * The payload's gameId holds a board id such as "casual-1" here, not the game number 2 or 3 that
 * openBoard takes.
 */
function boardOf(ctx, payload) {
  return section(ctx).boards[String(payload?.gameId ?? "")];
}

function joinGame(payload, socket, ctx) {
  const b = boardOf(ctx, payload);
  if (!b) return envelope(null, 400, "Game not found");
  const userId = socket.player.id;
  // A player already seated skips the checks and gets the current view in whatever state the board
  // is, which is how a reconnecting client resumes.
  if (!b.players.some((p) => p.userId === userId)) {
    if (b.state !== STATE.WAITING || b.players.length >= 2) return envelope(null, 400, "Game is full");
    seat(b, { userId, name: socket.player.name });
    if (b.players.length === 2) {
      // arm starts the countdown only when preStartAt is set, so this comes before it.
      b.preStartAt = ctx.now();
      setImmediate(() => push(ctx, b, "preStartGame", envelope(wire(ctx, b))));
      arm(ctx, b);
    }
  }
  return envelope(wire(ctx, b));
}

function gameSync(payload, socket, ctx) {
  const b = boardOf(ctx, payload);
  const seated = b?.players.some((p) => p.userId === socket.player.id);
  // A waiting board the player may still join (a connection asks before its "joinGame"): no state yet, no refusal.
  if (b && !seated && b.state === STATE.WAITING && b.players.length < 2) return envelope(null, 7, "Not joined yet");
  if (!b || !seated) return envelope(null, 400, "Game not found");
  return envelope(wire(ctx, b));
}

// A rule naming nobody is for the people's broadcasts, never the bot's.
function takeRule(ctx, userId, bot = false) {
  const s = section(ctx);
  // The first matching rule in list order applies. One with count 2 serves two events and is then
  // dropped; one without a count stays.
  const rule = s.scoreRules.find((r) => (r.userId ? r.userId === userId : !bot));
  if (!rule) return null;
  if (rule.count != null && --rule.count <= 0) s.scoreRules = s.scoreRules.filter((r) => r !== rule);
  return rule;
}

/**
 * Malformed events, and those for a board that is not running, are ignored without an answer. The
 * sender of a good one sees its result in the "updateScore" broadcast. received logs repeats too,
 * while the score counts them once.
 */
function updateScoreV2(payload, socket, ctx) {
  const b = boardOf(ctx, payload);
  const userId = socket.player.id;
  const player = b?.players.find((p) => p.userId === userId);
  if (!b || !player || b.state !== STATE.RUNNING || !Number.isInteger(payload.score) || !Number.isInteger(payload.eventId)) return undefined;
  b.received.push({ userId, score: payload.score, eventId: payload.eventId, boardId: payload.boardId ?? null, fromLocal: payload.fromLocal === true, at: ctx.now() });
  scoreEvent(ctx, b, player, payload.score, payload.eventId);
  return undefined;
}

// Counts a player's score event once per event id and broadcasts it (as the score rules bend it).
function scoreEvent(ctx, b, player, score, eventId) {
  const userId = player.userId;
  const seen = (b.counted[userId] ??= []);
  // A resent event adds nothing but is still broadcast: event 5 worth 10, sent twice, gives 10
  // points and two broadcasts. reachedAt moves only with counted events, since it decides ties.
  if (!seen.includes(eventId)) {
    seen.push(eventId);
    player.score += score;
    player.reachedAt = ctx.now();
  }
  // Rules bend only the broadcast. The score is already counted, and a "drop" rule uses up one of
  // its count as well.
  const rule = takeRule(ctx, userId, player.bot);
  const extra = { playedBy: userId, eventId };
  if (rule?.mode === "textEventId") extra.eventId = String(eventId);
  if (rule?.mode === "playedByCase") extra.playedBy = userId.toUpperCase();
  // The reply is built now, so a delayed broadcast carries the score and time left as of this
  // event, not as of sending.
  const reply = rule?.mode === "status400" ? envelope(null, 400, "Bad request") : envelope(wire(ctx, b, extra));
  const broadcast = () => push(ctx, b, "updateScore", reply);
  if (rule?.mode === "drop") return;
  if (rule?.mode === "delay") ctx.setTimeout(SERVICE, broadcast, rule.delayMs ?? 1000);
  else setImmediate(broadcast);
}

/**
 * Leaving a board that is not running changes nothing and just returns its view.
 */
function exitGame(payload, socket, ctx) {
  const b = boardOf(ctx, payload);
  if (!b) return envelope(null, 400, "Game not found");
  const player = b.players.find((p) => p.userId === socket.player.id);
  if (player && b.state === STATE.RUNNING) leave(ctx, b, player);
  return envelope(wire(ctx, b));
}

// A player leaves a running board: EXIT, the other WON (with the pool of a coin contest), "exitGame" pushed.
function leave(ctx, b, player) {
  // The one who leaves loses whatever the scores are. Setting FINISHED at once makes the clock's
  // pending finish return without effect.
  player.state = PLAYER.EXIT;
  b.state = STATE.FINISHED;
  for (const p of b.players) if (p !== player) { p.state = PLAYER.WON; p.rank = 1; p.prize = b.contestType === 2 ? b.wa : 0; }
  player.rank = 2;
  setImmediate(() => push(ctx, b, "exitGame", envelope(wire(ctx, b))));
  ctx.changed();
}

/**
 * Boards outlive a restart in the state but their timers do not, so each board is armed again
 * here.
 */
function startService(ctx) {
  for (const b of Object.values(section(ctx).boards)) {
    arm(ctx, b);
    require("./lib/fruitBoards").startBot(ctx, b);
    require("./lib/knifeBoards").startBot(ctx, b);
  }
  // Each ping sets the timer for the next, one every ten seconds, and names no user to push to.
  const ping = () => {
    ctx.push({ service: SERVICE, path: PATH }, "pingPong", { ts: ctx.now() });
    ctx.setTimeout(SERVICE, ping, 10000);
  };
  ctx.setTimeout(SERVICE, ping, 10000);
}

module.exports = {
  SERVICE, PATH, STATE, section, openBoard, finish, wire, arm, scoreEvent, leave,
  start: startService,
  events: {
    joinGame, gameSync, updateScoreV2, exitGame,
    gameEntry: () => envelope(null),
    appDisconnect: () => envelope(null),
    sendLogs: () => ({}),
  },
};
