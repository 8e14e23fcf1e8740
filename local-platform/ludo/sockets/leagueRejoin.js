'use strict';
// A player who connects again while a league match of the league scene is running on one of their
// boards gets the board's state pushed as "startGame": the client rejoins a league without naming its board.
const api = require('./../api');

const RUNNING = 2;

module.exports = {
  path: api.SOCKET_PATH,
  events: {},
  onConnect(socket, ctx) {
    const userId = socket.player?.id;
    if (!userId) return;
    for (const match of api.serverOf(ctx).boards.values()) {
      if (!match.options.leagueV2 || match.state !== RUNNING || !match.playerOf(userId)) continue;
      if (!socket.gameClient) socket.gameClient = { user: { userId, name: socket.player.name, imgUrl: socket.player.img || '' }, boardId: null };
      socket.gameClient.boardId = match.boardId;
      ctx.setTimeout(socket.lp.service, () => socket.emit('startGame', { data: match.wire(), error: '', msgUuid: '', statusCode: 200 }), 100);
      return;
    }
  },
};
