'use strict';
// The game socket: every match request on the default namespace, answered by the Ludo game server.
// The pushes a request causes go out after its acknowledgement.

const { HANDLERS } = require('../game-server');
const api = require('../api');

function clientOf(socket) {
  if (!socket.ludoClient) {
    const p = socket.player;
    socket.ludoClient = { user: { userId: p.id, name: p.name, imgUrl: p.img || '' }, boardId: null };
  }
  return socket.ludoClient;
}

function handler(event) {
  return (payload, socket, ctx) => {
    const { reply, after } = api.serverOf(ctx).request(event, clientOf(socket), payload);
    if (after.length > 0) {
      setImmediate(() => {
        for (const send of after) {
          try { send(); } catch (e) { ctx.notice(`ludo push after ${event} failed: ${e.stack || e}`); }
        }
      });
    }
    return reply;
  };
}

module.exports = {
  path: api.SOCKET_PATH,
  events: Object.fromEntries(Object.keys(HANDLERS).map((event) => [event, handler(event)])),
  errorReply: () => ({ data: null, error: 'Server error', msgUuid: '', statusCode: 500 }),
  start: (ctx) => api.start(ctx),
};
