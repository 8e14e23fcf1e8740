'use strict';
// POST /ludo/boards/:boardId/end: the board (a contest's or a league's) ends at once, as a match does whose
// players are all gone: ranked, its players told by "gameEnd". For a match that ends while its client is away.

const api = require('../api');

module.exports = [
  {
    method: 'POST', path: '/boards/:boardId/end',
    handler: (r, ctx) => {
      const match = api.serverOf(ctx).board(r.params.boardId);
      if (match.state !== 3) match.finish('gameEnd');
      ctx.changed();
      return { state: match.state };
    },
  },
];
