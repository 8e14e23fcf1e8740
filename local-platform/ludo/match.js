'use strict';
// One Ludo board refereed by the server: seats and joining, the start, turns with the server's dice,
// moves and captures, the turn clock with its skips, the moves left and the match clock with its last
// round, bots, leaving, and the end with ranks, scores and prizes.
//
// Time comes from the injected clock; every change is announced through `onPush(event, state)` with the
// match state as the players receive it (null for a push without payload). The socket layer wraps it.

const crypto = require('node:crypto');
const g = require('./geometry');
const rules = require('./rules');
const { Dice, memoryFixtures } = require('./dice');
const bots = require('./bots');

// The rules a board is refereed by. Another game on the same turn machinery (Snake and Ladder) passes its
// own referee of this shape in `deps.referee`.
const LUDO_REFEREE = Object.freeze({
  PAWNS: g.PAWNS,
  SIX: rules.SIX,
  seatPositions: g.seatPositions,
  colorOf: g.colorOf,
  startStack: () => Array(g.PAWNS).fill(g.BASE),
  canMove: (player, pawnIndex, roll) => rules.landing(player.pawnStack[pawnIndex], roll) !== null,
  movablePawns: rules.movablePawns,
  applyMove: rules.applyMove,
  allHome: rules.allHome,
  inPlay: rules.inPlay,
  nextInPlay: rules.nextInPlay,
  rankPlayers: rules.rankPlayers,
  refreshScore(p) {
    p.pawnScore = p.pawnStack.map((pos) => (pos === g.HOME ? g.HOME_STEP : Math.max(0, pos)));
    p.score = rules.score(p);
  },
  choosePawn: bots.choosePawn,
  botNames: bots.BOT_NAMES,
});

const GAME_STATE = Object.freeze({ WAITING: 1, RUNNING: 2, FINISHED: 3, DESTROYED: 4 });
const PHASE = Object.freeze({ ROLL_DICE: 1, MOVE_PAWN: 2 });
const SKIP_REASON = Object.freeze({ TIME_OUT: 1, THIRD_SIX: 2 });
const { PLAYER_STATE } = rules;
const MAX_SKIPS = 3;
const MAX_SIXES = 3;
const DEFAULT_MOVES_PER_SEAT = 25;
// How long the players' screens are busy after a push: the board loading at the start, the dice
// rolling, the 1.5 s before a passed turn shows, a pawn's walk (and a captured pawn's walk back).
const BOT_MARGIN_MS = 500; // a bot never lets its turn run out
const PACE_MS = Object.freeze({ start: 2000, roll: 600, turnChange: 2000, perSquare: 250, capture: 1500 });

const DEFAULTS = Object.freeze({
  capacity: 2,
  bots: 0,
  turnTime: 15000,
  gameTime: 600000,
  moves: null, // turns in the match; null gives 25 per seat
  contestType: 1,
  ja: 0,
  wa: 0,
  prizeBreakup: null, // [{wf, wt, wa}]; null pays `wa` to rank 1
  isTournament: false,
  isMegaContest: false,
  round: 0,
  tournamentId: '',
  isFinalRound: false,
  nextRoundStartIn: 0,
  syncAfter: 3000,
  preStartMs: 1500,
  botThinkMs: 1000,
  clientPace: true, // bots wait for what the players' screens are still showing; players' turns allow for it
                    // (never while the stand-in's pacing is brisk: deps.brisk)
  waitMs: 60000,
  botFillMs: null,
  debugDice: false,
  notReadyFor: 0,
});

function newId() {
  return crypto.randomBytes(12).toString('hex');
}

class RefusedError extends Error {
  constructor(status, message) {
    super(message);
    this.status = status;
  }
}

class LudoMatch {
  // options: DEFAULTS plus `boardId`, `roomId` and `seats` (users reserved a seat: {userId, name,
  // avatarId, imgUrl}); deps: { clock, random, fixtures (fixed dice), bots (the players bots play as:
  // [{userId, name}]), onPush }.
  constructor(options = {}, deps = {}) {
    this.options = { ...DEFAULTS, ...options };
    const o = this.options;
    LudoMatch.check(o);
    if (o.moves == null) o.moves = DEFAULT_MOVES_PER_SEAT * o.capacity;
    if (o.prizeBreakup == null) o.prizeBreakup = [{ wf: 1, wt: 1, wa: o.wa }];
    this.referee = deps.referee || LUDO_REFEREE;
    this.clock = deps.clock;
    this.onPush = deps.onPush || (() => {});
    this.brisk = deps.brisk || (() => false);
    this.random = deps.random || Math.random;
    this.fixtures = deps.fixtures || memoryFixtures();
    this.botPool = deps.bots || [];
    this.timers = {};

    this.boardId = o.boardId || newId();
    this.dice = new Dice(this.random, this.fixtures, this.boardId);
    this.roomId = o.roomId ?? 100000 + Math.floor(this.random() * 900000);
    this.state = GAME_STATE.WAITING;
    const reserved = [...(o.seats || [])];
    this.seats = this.seatPositions(o.capacity).map((pos) => ({ pos, reservedFor: null, player: null }));
    for (const seat of this.seats) {
      const user = reserved.shift();
      if (user) seat.reservedFor = user.userId;
    }
    this.notReadyLeft = o.notReadyFor;
    this.gameStartTime = 0;
    this.turnIndex = this.seats[0].pos;
    this.phase = PHASE.ROLL_DICE;
    this.rolledValues = [];
    this.rolledThisTurn = false;
    this.sixCount = 0;
    this.turnStartedAt = 0;
    this.clockEndsAt = 0;
    this.gameTurnRemaining = o.moves;
    this.lastRound = null; // positions still to move once the match clock has run out
    this.step = LudoMatch.emptyStep();
    this.playedBy = '';
    this.waitingSince = null;
    this.leaving = null; // the player whose leaving the next "exitGame" announces

    for (let i = 0; i < o.bots; i++) this.addBot();
    if (this.isFull()) this.arm('preStart', 0, () => this.preStart());
  }

  // Board options of the wrong kind would make timers fire at once or seats vanish: refuse them.
  static check(o) {
    for (const [key, fallback] of Object.entries(DEFAULTS)) {
      const value = o[key];
      if (value == null || fallback == null) continue;
      if (typeof fallback === 'number' && !(Number.isFinite(value) && value >= 0)) throw new Error(`${key} must be a number of 0 or more`);
      if (typeof fallback === 'boolean' && typeof value !== 'boolean') throw new Error(`${key} must be true or false`);
      if (typeof fallback === 'string' && typeof value !== 'string') throw new Error(`${key} must be a text`);
    }
    if (o.moves != null && !(Number.isInteger(o.moves) && o.moves > 0)) throw new Error('moves must be a whole number above 0');
    if (o.botFillMs != null && !(Number.isFinite(o.botFillMs) && o.botFillMs >= 0)) throw new Error('botFillMs must be a number of 0 or more');
    if (o.seats != null && !(Array.isArray(o.seats) && o.seats.every((u) => u && typeof u.userId === 'string'))) {
      throw new Error('seats must be a list of {userId}');
    }
    if (o.prizeBreakup != null && !(Array.isArray(o.prizeBreakup) && o.prizeBreakup.every((r) => r && Number.isFinite(r.wf) && Number.isFinite(r.wt) && Number.isFinite(r.wa)))) {
      throw new Error('prizeBreakup must be a list of {wf, wt, wa}');
    }
  }

  // The seat positions of a board of this capacity, the referee's (a variant may seat its players elsewhere).
  seatPositions(capacity) {
    return this.referee.seatPositions(capacity);
  }

  static emptyStep() {
    return { move: null, kill: null, skip: null, changeTurn: false };
  }

  // --- seats and joining -------------------------------------------------------------------------

  get players() {
    return this.seats.filter((s) => s.player).map((s) => s.player);
  }

  playerOf(userId) {
    return this.players.find((p) => p.userId === userId) || null;
  }

  isFull() {
    return this.seats.every((s) => s.player);
  }

  isReady() {
    return this.notReadyLeft <= 0;
  }

  seatPlayer(seat, user, bot) {
    seat.player = {
      id: newId(),
      userId: user.userId,
      name: user.name || user.userId,
      avatarId: user.avatarId || '',
      color: this.referee.colorOf(seat.pos),
      pos: seat.pos,
      pawnStack: this.referee.startStack(),
      pawnScore: [0, 0, 0, 0],
      skip: 0,
      state: PLAYER_STATE.WAITING,
      rank: 0,
      score: 0,
      prize: 0,
      imgUrl: user.imgUrl || '',
      spinWheelData: null,
      bot,
      captures: 0,
    };
    return seat.player;
  }

  addBot() {
    const seat = this.seats.find((s) => !s.player && !s.reservedFor);
    if (!seat) return null;
    const taken = new Set(this.players.map((p) => p.userId));
    const user = this.botPool.find((b) => !taken.has(b.userId))
      || { userId: `bot-${newId().slice(0, 8)}`, name: this.referee.botNames[seat.pos] };
    return this.seatPlayer(seat, user, true);
  }

  // A player asks to join ("joinGame"). Returns the state, or throws RefusedError (7 not ready yet,
  // 9 board cancelled, 400 refused).
  join(user, waitMs = 0) {
    if (!this.isReady()) {
      this.notReadyLeft -= 1;
      throw new RefusedError(7, 'Game is not ready yet');
    }
    if (this.state === GAME_STATE.DESTROYED) throw new RefusedError(9, 'Game Cancelled');
    if (this.playerOf(user.userId)) return this.wire();
    if (this.state !== GAME_STATE.WAITING) throw new RefusedError(400, 'Game already started');
    const seat = this.seats.find((s) => !s.player && s.reservedFor === user.userId)
      || this.seats.find((s) => !s.player && !s.reservedFor);
    if (!seat) throw new RefusedError(400, 'Game is full');
    this.seatPlayer(seat, user, false);
    if (this.waitingSince === null) {
      this.waitingSince = this.clock.now();
      const wait = waitMs > 0 ? waitMs : this.options.waitMs;
      this.arm('waiting', wait, () => this.waitingTimedOut());
      if (this.options.botFillMs != null) this.arm('botFill', this.options.botFillMs, () => this.fillWithBots());
    }
    // The join's acknowledgement goes out first; the announcement follows.
    if (this.isFull()) this.arm('preStart', 0, () => this.preStart());
    return this.wire();
  }

  fillWithBots() {
    if (this.state !== GAME_STATE.WAITING) return;
    while (this.addBot());
    if (this.isFull()) this.preStart();
  }

  waitingTimedOut() {
    if (this.state !== GAME_STATE.WAITING || this.isFull()) return;
    this.state = GAME_STATE.DESTROYED;
    this.cancelAll();
    this.onPush('onWaitingTimeout', null);
  }

  preStart() {
    if (this.state !== GAME_STATE.WAITING || this.timers.start) return;
    this.disarm('waiting');
    this.disarm('botFill');
    this.onPush('preStartGame', this.wire());
    this.arm('start', this.options.preStartMs, () => this.start());
  }

  start() {
    this.state = GAME_STATE.RUNNING;
    this.gameStartTime = this.clock.now();
    for (const p of this.players) p.state = PLAYER_STATE.PLAYING;
    this.clockEndsAt = this.gameStartTime + this.options.gameTime;
    this.arm('clock', this.options.gameTime, () => this.clockRanOut());
    this.step = LudoMatch.emptyStep();
    this.beginTurn(this.seats[0].pos);
    this.onPush('startGame', this.wire());
    this.scheduleBot();
  }

  // --- turns ---------------------------------------------------------------------------------------

  onTurn() {
    return this.players.find((p) => p.pos === this.turnIndex);
  }

  beginTurn(pos, keepSixes = false) {
    this.turnIndex = pos;
    this.phase = PHASE.ROLL_DICE;
    this.rolledThisTurn = false;
    if (!keepSixes) this.sixCount = 0;
    this.turnStartedAt = this.clock.now();
    // A player's screen starts the turn's clock only once it has shown what came before (the board
    // loading, the pause before a passed turn shows, a pawn's walk): a tap in the last second it shows
    // must still count, so a player's turn runs out that much later. Bots keep to the bare turn time.
    const player = this.onTurn();
    const grace = this.pacedForScreens() && player && !player.bot ? this.clientPace() : 0;
    this.arm('turn', this.options.turnTime + grace, () => this.turnTimedOut());
  }

  scheduleBot() {
    this.disarm('bot');
    const player = this.onTurn();
    if (this.state !== GAME_STATE.RUNNING || !player || !player.bot) return;
    const wait = this.options.botThinkMs + (this.pacedForScreens() ? this.clientPace() : 0);
    const turnLeft = this.turnStartedAt + this.options.turnTime - this.clock.now();
    this.arm('bot', Math.max(0, Math.min(wait, turnLeft - BOT_MARGIN_MS)), () => this.botAct());
  }

  // Brisk pacing: bots and the turn clock keep to server time, so pushes land while a screen still animates.
  pacedForScreens() {
    return this.options.clientPace && !this.brisk();
  }

  clientPace() {
    const { move, kill, changeTurn } = this.step;
    if (move) return PACE_MS.perSquare * move.diceValue + (kill ? PACE_MS.capture : 0);
    if (changeTurn) return PACE_MS.turnChange;
    return this.rolledThisTurn ? PACE_MS.roll : PACE_MS.start;
  }

  botAct() {
    const bot = this.onTurn();
    if (this.state !== GAME_STATE.RUNNING || !bot || !bot.bot) return;
    if (this.phase === PHASE.ROLL_DICE) this.roll(bot.userId);
    else this.move(bot.userId, this.referee.choosePawn(this.players, bot.pos, this.rolledValues[0]));
  }

  requireTurn(userId, phase) {
    if (this.state !== GAME_STATE.RUNNING) throw new RefusedError(400, 'Game is not running');
    const player = this.playerOf(userId);
    if (!player || player.state !== PLAYER_STATE.PLAYING) throw new RefusedError(400, 'Not a player of this game');
    if (player.pos !== this.turnIndex) throw new RefusedError(400, 'Not your turn');
    if (this.phase !== phase) throw new RefusedError(400, phase === PHASE.ROLL_DICE ? 'Move a pawn first' : 'Roll the dice first');
    return player;
  }

  // "rollDice": the server draws the value; `wanted` is honoured only on boards that allow test dice.
  roll(userId, wanted = 0) {
    const player = this.requireTurn(userId, PHASE.ROLL_DICE);
    const value = this.options.debugDice && Number.isInteger(wanted) && wanted >= 1 && wanted <= 6
      ? wanted : this.dice.next(userId);
    this.step = LudoMatch.emptyStep();
    this.playedBy = userId;
    this.rolledValues = [value];
    this.rolledThisTurn = true;
    this.sixCount = value === this.referee.SIX ? this.sixCount + 1 : 0;

    if (this.sixCount === MAX_SIXES) {
      this.step.skip = { turnIndex: player.pos, reason: SKIP_REASON.THIRD_SIX };
      this.passTurnAndPush('rollDice');
    } else if (this.referee.movablePawns(player, value).length === 0) {
      this.passTurnAndPush('rollDice');
    } else {
      this.phase = PHASE.MOVE_PAWN;
      this.onPush('rollDice', this.wire());
      this.scheduleBot();
    }
    return this.wire();
  }

  // "movePawn": moves the pawn by the turn's roll.
  move(userId, pawnIndex) {
    const player = this.requireTurn(userId, PHASE.MOVE_PAWN);
    const roll = this.rolledValues[0];
    if (!Number.isInteger(pawnIndex) || pawnIndex < 0 || pawnIndex >= this.referee.PAWNS
      || !this.referee.canMove(player, pawnIndex, roll)) {
      throw new RefusedError(400, 'That pawn cannot move');
    }
    this.step = LudoMatch.emptyStep();
    this.playedBy = userId;
    const result = this.referee.applyMove(this.players, player.pos, pawnIndex, roll);
    this.step.move = { isValid: true, playerPos: player.pos, pawnIndex, diceValue: roll };
    if (result.moveType) this.step.move.moveType = result.moveType;
    this.step.kill = result.kill;
    this.rolledValues = [];
    this.refreshScores();

    if (this.referee.allHome(player)) {
      this.phase = PHASE.ROLL_DICE;
      this.onPush('movePawn', this.wire());
      this.finish('gameEnd', player.pos);
    } else if (result.extraTurn) {
      this.beginTurn(player.pos, true);
      this.onPush('movePawn', this.wire());
      this.scheduleBot();
    } else {
      this.passTurnAndPush('movePawn');
    }
    return this.wire();
  }

  turnTimedOut() {
    const player = this.onTurn();
    if (this.state !== GAME_STATE.RUNNING || !player) return;
    // A roll push without a value is not shown, so a missed turn carries the turn's roll or a fresh draw.
    const shown = this.rolledThisTurn ? this.rolledValues[0] : this.dice.draw();
    this.step = LudoMatch.emptyStep();
    this.playedBy = player.userId;
    this.rolledValues = [shown];
    player.skip += 1;
    this.step.skip = { turnIndex: player.pos, reason: SKIP_REASON.TIME_OUT };
    if (player.skip >= MAX_SKIPS) {
      player.state = PLAYER_STATE.AUTOEXIT;
      this.leftPlay(player);
    }
    if (player.state === PLAYER_STATE.AUTOEXIT) {
      const ended = this.passTurn();
      this.onPush('rollDice', this.wire());
      this.announceExit(ended, player.userId);
    } else {
      this.passTurnAndPush('rollDice');
    }
  }

  // The turn passes to the next seat in play. Returns true when that ends the match (moves used up,
  // last round played, nobody left to move).
  passTurn() {
    this.step.changeTurn = true;
    this.phase = PHASE.ROLL_DICE;
    this.sixCount = 0;
    this.gameTurnRemaining = Math.max(0, this.gameTurnRemaining - 1);
    const next = this.referee.nextInPlay(this.players, this.turnIndex);
    if (this.lastRound) this.lastRound = this.lastRound.filter((pos) => pos !== this.turnIndex);
    if (next === null || this.gameTurnRemaining === 0 || (this.lastRound && this.lastRound.length === 0)) {
      this.disarm('turn');
      this.disarm('bot');
      return true;
    }
    this.beginTurn(next);
    return false;
  }

  passTurnAndPush(event) {
    const ended = this.passTurn();
    this.onPush(event, this.wire());
    if (ended) this.finish('gameEnd');
    else this.scheduleBot();
  }

  // --- leaving ------------------------------------------------------------------------------------

  // "exitGame": the player leaves for good. Before the start the seat is freed again.
  exit(userId) {
    const player = this.playerOf(userId);
    if (!player) throw new RefusedError(400, 'Not a player of this game');
    if (this.state === GAME_STATE.WAITING) {
      player.state = PLAYER_STATE.EXIT;
      this.leaving = userId;
      this.onPush('exitGame', this.wire());
      this.leaving = null;
      const seat = this.seats.find((s) => s.player === player);
      seat.player = null;
      seat.reservedFor = null;
      this.disarm('preStart');
      this.disarm('start');
      return this.wire();
    }
    if (this.state !== GAME_STATE.RUNNING || !this.referee.inPlay(player)) return this.wire();
    const onTurn = player.pos === this.turnIndex;
    player.state = PLAYER_STATE.EXIT;
    this.leftPlay(player);
    this.step = LudoMatch.emptyStep();
    this.playedBy = userId;
    const ended = onTurn ? this.passTurn() : false;
    this.announceExit(ended, userId);
    return this.wire();
  }

  leftPlay(player) {
    if (this.lastRound) this.lastRound = this.lastRound.filter((pos) => pos !== player.pos);
  }

  // Pushes "exitGame"; with one player left in play that push is also the end of the match.
  announceExit(turnEndedMatch, userId) {
    const last = this.players.filter(this.referee.inPlay).length <= 1;
    if (last) this.close();
    this.leaving = userId;
    this.onPush('exitGame', this.wire());
    this.leaving = null;
    if (last) return;
    if (turnEndedMatch) this.finish('gameEnd');
    else this.scheduleBot();
  }

  // --- the end --------------------------------------------------------------------------------------

  clockRanOut() {
    if (this.state !== GAME_STATE.RUNNING || this.lastRound) return;
    this.clockEndsAt = this.clock.now();
    this.lastRound = this.stillToMove();
    this.step = LudoMatch.emptyStep();
    this.onPush('lastRound', this.wire());
  }

  // The match clock ends the match at the end of the current round, so every player has had as many
  // turns: the player on turn and the seats after it (each round opens with the lowest seat) move once more.
  stillToMove() {
    return this.players.filter(this.referee.inPlay).map((p) => p.pos).filter((pos) => pos >= this.turnIndex)
      .sort((a, b) => a - b);
  }

  endClockNow() {
    if (this.state !== GAME_STATE.RUNNING) return;
    this.disarm('clock');
    this.clockRanOut();
  }

  close(winnerPos = null) {
    this.state = GAME_STATE.FINISHED;
    this.phase = PHASE.ROLL_DICE;
    this.referee.rankPlayers(this.players, this.options.prizeBreakup, winnerPos);
    this.cancelAll();
  }

  finish(event, winnerPos = null) {
    this.step = LudoMatch.emptyStep();
    this.close(winnerPos);
    this.onPush(event, this.wire());
  }

  refreshScores() {
    for (const p of this.players) this.referee.refreshScore(p);
  }

  // --- timers ---------------------------------------------------------------------------------------

  arm(name, ms, fn) {
    this.disarm(name);
    const due = this.clock.now() + ms;
    this.timers[name] = { due, handle: this.clock.setTimer(() => { delete this.timers[name]; fn(); }, ms) };
  }

  disarm(name) {
    const t = this.timers[name];
    if (t) this.clock.clearTimer(t.handle);
    delete this.timers[name];
  }

  cancelAll() {
    for (const name of Object.keys(this.timers)) this.disarm(name);
  }

  // --- the state as the players see it ----------------------------------------------------------------

  wirePlayer(p) {
    const out = {
      id: p.id, userId: p.userId, name: p.name, avatarId: p.avatarId, color: p.color, pos: p.pos,
      pawnStack: [...p.pawnStack], pawnScore: [...p.pawnScore], skip: p.skip, state: p.state,
      rank: p.rank, score: p.score, prize: p.prize, imgUrl: p.imgUrl,
    };
    if (p.spinWheelData) out.spinWheelData = p.spinWheelData;
    return out;
  }

  wire() {
    const o = this.options;
    const now = this.clock.now();
    const running = this.state === GAME_STATE.RUNNING;
    const state = {
      _id: this.boardId,
      roomId: this.roomId,
      capacity: o.capacity,
      state: this.state,
      gameStartTime: this.gameStartTime,
      contestType: o.contestType,
      ja: o.ja,
      wa: o.wa,
      isTournament: o.isTournament,
      isMegaContest: o.isMegaContest,
      round: o.round,
      tournamentId: o.tournamentId,
      isFinalRound: o.isFinalRound,
      nextRoundStartIn: o.nextRoundStartIn,
      turnIndex: this.turnIndex,
      phase: this.phase,
      turnTime: o.turnTime,
      timeRemaining: running ? Math.max(0, this.turnStartedAt + o.turnTime - now) : 0,
      changeTurn: this.step.changeTurn,
      rolledValues: [...this.rolledValues],
      skip: this.step.skip,
      move: this.step.move,
      kill: this.step.kill,
      playedBy: this.playedBy,
      gameTime: o.gameTime,
      gameTimeRemaining: running ? Math.max(0, this.clockEndsAt - now) : (this.state === GAME_STATE.WAITING ? o.gameTime : 0),
      gameTurnRemaining: this.gameTurnRemaining,
      syncAfter: o.syncAfter,
      players: this.players.map((p) => this.wirePlayer(p)),
    };
    if (this.lastRound) {
      state.remainingPlayers = this.lastRound.map((pos) => this.wirePlayer(this.players.find((p) => p.pos === pos)));
    }
    return state;
  }

  // --- keeping the match across a restart ---------------------------------------------------------------

  // The saved fields as a view on the live match: JSON.stringify writes it out at once. A caller that keeps
  // the saved form (a restart) copies it through JSON, so the new match shares nothing with this one.
  toJSON() {
    const keep = { ...this };
    for (const k of ['clock', 'onPush', 'random', 'dice', 'fixtures', 'botPool', 'timers', 'referee']) delete keep[k];
    keep.timers = Object.fromEntries(Object.entries(this.timers).map(([k, t]) => [k, t.due]));
    return keep;
  }

  // Rebuilds a saved board and re-arms its timers at their saved due times.
  static restore(saved, deps) {
    const match = new this({ ...saved.options, boardId: saved.boardId, roomId: saved.roomId, bots: 0, seats: [] }, deps);
    match.cancelAll();
    const { timers, ...fields } = saved;
    Object.assign(match, fields);
    const actions = {
      preStart: () => match.preStart(),
      start: () => match.start(),
      waiting: () => match.waitingTimedOut(),
      botFill: () => match.fillWithBots(),
      turn: () => match.turnTimedOut(),
      clock: () => match.clockRanOut(),
      bot: () => match.botAct(),
    };
    const now = deps.clock.now();
    for (const [name, due] of Object.entries(timers || {})) {
      if (actions[name]) match.arm(name, Math.max(0, due - now), actions[name]);
    }
    return match;
  }
}

module.exports = { LudoMatch, LUDO_REFEREE, RefusedError, GAME_STATE, PHASE, SKIP_REASON, PLAYER_STATE, DEFAULTS };
