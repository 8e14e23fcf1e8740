'use strict';
// A seated player who connects again while a board of theirs runs gets its state pushed as "gameSync":
// a client returning to a league names no board, and one whose drop lost a push catches up at once.
const api = require('../api');

const RUNNING = 2;
const SETTLE_MS = 100; // after the connection's own handlers are bound

module.exports = {
  path: api.SOCKET_PATH,
  events: {},
  onConnect(socket, ctx) {
    const userId = socket.player?.id;
    if (!userId) return;
    for (const match of api.serverOf(ctx).boards.values()) {
      if (match.state !== RUNNING || !match.playerOf(userId)) continue;
      socket.gameClient ??= { user: { userId, name: socket.player.name, imgUrl: socket.player.img || '' }, boardId: null };
      socket.gameClient.boardId = match.boardId;
      ctx.setTimeout(socket.lp.service, () => {
        if (socket.connected) socket.emit('gameSync', ctx.envelopes.responseBase(match.wire()));
      }, SETTLE_MS);
      return;
    }
  },
};
