'use strict';
// The Ludo game server as the other services and the controls reach it: its live boards are the
// service's state section (`ctx.state.ludo`), saved as plain JSON and taken over again on every start.

const { LudoGameServer } = require('./game-server');

const SERVICE = 'ludo';
const SOCKET_PATH = '/v1/game/socket.io/';
const PING_PONG_MS = 10000;

// The server of this platform, built from the saved section when the service has not started it yet.
function serverOf(ctx) {
  const section = ctx.state[SERVICE];
  if (section instanceof LudoGameServer) return section;
  const server = new LudoGameServer({
    clock: {
      now: () => ctx.now(),
      setTimer: (fn, ms) => ctx.setTimeout(SERVICE, fn, ms),
      clearTimer: (handle) => ctx.clearTimeout(SERVICE, handle),
    },
    fixtures: ctx.fixtures,
    bots: ctx.players.bots().map((p) => ({ userId: p.id, name: p.name, imgUrl: p.img || '' })),
    deliver: (userId, event, payload) => {
      const args = payload === undefined ? [] : [payload];
      ctx.push({ service: SERVICE, path: SOCKET_PATH, userId }, event, ...args);
    },
    log: ctx.log,
  });
  server.load(section);
  ctx.state[SERVICE] = server;
  return server;
}

// On every (re)start: the boards come back from the state with their timers, and pings resume.
function start(ctx) {
  const section = ctx.state[SERVICE];
  const server = section instanceof LudoGameServer ? section : null;
  const saved = server ? server.toJSON() : section;
  if (server) server.dispose();
  delete ctx.state[SERVICE];
  const fresh = serverOf(ctx);
  fresh.load(saved);
  const ping = () => {
    ctx.push({ service: SERVICE, path: SOCKET_PATH }, 'pingPong', { ts: ctx.now() });
    ctx.setTimeout(SERVICE, ping, PING_PONG_MS);
  };
  ctx.setTimeout(SERVICE, ping, PING_PONG_MS);
}

// Opens a board (seats, bots, turn and match time, contest fields) on this platform's game server.
function openBoard(ctx, options) {
  const opened = serverOf(ctx).openBoard(options);
  ctx.changed();
  return { ...opened, serverIp: ctx.addressOf(SERVICE) };
}

module.exports = { SERVICE, SOCKET_PATH, serverOf, start, openBoard };
