'use strict';
// The Ludo game server's requests and pushes, whatever carries them: each request of a match client
// (event, the client, its payload) gives the acknowledgement to send and the pushes it caused, which go
// out after the acknowledgement; pushes of the boards' own timers go out at once. Boards are refereed
// by LudoMatch; leagues keep the round records their players ask for. Tests can force the status of
// the next replies of an event (7, 8, 9, 400 on demand).

const envelopes = require('../frame/envelopes');
const { LudoMatch, RefusedError, GAME_STATE, PLAYER_STATE } = require('./match');
const { memoryFixtures } = require('./dice');
const firstVersion = require('./first-version');

const OK = 200;
const REFUSED = 400;
// "gameSync" on a waiting board before the player's "joinGame": no state yet.
const NOT_JOINED_YET = 7;
const FORCEABLE = new Set(['joinGame', 'gameSync', 'rollDice', 'movePawn']);

class LudoGameServer {
  // deps: { clock, random, fixtures, bots, deliver(userId, event, payload), log(line), Match (the board class, LudoMatch by default),
  //        brisk() (true while the stand-in's pacing is brisk) }
  constructor(deps = {}) {
    this.Match = deps.Match || LudoMatch;
    this.clock = deps.clock;
    this.random = deps.random || Math.random;
    this.fixtures = deps.fixtures || memoryFixtures();
    this.bots = deps.bots || [];
    this.deliver = deps.deliver || (() => {});
    this.log = deps.log || (() => {});
    this.brisk = deps.brisk || (() => false);
    this.boards = new Map();
    this.leagues = new Map();
    this.statusRules = [];
    this.deferred = null;
    this.nextRoomId = 100001;
  }

  // --- boards ---------------------------------------------------------------------------------------

  // Rooms are numbered in opening order ("Game Id : #100001").
  openBoard(options = {}) {
    const Match = firstVersion.matchClass(options, this.Match);
    const match = new Match({ roomId: this.nextRoomId++, ...options }, this.matchDeps(() => match));
    this.boards.set(match.boardId, match);
    return { boardId: match.boardId, roomId: match.roomId };
  }

  matchDeps(matchRef) {
    return {
      clock: this.clock,
      random: this.random,
      fixtures: this.fixtures,
      bots: this.bots,
      brisk: this.brisk,
      onPush: (event, state) => this.pushBoard(matchRef(), event, state),
    };
  }

  board(boardId) {
    const match = this.boards.get(boardId);
    if (!match) throw Object.assign(new Error(`no board ${boardId}`), { status: 404 });
    return match;
  }

  // --- replies and pushes ---------------------------------------------------------------------------

  static envelope(data, statusCode = OK, error = '') {
    return envelopes.responseBase(data, { statusCode, error });
  }

  subContest(data, gameId, statusCode = OK, error = null) {
    return envelopes.subContest(data, { statusCode, error, gameId, now: this.clock.now() });
  }

  send(userIds, event, payload) {
    const out = () => { for (const userId of userIds) this.deliver(userId, event, payload); };
    if (this.deferred) this.deferred.push(out);
    else out();
  }

  // The players a board's push reaches: those still in the match, and the one whose leaving it announces.
  recipients(match, leaving = match.leaving) {
    return match.players
      .filter((p) => !p.bot && (![PLAYER_STATE.EXIT, PLAYER_STATE.AUTOEXIT].includes(p.state) || p.userId === leaving))
      .map((p) => p.userId);
  }

  pushBoard(match, event, state) {
    this.send(this.recipients(match), event, state === null ? undefined : LudoGameServer.envelope(state));
    if (state && state.state === GAME_STATE.FINISHED && match.options.tournamentId) {
      this.announceMatchUpdate(match);
      // Whoever runs the league (the contest server) opens the next round before its players ask for it.
      if (typeof this.onRoundEnd === 'function') this.onRoundEnd(match);
    }
  }

  // Pushes any event to a board's players with its current state and extra fields.
  push(boardId, event, extra = {}) {
    const match = this.board(boardId);
    this.pushBoard(match, event, { ...match.wire(), ...extra });
  }

  // Tests: answer the next `times` requests of `event` with `status` (and `error`), optionally for one user.
  forceStatus(event, status, { error = '', userId = null, times = 1 } = {}) {
    if (!FORCEABLE.has(event)) throw Object.assign(new Error(`the status of ${event} cannot be forced`), { status: 400 });
    this.statusRules.push({ event, status, error, userId, times });
  }

  takeStatusRule(event, userId) {
    const i = this.statusRules.findIndex((r) => r.event === event && (r.userId === null || r.userId === userId));
    if (i < 0) return null;
    const rule = this.statusRules[i];
    rule.times -= 1;
    if (rule.times <= 0) this.statusRules.splice(i, 1);
    return rule;
  }

  // --- requests ---------------------------------------------------------------------------------------

  // One request of `client` ({user: {userId, name, imgUrl}, boardId: the board it last joined or synced}).
  // Returns {reply, after}: the acknowledgement (undefined for none) and the pushes to send after it.
  request(event, client, payload) {
    const handler = this.handlers[event];
    if (!handler) return { reply: undefined, after: [] };
    const after = [];
    this.deferred = after;
    let reply;
    try {
      if (payload === null || typeof payload !== 'object' || Array.isArray(payload)) {
        reply = LudoGameServer.envelope(null, REFUSED, 'The request needs a JSON object');
      } else {
        const forced = FORCEABLE.has(event) ? this.takeStatusRule(event, client.user.userId) : null;
        reply = forced ? this.forcedReply(client, payload, forced) : handler.call(this, client, payload);
      }
    } finally {
      this.deferred = null;
    }
    return { reply, after };
  }

  forcedReply(client, payload, rule) {
    const match = this.boards.get(String(payload.gameId ?? client.boardId ?? ''));
    const seated = match && match.playerOf(client.user.userId);
    return LudoGameServer.envelope(seated ? match.wire() : null, rule.status, rule.error);
  }

  refused(err) {
    if (!(err instanceof RefusedError)) throw err;
    return LudoGameServer.envelope(null, err.status, err.message);
  }

  seatedBoard(client, payload) {
    const match = this.boards.get(String(payload.gameId ?? client.boardId ?? ''));
    if (!match) throw new RefusedError(REFUSED, 'Game not found');
    if (!match.playerOf(client.user.userId)) throw new RefusedError(REFUSED, 'Not a player of this game');
    return match;
  }

  onBoard(client, payload, action) {
    try {
      return LudoGameServer.envelope(action(this.seatedBoard(client, payload)));
    } catch (err) {
      return this.refused(err);
    }
  }

  // Roll, move and leave act for the connection's own user; a payload naming another user is refused.
  onTurn(client, payload, action) {
    if (payload.userId !== undefined && payload.userId !== client.user.userId) {
      return LudoGameServer.envelope(null, REFUSED, 'Not your player');
    }
    return this.onBoard(client, payload, action);
  }

  get handlers() {
    return HANDLERS;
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
    if (!league) throw Object.assign(new Error(`no league ${tournamentId}`), { status: 404 });
    league.currentRound += 1;
    league.boards[league.currentRound] = boards;
    league.nextRoundTime = this.clock.now() + nextRoundStartIn;
    return league.currentRound;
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

  announceMatchUpdate(finished) {
    const update = LudoGameServer.envelope(this.ongoing(finished));
    for (const match of this.roundBoards(finished.options.tournamentId, finished.options.round)) {
      this.send(this.recipients(match, null), 'matchUpdate', update);
    }
  }

  // --- keeping boards across a restart ------------------------------------------------------------------

  toJSON() {
    return {
      nextRoomId: this.nextRoomId,
      boards: [...this.boards.values()].map((m) => m.toJSON()),
      leagues: [...this.leagues.values()],
    };
  }

  // Takes over saved boards and leagues, re-arming the boards' timers at their saved due times.
  load(saved) {
    this.dispose();
    for (const board of saved?.boards || []) {
      const match = firstVersion.matchClass(board.options, this.Match).restore(board, this.matchDeps(() => match));
      this.boards.set(match.boardId, match);
    }
    for (const league of saved?.leagues || []) this.leagues.set(league.tournamentId, { ...league });
    if (saved?.nextRoomId) this.nextRoomId = saved.nextRoomId;
  }

  dispose() {
    for (const match of this.boards.values()) match.cancelAll();
    this.boards.clear();
    this.leagues.clear();
  }
}

// The requests of a match client, each (client, payload) -> acknowledgement (undefined: none).
const HANDLERS = {
  joinGame(client, payload) {
    const match = this.boards.get(String(payload.gameId ?? ''));
    if (!match) return LudoGameServer.envelope(null, REFUSED, 'Game not found');
    const { userId, name, imgUrl } = client.user;
    try {
      const wait = Number.isFinite(payload.gameServerTimeoutIn) ? payload.gameServerTimeoutIn : 0;
      const state = match.join({ userId, name, imgUrl }, wait);
      client.boardId = match.boardId;
      return LudoGameServer.envelope(state);
    } catch (err) {
      const reply = this.refused(err);
      if (match.playerOf(userId)) reply.data = match.wire();
      return reply;
    }
  },
  gameSync(client, payload) {
    // A waiting board the player may still join (a connection asks for the state before its "joinGame"):
    // nothing to sync yet, which is no refusal; the join that follows seats the player.
    const waiting = this.boards.get(String(payload.gameId ?? client.boardId ?? ''));
    if (waiting && waiting.state === GAME_STATE.WAITING && !waiting.playerOf(client.user.userId)) {
      return LudoGameServer.envelope(null, NOT_JOINED_YET, 'Not joined yet');
    }
    return this.onBoard(client, payload, (match) => {
      client.boardId = match.boardId;
      return match.wire();
    });
  },
  rollDice(client, payload) {
    return this.onTurn(client, payload, (m) => m.roll(client.user.userId, payload.diceValue));
  },
  movePawn(client, payload) {
    return this.onTurn(client, payload, (m) => m.move(client.user.userId, payload.pawnIndex));
  },
  exitGame(client, payload) {
    return this.onTurn(client, payload, (m) => m.exit(client.user.userId));
  },
  gameEntry(client, payload) {
    return this.onBoard(client, payload, (m) => m.wire());
  },
  getRoom(client, payload) {
    return this.onBoard(client, payload, (m) => m.wire());
  },
  // The client closes its connection on this acknowledgement; the seat stays and its turns time out.
  appDisconnect(client, payload) {
    const match = this.boards.get(String(payload.gameId ?? ''));
    this.log(`ludo: ${client.user.userId} leaves the connection (${String(payload.reason ?? '')})`);
    return LudoGameServer.envelope(match && match.playerOf(client.user.userId) ? match.wire() : null);
  },
  sendEmoji(client, payload) {
    if (!Number.isInteger(payload.messageId)) return this.subContest(null, null, REFUSED, 'messageId must be a number');
    let match;
    try {
      match = this.seatedBoard(client, payload);
    } catch (err) {
      return this.subContest(null, null, REFUSED, err.message);
    }
    const chat = { messageId: payload.messageId, userId: client.user.userId };
    this.send(this.recipients(match), 'sendEmoji', this.subContest(chat, match.boardId));
    return this.subContest(chat, match.boardId);
  },
  serverTime() {
    return this.subContest({ serverTime: this.clock.now() }, null);
  },
  tournamentSync(client, payload) {
    const league = this.leagues.get(String(payload.tournamentId ?? ''));
    if (!league) return LudoGameServer.envelope(null, REFUSED, 'League not found');
    const data = {
      contestId: league.contestId,
      nextRoundTime: league.nextRoundTime,
      currentRound: league.currentRound,
      noOfRounds: league.noOfRounds,
      nextRoundStartIn: Math.max(0, league.nextRoundTime - this.clock.now()),
    };
    const boardId = (league.boards[league.currentRound] || {})[client.user.userId];
    if (boardId) data.gameId = boardId;
    return LudoGameServer.envelope(data);
  },
  // This reply has no envelope: {data: [...]}.
  getOngoingMatch(client, payload) {
    const boards = this.roundBoards(String(payload.tournamentId ?? ''), Number(payload.currentRound));
    return { data: boards.map((m) => this.ongoing(m)) };
  },
  // Played only on first-version Snake and Ladder boards.
  usepowercard(client, payload) {
    const match = this.boards.get(String(payload.gameId ?? client.boardId ?? ''));
    if (!match || typeof match.usePowerCard !== 'function') return LudoGameServer.envelope(null, REFUSED, 'Power cards are not played in Ludo');
    return this.onBoard(client, payload, (m) => m.usePowerCard(client.user.userId, payload));
  },
  sendLogs() {
    return {};
  },
  // Ludo scores are the referee's; the request is only received.
  updateScoreV2() {
    return undefined;
  },
};

module.exports = { LudoGameServer, HANDLERS };
