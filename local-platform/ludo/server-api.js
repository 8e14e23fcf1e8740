'use strict';
// A game server on the Ludo turn machinery as the other services and the controls reach it: its live
// boards are the service's state section (`ctx.state[service]`), saved as plain JSON and taken over again
// on every start; and its game socket, every match request on the default namespace. Ludo and Snake and
// Ladder each make one with their own service name and board class.

const { LudoGameServer, HANDLERS } = require('./game-server');

const SOCKET_PATH = '/v1/game/socket.io/';
const PING_PONG_MS = 10000;

function makeGameApi({ service, Match }) {
  // The server of this platform, built from the saved section when the service has not started it yet.
  function serverOf(ctx) {
    const section = ctx.state[service];
    if (section instanceof LudoGameServer) return section;
    const server = new LudoGameServer({
      Match,
      clock: {
        now: () => ctx.now(),
        // The game server is handed no state: its boards live in it, so its timers need no walk of the tree.
        setTimer: (fn, ms) => ctx.setTimeout(service, fn, ms, { usesState: false }),
        clearTimer: (handle) => ctx.clearTimeout(service, handle),
      },
      fixtures: ctx.fixtures,
      bots: ctx.players.bots().map((p) => ({ userId: p.id, name: p.name, imgUrl: p.img || '' })),
      deliver: (userId, event, payload) => {
        const args = payload === undefined ? [] : [payload];
        ctx.push({ service, path: SOCKET_PATH, userId }, event, ...args);
      },
      log: ctx.log,
      brisk: () => ctx.brisk(),
    });
    server.load(section);
    ctx.state[service] = server;
    return server;
  }

  // On every (re)start: the boards come back from the state with their timers, and pings resume.
  function start(ctx) {
    const section = ctx.state[service];
    const server = section instanceof LudoGameServer ? section : null;
    // A copy: the boards taken over share no object with the ones disposed of.
    const saved = server ? JSON.parse(JSON.stringify(server)) : section;
    if (server) server.dispose();
    delete ctx.state[service];
    const fresh = serverOf(ctx);
    fresh.load(saved);
    const ping = () => {
      ctx.push({ service, path: SOCKET_PATH }, 'pingPong', { ts: ctx.now() });
      ctx.setTimeout(service, ping, PING_PONG_MS);
    };
    ctx.setTimeout(service, ping, PING_PONG_MS);
  }

  // Opens a board (seats, bots, turn and match time, contest fields) on this platform's game server.
  function openBoard(ctx, options) {
    const opened = serverOf(ctx).openBoard(options);
    ctx.changed();
    return { ...opened, serverIp: ctx.addressOf(service) };
  }

  return { SERVICE: service, SOCKET_PATH, serverOf, start, openBoard };
}

// The game socket module of such a server: the pushes a request causes go out after its acknowledgement.
function makeGameSocket(api) {
  function clientOf(socket) {
    if (!socket.gameClient) {
      const p = socket.player;
      socket.gameClient = { user: { userId: p.id, name: p.name, imgUrl: p.img || '' }, boardId: null };
    }
    return socket.gameClient;
  }

  function handler(event) {
    return (payload, socket, ctx) => {
      const { reply, after } = api.serverOf(ctx).request(event, clientOf(socket), payload);
      if (after.length > 0) {
        setImmediate(() => {
          for (const send of after) {
            try { send(); } catch (e) { ctx.notice(`${api.SERVICE} push after ${event} failed: ${e.stack || e}`); }
          }
        });
      }
      return reply;
    };
  }

  return {
    path: api.SOCKET_PATH,
    // A held game server accepts no connection until it is released (the "hold" control).
    authenticate: (query, ctx) => (api.serverOf(ctx).held ? null : ctx.sessions.find(query.token)),
    events: Object.fromEntries(Object.keys(HANDLERS).map((event) => [event, handler(event)])),
    errorReply: () => ({ data: null, error: 'Server error', msgUuid: '', statusCode: 500 }),
    start: (ctx) => api.start(ctx),
  };
}

module.exports = { makeGameApi, makeGameSocket, SOCKET_PATH };
