'use strict';
// The Rummy game socket: "jwt" and "token" must both be the player's session; every request goes to the
// game server's handlers (lib/server.js), a file of its own adding more with `handle(event, fn)`.

const server = require('../lib/server');

function authenticate(query, ctx) {
  const jwt = ctx.sessions.find(query.jwt);
  const token = ctx.sessions.find(query.token);
  return jwt && token && jwt.userId === token.userId ? jwt : null;
}

module.exports = {
  path: server.SOCKET_PATH,
  authenticate,
  events: server.socketEvents(...server.handlers.keys()),
  errorReply: () => server.envelope(null, 500, 'Server error'),
  start: (ctx) => server.start(ctx),
};
