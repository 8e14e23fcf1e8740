'use strict';
// A game server on a loopback port with the reference Socket.IO server, and match clients on the
// reference client, for the socket tests.
const http = require('node:http');
const path = require('node:path');
const { LudoGameServer } = require('../game-server');
const rules = require('../rules');

function peer(name) {
  try {
    return require(name);
  } catch {
    return require(path.join(__dirname, '../../../tests/peers/node_modules', name));
  }
}
const { Server } = peer('socket.io');
const ioClient = peer('socket.io-client');

const SOCKET_PATH = '/v1/game/socket.io/';
const USERS = {
  'token-alice': { userId: 'u-alice', name: 'Alice' },
  'token-bob': { userId: 'u-bob', name: 'Bob' },
};

async function startServer(deps = {}) {
  const httpServer = http.createServer();
  const io = new Server(httpServer, { path: SOCKET_PATH, transports: ['websocket'] });
  const service = new LudoGameServer(deps);
  service.attach(io.of('/'), (query) => USERS[query.token] || null);
  await new Promise((resolve) => httpServer.listen(0, '127.0.0.1', resolve));
  const url = `http://127.0.0.1:${httpServer.address().port}`;
  const clients = [];
  return {
    service,
    url,
    connect(token, options = {}) {
      const socket = ioClient(url, {
        path: SOCKET_PATH,
        transports: ['websocket'],
        query: { token, xtoken: 'x', appVersion: '1', deviceType: 'desktop', serverVersion: '1' },
        reconnectionDelay: 50,
        reconnectionDelayMax: 100,
        ...options,
      });
      clients.push(socket);
      return socket;
    },
    async close() {
      for (const c of clients) c.close();
      service.dispose();
      io.close();
      await new Promise((resolve) => httpServer.close(resolve));
    },
  };
}

function request(socket, event, payload) {
  return new Promise((resolve) => socket.emit(event, payload, resolve));
}

function once(socket, event) {
  return new Promise((resolve) => socket.once(event, resolve));
}

function until(socket, event, test) {
  return new Promise((resolve) => {
    const on = (reply) => { if (test(reply)) { socket.off(event, on); resolve(reply); } };
    socket.on(event, on);
  });
}

// Plays the user's turns as a client would: rolls when on turn, moves the first pawn that can move.
// Records every push in `log` as [event, statusCode, state].
function autoPlay(socket, userId, log) {
  let asked = false;
  const act = (state) => {
    if (!state || state.state !== 2) return;
    const me = state.players.find((p) => p.userId === userId);
    if (!me || me.pos !== state.turnIndex || asked) return;
    asked = true;
    const done = () => { asked = false; };
    if (state.phase === 1) socket.emit('rollDice', { gameId: state._id, userId }, done);
    else socket.emit('movePawn', { pawnIndex: rules.movablePawns(me, state.rolledValues[0])[0], gameId: state._id }, done);
  };
  for (const event of ['startGame', 'rollDice', 'movePawn', 'exitGame', 'gameEnd', 'lastRound', 'gameSync', 'preStartGame']) {
    socket.on(event, (reply) => {
      log.push([event, reply.statusCode, reply.data]);
      // A turn push that hands the turn back arrives after our request's acknowledgement.
      setImmediate(() => act(reply.data));
    });
  }
  return act;
}

module.exports = { startServer, request, once, until, autoPlay, SOCKET_PATH };
