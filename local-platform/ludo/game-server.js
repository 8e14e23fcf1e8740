'use strict';
// The Ludo game server's socket side: the requests a match client sends on the default namespace, their
// acknowledgements, and the pushes of every board to its players. Boards are refereed by LudoMatch;
// leagues keep the round records their players ask for.
//
// Acknowledgements go out before the pushes their request caused. Tests can withhold or delay the
// acknowledgement of an event, or force the status of the next replies (7, 8, 9, 400 on demand).

const crypto = require('node:crypto');
const { LudoMatch, RefusedError, GAME_STATE } = require('./match');
const { systemClock } = require('./clock');

const OK = 200;
const REFUSED = 400;
const BOARD_ROOM = (boardId) => `board:${boardId}`;
const STATE_EVENTS = new Set(['joinGame', 'gameSync']);

class LudoGameServer {
  // deps: { clock, random, log(line), record(entry), pingPongMs }
  constructor(deps = {}) {
    this.clock = deps.clock || systemClock;
    this.random = deps.random || Math.random;
    this.log = deps.log || (() => {});
    this.record = deps.record || (() => {});
    this.pingPongMs = deps.pingPongMs ?? 0;
    this.boards = new Map();
    this.leagues = new Map();
    this.ackRules = [];
    this.statusRules = [];
    this.namespaces = new Set();
    this.deferred = null;
    this.pingTimer = null;
  }

  // --- boards ---------------------------------------------------------------------------------------

  openBoard(options = {}) {
    const match = new LudoMatch(options, this.matchDeps(() => match));
    this.boards.set(match.boardId, match);
    return { boardId: match.boardId, roomId: match.roomId };
  }

  matchDeps(matchRef) {
    return {
      clock: this.clock,
      random: this.random,
      onPush: (event, state) => this.pushBoard(matchRef(), event, state),
    };
  }

  board(boardId) {
    const match = this.boards.get(boardId);
    if (!match) throw new Error(`no board ${boardId}`);
    return match;
  }

  // --- replies and pushes ---------------------------------------------------------------------------

  static envelope(data, statusCode = OK, error = '') {
    return { data, error, msgUuid: crypto.randomUUID(), statusCode };
  }

  subContest(data, gameId, statusCode = OK, error = null) {
    return { data, error, statusCode, gameId, timestamp: this.clock.now(), msgUuid: crypto.randomUUID() };
  }

  emitTo(room, event, payload) {
    for (const nsp of this.namespaces) {
      if (payload === undefined) nsp.to(room).emit(event);
      else nsp.to(room).emit(event, payload);
    }
  }

  pushBoard(match, event, state) {
    const send = () => {
      this.record({ push: event, boardId: match.boardId });
      this.emitTo(BOARD_ROOM(match.boardId), event, state === null ? undefined : LudoGameServer.envelope(state));
      if (state && state.state === GAME_STATE.FINISHED && match.options.tournamentId) this.announceMatchUpdate(match);
    };
    if (this.deferred) this.deferred.push(send);
    else send();
  }

  // Pushes any event to a board's players: a state event carries the board's current state.
  push(boardId, event, extra = {}) {
    const match = this.board(boardId);
    this.pushBoard(match, event, { ...match.wire(), ...extra });
  }

  // Tests: withhold (`withhold`) or delay (`delayMs`) the next `times` acknowledgements of `event`,
  // optionally only those of one user.
  holdAck(event, { userId = null, times = 1, delayMs = null } = {}) {
    this.ackRules.push({ event, userId, times, delayMs });
  }

  // Tests: answer the next `times` requests of `event` with `status` (and `error`), optionally for one user.
  forceStatus(event, status, { error = '', userId = null, times = 1 } = {}) {
    this.statusRules.push({ event, status, error, userId, times });
  }

  takeRule(rules, event, userId) {
    const i = rules.findIndex((r) => r.event === event && (r.userId === null || r.userId === userId));
    if (i < 0) return null;
    const rule = rules[i];
    rule.times -= 1;
    if (rule.times <= 0) rules.splice(i, 1);
    return rule;
  }

  answer(ack, event, userId, reply) {
    if (typeof ack !== 'function') return;
    const rule = this.takeRule(this.ackRules, event, userId);
    if (rule && rule.delayMs == null) {
      this.record({ withheld: event, userId });
      return;
    }
    if (rule) this.clock.setTimer(() => ack(reply), rule.delayMs);
    else ack(reply);
  }

  // --- the namespace --------------------------------------------------------------------------------

  // Serves the match requests on `nsp`. `authenticate(query)` gives the user ({userId, name, imgUrl})
  // of a connection's token, or null to refuse it.
  attach(nsp, authenticate) {
    this.namespaces.add(nsp);
    nsp.use((socket, next) => {
      const user = authenticate(socket.handshake.query || {});
      if (!user) return next(new Error('unauthorized'));
      socket.ludoUser = user;
      return next();
    });
    nsp.on('connection', (socket) => this.connected(socket));
    if (this.pingPongMs > 0 && !this.pingTimer) this.schedulePingPong();
  }

  detach(nsp) {
    this.namespaces.delete(nsp);
  }

  schedulePingPong() {
    this.pingTimer = this.clock.setTimer(() => {
      for (const nsp of this.namespaces) nsp.emit('pingPong', { ts: this.clock.now() });
      this.schedulePingPong();
    }, this.pingPongMs);
  }

  connected(socket) {
    const user = socket.ludoUser;
    this.record({ connected: user.userId });
    // A player coming back hears its boards' pushes again at once.
    for (const match of this.boards.values()) {
      if (match.playerOf(user.userId) && match.state <= GAME_STATE.RUNNING) this.enter(socket, match);
    }
    const handlers = {
      joinGame: (p) => this.onJoinGame(socket, p),
      gameSync: (p) => this.onGameSync(socket, p),
      rollDice: (p) => this.onTurnRequest(socket, p, (m) => m.roll(user.userId, p.diceValue)),
      movePawn: (p) => this.onTurnRequest(socket, p, (m) => m.move(user.userId, p.pawnIndex)),
      exitGame: (p) => this.onTurnRequest(socket, p, (m) => m.exit(user.userId)),
      gameEntry: (p) => this.onBoardRequest(socket, p, (m) => m.wire()),
      appDisconnect: (p) => this.onAppDisconnect(socket, p),
      getRoom: (p) => this.onBoardRequest(socket, p, (m) => m.wire()),
      usepowercard: () => LudoGameServer.envelope(null, REFUSED, 'Power cards are not played in Ludo'),
      sendEmoji: (p) => this.onSendEmoji(socket, p),
      serverTime: () => this.subContest({ serverTime: this.clock.now() }, null),
      tournamentSync: (p) => this.onTournamentSync(user, p),
      getOngoingMatch: (p) => this.onOngoingMatches(p),
      sendLogs: (p) => { this.record({ logs: user.userId, length: String(p.logs ?? '').length }); return {}; },
      updateScoreV2: (p) => { this.record({ score: user.userId, gameId: p.gameId }); return undefined; },
    };
    for (const [event, handle] of Object.entries(handlers)) {
      socket.on(event, (...args) => this.handle(socket, event, handle, args));
    }
    socket.on('disconnect', (reason) => this.record({ disconnected: user.userId, reason }));
  }

  // One request: a payload object and maybe an acknowledgement; pushes it causes follow the ack.
  handle(socket, event, handle, args) {
    const userId = socket.ludoUser.userId;
    const ack = typeof args[args.length - 1] === 'function' ? args[args.length - 1] : null;
    const payload = args[0];
    this.record({ request: event, userId, payload: ack === args[0] ? undefined : payload });
    const deferred = [];
    this.deferred = deferred;
    let reply;
    try {
      if (payload === null || typeof payload !== 'object' || Array.isArray(payload)) {
        reply = LudoGameServer.envelope(null, REFUSED, 'The request needs a JSON object');
      } else {
        const forced = STATE_EVENTS.has(event) || event === 'rollDice' || event === 'movePawn'
          ? this.takeRule(this.statusRules, event, userId) : null;
        reply = forced ? this.forcedReply(socket, payload, forced) : handle(payload);
      }
    } catch (err) {
      this.log(`ludo: ${event} failed: ${err.message}`);
      reply = LudoGameServer.envelope(null, 500, 'Server error');
    } finally {
      this.deferred = null;
    }
    if (reply !== undefined) this.answer(ack, event, userId, reply);
    for (const send of deferred) send();
  }

  forcedReply(socket, payload, rule) {
    const match = this.boards.get(payload.gameId) || this.boards.get(socket.ludoBoardId);
    const seated = match && match.playerOf(socket.ludoUser.userId);
    return LudoGameServer.envelope(seated ? match.wire() : null, rule.status, rule.error);
  }

  enter(socket, match) {
    socket.join(BOARD_ROOM(match.boardId));
    socket.ludoBoardId = match.boardId;
  }

  refused(err) {
    if (!(err instanceof RefusedError)) throw err;
    return LudoGameServer.envelope(null, err.status, err.message);
  }

  onJoinGame(socket, payload) {
    const match = this.boards.get(String(payload.gameId ?? ''));
    if (!match) return LudoGameServer.envelope(null, REFUSED, 'Game not found');
    const { userId, name, imgUrl } = socket.ludoUser;
    try {
      const wait = Number.isFinite(payload.gameServerTimeoutIn) ? payload.gameServerTimeoutIn : 0;
      const state = match.join({ userId, name, imgUrl }, wait);
      this.enter(socket, match);
      return LudoGameServer.envelope(state);
    } catch (err) {
      const reply = this.refused(err);
      if (match.playerOf(userId)) reply.data = match.wire();
      return reply;
    }
  }

  seatedBoard(socket, payload) {
    const match = this.boards.get(String(payload.gameId ?? socket.ludoBoardId ?? ''));
    if (!match) throw new RefusedError(REFUSED, 'Game not found');
    if (!match.playerOf(socket.ludoUser.userId)) throw new RefusedError(REFUSED, 'Not a player of this game');
    return match;
  }

  onGameSync(socket, payload) {
    try {
      const match = this.seatedBoard(socket, payload);
      this.enter(socket, match);
      return LudoGameServer.envelope(match.wire());
    } catch (err) {
      return this.refused(err);
    }
  }

  onBoardRequest(socket, payload, action) {
    try {
      return LudoGameServer.envelope(action(this.seatedBoard(socket, payload)));
    } catch (err) {
      return this.refused(err);
    }
  }

  // Roll, move and leave act for the connection's own user; a payload naming another user is refused.
  onTurnRequest(socket, payload, action) {
    if (payload.userId !== undefined && payload.userId !== socket.ludoUser.userId) {
      return LudoGameServer.envelope(null, REFUSED, 'Not your player');
    }
    return this.onBoardRequest(socket, payload, action);
  }

  onAppDisconnect(socket, payload) {
    this.record({ appDisconnect: socket.ludoUser.userId, reason: String(payload.reason ?? '') });
    const match = this.boards.get(String(payload.gameId ?? ''));
    return LudoGameServer.envelope(match && match.playerOf(socket.ludoUser.userId) ? match.wire() : null);
  }

  onSendEmoji(socket, payload) {
    const { userId } = socket.ludoUser;
    if (!Number.isInteger(payload.messageId)) return this.subContest(null, null, REFUSED, 'messageId must be a number');
    let match;
    try {
      match = this.seatedBoard(socket, payload);
    } catch (err) {
      return this.subContest(null, null, REFUSED, err.message);
    }
    const chat = { messageId: payload.messageId, userId };
    const push = () => this.emitTo(BOARD_ROOM(match.boardId), 'sendEmoji', this.subContest(chat, match.boardId));
    this.deferred.push(push);
    return this.subContest(chat, match.boardId);
  }

  // --- leagues ----------------------------------------------------------------------------------------

  // A league whose players ask for their next round: `boards` maps a round number to {userId: boardId}.
  openLeague({ tournamentId, contestId = '', noOfRounds = 3, currentRound = 1, nextRoundStartIn = 0, boards = {} }) {
    this.leagues.set(tournamentId, {
      tournamentId, contestId, noOfRounds, currentRound, nextRoundTime: this.clock.now() + nextRoundStartIn, boards,
    });
  }

  advanceLeague(tournamentId, { boards = {}, nextRoundStartIn = 0 } = {}) {
    const league = this.leagues.get(tournamentId);
    if (!league) throw new Error(`no league ${tournamentId}`);
    league.currentRound += 1;
    league.boards[league.currentRound] = boards;
    league.nextRoundTime = this.clock.now() + nextRoundStartIn;
    return league.currentRound;
  }

  onTournamentSync(user, payload) {
    const league = this.leagues.get(String(payload.tournamentId ?? ''));
    if (!league) return LudoGameServer.envelope(null, REFUSED, 'League not found');
    const data = {
      contestId: league.contestId,
      nextRoundTime: league.nextRoundTime,
      currentRound: league.currentRound,
      noOfRounds: league.noOfRounds,
      nextRoundStartIn: Math.max(0, league.nextRoundTime - this.clock.now()),
    };
    const boardId = (league.boards[league.currentRound] || {})[user.userId];
    if (boardId) data.gameId = boardId;
    return LudoGameServer.envelope(data);
  }

  ongoing(match) {
    return {
      gameId: match.boardId,
      state: match.state,
      player: match.players.map((p) => ({ name: p.name, score: p.score, state: p.state })),
    };
  }

  roundBoards(tournamentId, round) {
    return [...this.boards.values()].filter((m) => m.options.tournamentId === tournamentId && m.options.round === round);
  }

  onOngoingMatches(payload) {
    const boards = this.roundBoards(String(payload.tournamentId ?? ''), Number(payload.currentRound));
    return { data: boards.map((m) => this.ongoing(m)) };
  }

  announceMatchUpdate(finished) {
    const update = LudoGameServer.envelope(this.ongoing(finished));
    for (const match of this.roundBoards(finished.options.tournamentId, finished.options.round)) {
      this.emitTo(BOARD_ROOM(match.boardId), 'matchUpdate', update);
    }
  }

  // --- sockets of a user, for faults ------------------------------------------------------------------

  socketsOf(userId) {
    const found = [];
    for (const nsp of this.namespaces) {
      for (const socket of nsp.sockets.values()) if (socket.ludoUser && socket.ludoUser.userId === userId) found.push(socket);
    }
    return found;
  }

  // Ends the user's connections from the server side: the client does not reconnect by itself.
  kick(userId) {
    const sockets = this.socketsOf(userId);
    for (const socket of sockets) socket.disconnect(true);
    return sockets.length;
  }

  // Cuts the transport under the user's connections: the client reconnects by itself.
  drop(userId) {
    const sockets = this.socketsOf(userId);
    for (const socket of sockets) socket.conn.close();
    return sockets.length;
  }

  // --- keeping boards across a restart ------------------------------------------------------------------

  save() {
    return {
      boards: [...this.boards.values()].map((m) => m.toJSON()),
      leagues: [...this.leagues.values()],
    };
  }

  load(saved) {
    this.dispose();
    for (const board of saved?.boards || []) {
      const match = LudoMatch.restore(board, this.matchDeps(() => match));
      this.boards.set(match.boardId, match);
    }
    for (const league of saved?.leagues || []) this.leagues.set(league.tournamentId, { ...league });
  }

  dispose() {
    for (const match of this.boards.values()) match.cancelAll();
    this.boards.clear();
    this.leagues.clear();
    if (this.pingTimer) this.clock.clearTimer(this.pingTimer);
    this.pingTimer = null;
  }
}

module.exports = { LudoGameServer };
