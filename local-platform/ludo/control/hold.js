'use strict';
// POST /ludo/hold {held}: while held the Ludo game server accepts no connection (every connect is refused);
// held false releases it. Connections already open stay.

const api = require('../api');

module.exports = [
  {
    method: 'POST', path: '/hold',
    handler: (r, ctx) => {
      const server = api.serverOf(ctx);
      server.held = r.body?.held !== false;
      ctx.log(`ludo: game server ${server.held ? 'held: no connection accepted' : 'released'}`);
      return { held: server.held };
    },
  },
];
