'use strict';
// Test controls of the Ludo game server: each takes the JSON body of a control request and returns
// the reply body. `server` is the LudoGameServer; unknown boards and bad bodies throw.

function need(body, ...names) {
  for (const name of names) {
    if (body[name] === undefined || body[name] === null) throw new Error(`"${name}" is required`);
  }
}

function seated(match, userId) {
  const player = match.playerOf(userId);
  if (!player) throw new Error(`${userId} has no seat on board ${match.boardId}`);
  return player;
}

const controls = {
  // Opens a board: capacity, seats [{userId, name}], bots, turnTime, gameTime, moves, contest fields…
  'open-board': (server, body) => server.openBoard(body),

  // The board's state as its players would sync it.
  board: (server, body) => { need(body, 'boardId'); return server.board(body.boardId).wire(); },

  // Marks a board ready: "joinGame" stops answering 7.
  ready: (server, body) => { need(body, 'boardId'); server.board(body.boardId).notReadyLeft = 0; return {}; },

  // Fixes the next dice values of a board, or of one player on it.
  dice: (server, body) => {
    need(body, 'boardId', 'values');
    server.board(body.boardId).dice.fix(body.values, body.userId ?? null);
    return {};
  },

  // Withholds (no delayMs) or delays the next acknowledgements of an event.
  'hold-ack': (server, body) => {
    need(body, 'event');
    server.holdAck(body.event, { userId: body.userId ?? null, times: body.times ?? 1, delayMs: body.delayMs ?? null });
    return {};
  },

  // Answers the next requests of an event with a status: 7, 8, 9 or 400.
  'force-status': (server, body) => {
    need(body, 'event', 'status');
    server.forceStatus(body.event, body.status, { error: body.error ?? '', userId: body.userId ?? null, times: body.times ?? 1 });
    return {};
  },

  // Pushes an event to a board's players with its state and extra fields ("superTurn" with msg, "gameSync").
  push: (server, body) => { need(body, 'boardId', 'event'); server.push(body.boardId, body.event, body.extra || {}); return {}; },

  // Runs the match clock out now: the last round begins.
  'end-clock': (server, body) => { need(body, 'boardId'); server.board(body.boardId).endClockNow(); return {}; },

  // A player (a bot, say) leaves the match.
  leave: (server, body) => { need(body, 'boardId', 'userId'); server.board(body.boardId).exit(body.userId); return {}; },

  // Attaches a spin-wheel offer to a player's result.
  'spin-wheel': (server, body) => {
    need(body, 'boardId', 'userId', 'spinWheelData');
    seated(server.board(body.boardId), body.userId).spinWheelData = body.spinWheelData;
    return {};
  },

  'open-league': (server, body) => { need(body, 'tournamentId'); server.openLeague(body); return {}; },
  'advance-league': (server, body) => {
    need(body, 'tournamentId');
    return { currentRound: server.advanceLeague(body.tournamentId, body) };
  },

  kick: (server, body) => { need(body, 'userId'); return { sockets: server.kick(body.userId) }; },
  drop: (server, body) => { need(body, 'userId'); return { sockets: server.drop(body.userId) }; },
};

module.exports = { controls };
