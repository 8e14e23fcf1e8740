'use strict';
// "syncMelds" keeps a player's groups without a turn change; "leaveRoom" leaves a waiting table only.
const test = require('node:test');
const assert = require('node:assert/strict');
const { io } = require('socket.io-client');
const { startPlatform, json, post, emitAck } = require('../../test/helpers');

/**
 * Starts a separate platform for each call, opens a table from `body` and connects u1001 to it.
 * The returned `ack` puts the tableId into each payload, and since the payload is spread last, a
 * caller's own tableId would win.
 */
async function table(t, body) {
  const lp = await startPlatform();
  t.after(lp.stop);
  const { ctx, ready } = lp;
  const opened = await post(ready.control + '/rummy/tables', body);
  const token = ctx.sessions.issue('u1001');
  // forceNew keeps this connection apart from others in the process, and without reconnection a
  // dropped socket stays dropped instead of hiding the failure.
  const socket = io(ready.services.rummy, {
    path: '/v1/socket.io/', transports: ['websocket'], forceNew: true, reconnection: false, query: { jwt: token, token },
  });
  t.after(() => socket.close());
  await new Promise((resolve) => socket.on('connect', resolve));
  const { tableId } = opened.body;
  return { ctx, ready, socket, tableId, ack: (event, payload) => emitAck(socket, event, { tableId, ...payload }) };
}

test('syncMelds keeps the groups as the player melds and changes no turn', async (t) => {
  // Short toss and start delays bring the deal quickly, while turn and bot times of 60000 ms keep
  // the turn still, so an unchanged currentTurnIndex can be expected.
  const { socket, tableId, ack, ready } = await table(t, { seats: [{ userId: 'u1001' }], bots: 1, deckOrder: 'sorted', tossTime: 20, startDelay: 10, botThinkMs: 60000, turnTime: 60000 });
  await emitAck(socket, 'joinGame', { contestId: '1', gameId: tableId, gameServerTimeoutIn: 0, gameMode: 1 });
  let state;
  // Cards arrive some time after joining, so the state is polled up to 200 times, 20 ms apart,
  // about 4 seconds in all.
  for (let i = 0; i < 200; i++) {
    state = (await ack('gameSync', {})).data;
    if (state.players.find((p) => p.userId === 'u1001').cards.length > 0) break;
    await new Promise((r) => setTimeout(r, 20));
  }
  const own = state.players.find((p) => p.userId === 'u1001');
  // `melds` travels as JSON text inside the payload. The whole hand goes in as one Invalid group,
  // so the sync must accept groups that do not score as melds.
  const melds = JSON.stringify([{ meldLocation: 0, meldType: 'Invalid', cards: own.cards.map((c) => c.id) }]);
  const reply = await ack('syncMelds', { melds });
  assert.equal(reply.status, 200);
  assert.equal(reply.data.eventCode, 'syncMelds');
  assert.equal(reply.data.changeTurn, false);
  assert.equal(reply.data.currentTurnIndex, state.currentTurnIndex);
  assert.deepEqual(reply.data.players.find((p) => p.userId === 'u1001').melds[0].cards, own.cards.map((c) => c.id));
  // Read back through the control route, to show that the table itself kept the group and did not
  // merely echo it.
  const held = (await json(ready.control + '/rummy/tables/' + tableId)).body;
  assert.equal(held.seats.find((s) => s.userId === 'u1001').melds.length, 1);
  assert.equal((await ack('syncMelds', { melds: 'not json' })).status, 400);
  // Well-formed JSON, but the card's deck number is 9 and the hand does not hold it.
  const foreign = JSON.stringify([{ meldLocation: 0, meldType: 'Set', cards: ['9 - heart - 5'] }]);
  assert.equal((await ack('syncMelds', { melds: foreign })).status, 400);
  assert.equal(((await json(ready.control + '/rummy/tables/' + tableId)).body).seats.find((s) => s.userId === 'u1001').melds.length, 1);
  // The hand has been dealt, so leaving is refused here; the next test gets 200 on a waiting
  // table.
  assert.equal((await ack('leaveRoom', {})).status, 400);
});

test('leaveRoom takes the player off a table that waits', async (t) => {
  // Only u1001 connects, so the second seat stays unjoined and the table is still waiting in state
  // 1.
  const { ack, ready, tableId } = await table(t, { seats: [{ userId: 'u1001' }, { userId: 'u1002' }] });
  const reply = await ack('leaveRoom', {});
  assert.equal(reply.status, 200);
  assert.equal(reply.data.gameState, 1);
  const held = (await json(ready.control + '/rummy/tables/' + tableId)).body;
  assert.equal(held.seats.find((s) => s.userId === 'u1001').pState, 3);
  // The second `table` call brings up another platform; emitAck is used directly to send an
  // unknown tableId.
  assert.equal((await emitAck((await table(t, { seats: [{ userId: 'u1001' }] })).socket, 'leaveRoom', { tableId: 'nope' })).status, 400);
});
