'use strict';
// "syncMelds" {tableId, melds: text}: the player's groups are kept as its `melds` (a later time-out declares
// them; cards it does not hold are refused with 400), answered 200 with the table record and no turn change. "leaveRoom" {tableId}: a player leaves a
// table that still waits for players; a table that has started refuses it (400).

const server = require('../lib/server');
const table = require('../lib/table');

server.handle('syncMelds', (ctx, t, seat, payload) => {
  server.needTable(t, seat);
  const melds = table.parseMelds(payload.melds);
  // Groups of cards the player does not hold are refused, as in a declaration: a later time-out declares them.
  const held = new Set(seat.cards.map((c) => c.id));
  if (melds.some((m) => m.cards.some((id) => !held.has(id)))) throw new table.Refused('A group names a card you do not hold', 400);
  seat.melds = melds;
  return { reply: server.envelope(server.wire(ctx, t, seat.userId, 'syncMelds', { playedBy: seat.userId, changeTurn: false })) };
});

server.handle('leaveRoom', (ctx, t, seat) => {
  server.needTable(t, seat);
  if (t.gameState !== table.GAME.WAITING) throw new table.Refused('The table has started', 400);
  const pushes = table.leave(t, seat, table.PLAYER.EXIT, ctx.now());
  return { reply: server.envelope(server.wire(ctx, t, seat.userId, 'leaveRoom', { playedBy: seat.userId })), pushes };
});

module.exports = { path: server.SOCKET_PATH, events: server.socketEvents('syncMelds', 'leaveRoom') };
