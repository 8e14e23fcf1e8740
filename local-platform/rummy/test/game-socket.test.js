'use strict';
// The Rummy game server on the platform: the jwt and token check, joining, toss, deal, moves with their
// acks and pushes, time-outs, a bot's finish, declarations judged by the meld rules, and the end.
const test = require('node:test');
const assert = require('node:assert/strict');
const { io } = require('socket.io-client');
const { startPlatform, post, emitAck } = require('../../test/helpers');

const PATH = '/v1/socket.io/';

/**
 * Each call starts its own platform and stops it when the test ends, so tables, sessions and
 * forced statuses do not carry over between tests.
 */
async function withRummy(t) {
  const lp = await startPlatform();
  t.after(lp.stop);
  const { ctx, ready } = lp;
  const control = (route, body) => post(ready.control + '/rummy' + route, body);
  // One token serves as both jwt and token because the server wants both to resolve to the same
  // user. The query argument is spread last, so a test can replace either one.
  const connect = (userId, query = {}) => {
    const token = ctx.sessions.issue(userId);
    // forceNew gives each call a connection of its own even for the same address, and without
    // reconnection a refused or dropped socket stays down instead of returning in the middle of a
    // test.
    const socket = io(ready.services.rummy, {
      path: PATH, transports: ['websocket'], forceNew: true, reconnection: false,
      query: { jwt: token, token, appVersion: '1', deviceType: 'desktop', serverVersion: '1', ...query },
    });
    // Both events feed one array in arrival order, which lets tests check the sequence across
    // them. The listeners are attached before the connection opens, so no early push is missed.
    const pushes = [];
    socket.on('gameSync', (e) => pushes.push(e));
    socket.on('joinStart', (e) => pushes.push(e));
    t.after(() => socket.close());
    return { socket, pushes };
  };
  return { ctx, ready, control, connect };
}

/**
 * Polls every 20 ms and returns the truthy value itself, so a caller can wait for a push and use
 * it directly. The deadline is checked after a failed try, so fn runs at least once, and running
 * out of time throws.
 */
const until = async (fn, ms = 8000) => {
  const end = Date.now() + ms;
  for (;;) {
    const v = fn();
    if (v) return v;
    if (Date.now() > end) throw new Error('timed out');
    await new Promise((r) => setTimeout(r, 20));
  }
};

const ack = (socket, event, payload) => emitAck(socket, event, payload);
const codes = (pushes) => pushes.map((p) => p.data?.eventCode);

test('a connection without the same session in jwt and token is refused', async (t) => {
  const { connect } = await withRummy(t);
  // Only jwt is replaced. The token still names a valid session of u1001, so the refusal shows
  // that one good value of the two is not enough.
  const { socket } = connect('u1001', { jwt: 'nope' });
  const err = await new Promise((resolve) => socket.on('connect_error', resolve));
  assert.match(err.message, /unauthorized/);
});

test('join, toss, deal; draw and discard; a bot finishes with a valid show; declarations end the table', async (t) => {
  const { connect, control } = await withRummy(t);
  // The toss, start and bot delays are cut to milliseconds, while a 60-second turn keeps the
  // player's own turn from timing out during the steps below.
  const opened = await control('/tables', { seats: [{ userId: 'u1001' }], bots: 1, deckOrder: 'sorted', tossTime: 50, startDelay: 10, botThinkMs: 20, turnTime: 60000 });
  const { tableId } = opened.body;
  const { socket, pushes } = connect('u1001');
  await until(() => socket.connected);
  const unknown = await ack(socket, 'joinGame', { contestId: '1', gameId: 'nope', gameServerTimeoutIn: 0, gameMode: 1 });
  assert.equal(unknown.status, 400);
  const joined = await ack(socket, 'joinGame', { contestId: '1', gameId: tableId, gameServerTimeoutIn: 0, gameMode: 1 });
  assert.equal(joined.status, 200);
  assert.equal(joined.data.eventCode, 'joinGame');
  await until(() => codes(pushes).includes('cards'));
  assert.deepEqual(codes(pushes).slice(0, 3), ['joinStart', 'toss', 'cards']);
  const deal = pushes.find((p) => p.data.eventCode === 'cards').data;
  const me = deal.players.find((p) => p.userId === 'u1001');
  assert.equal(me.cards.length, 13);
  assert.ok(deal.players.filter((p) => p.userId !== 'u1001').every((p) => p.cards.length === 0), 'only the own hand is sent');
  // The sorted deck: every seat holds one whole suit, the indicator's rank is wild.
  assert.ok(me.cards.every((c) => c.suit === me.cards[0].suit));
  // Either seat may get the first turn, so both orders are handled, and each branch ends by
  // waiting for the bot's finish.
  const ownTurn = deal.currentTurnIndex === me.index;
  if (!ownTurn) {
    // The bot (holding a whole suit) finishes at once; both declare and the table finishes.
    await until(() => codes(pushes).includes('finish'));
  } else {
    const refused = await ack(socket, 'discardCard', { cardId: me.cards[0].id, tableId });
    assert.equal(refused.status, 400, 'no discard before a draw');
    // The refused discard must leave the turn as it was, because this draw has to succeed straight
    // after it.
    const drawn = await ack(socket, 'drawCard', { from: 'closed', tableId });
    assert.equal(drawn.status, 200);
    assert.equal(drawn.data.eventCode, 'draw');
    assert.ok(drawn.data.card?.id);
    // Throwing back the card just drawn leaves the thirteen dealt cards in hand, so me.cards still
    // describes the hand when it is declared below.
    const thrown = await ack(socket, 'discardCard', { cardId: drawn.data.card.id, tableId });
    assert.equal(thrown.data.eventCode, 'discard');
    assert.equal(thrown.data.card.id, drawn.data.card.id);
    await until(() => codes(pushes).includes('finish'));
  }
  // All thirteen cards are sent, six in one group and seven in the other.
  const declared = await ack(socket, 'declare', {
    tableId, melds: JSON.stringify([{ meldLocation: 0, meldType: 'Invalid', cards: me.cards.slice(0, 6).map((c) => c.id) }, { meldLocation: 1, meldType: 'Invalid', cards: me.cards.slice(6).map((c) => c.id) }]),
  });
  assert.equal(declared.status, 200);
  // A declare push alone does not show that the table is over, so gameState 3 is required too
  // before the result of both seats is read.
  const last = await until(() => pushes.find((p) => p.data.eventCode === 'declare' && p.data.gameState === 3));
  const lines = last.data.result;
  assert.equal(lines.length, 2);
  assert.ok(lines.every((l) => typeof l.AmountChange === 'number'));
});

test('an own turn left alone times out as skipTurn; the third makes the player AUTOEXIT and ends the table', async (t) => {
  const { connect, control } = await withRummy(t);
  // With 150 ms turns and no move ever sent for u1001, each of its turns runs out.
  const { tableId } = (await control('/tables', { seats: [{ userId: 'u1001' }], bots: 1, tossTime: 20, startDelay: 10, botThinkMs: 10, turnTime: 150 })).body;
  const { socket, pushes } = connect('u1001');
  await until(() => socket.connected);
  await ack(socket, 'joinGame', { contestId: '1', gameId: tableId, gameServerTimeoutIn: 0, gameMode: 1 });
  const exit = await until(() => pushes.find((p) => p.data.eventCode === 'exitGame'), 10000);
  // The skips are counted once the exit has been seen, so all three must have been pushed before
  // it. The playedBy filter leaves out the other seat.
  const skips = pushes.filter((p) => p.data.eventCode === 'skipTurn' && p.data.playedBy === 'u1001');
  assert.equal(skips.length, 3);
  assert.deepEqual(skips.map((s) => s.data.skip.skipCount), [1, 2, 3]);
  assert.equal(exit.data.players.find((p) => p.userId === 'u1001').pState, 4);
  assert.equal(exit.data.gameState, 3);
});

test('forced statuses: joinGame 7 then 200; gameSync 8 with its message', async (t) => {
  const { connect, control } = await withRummy(t);
  // The first joinGame gets 7 and the second goes through, as notReadyFor is 1. The long
  // startDelay keeps the table from starting meanwhile.
  const { tableId } = (await control('/tables', { seats: [{ userId: 'u1001' }], bots: 1, notReadyFor: 1, startDelay: 60000 })).body;
  const { socket } = connect('u1001');
  await until(() => socket.connected);
  assert.equal((await ack(socket, 'joinGame', { gameId: tableId })).status, 7);
  assert.equal((await ack(socket, 'joinGame', { gameId: tableId })).status, 200);
  // The forced status applies to one request: the first gameSync gets 8 with the message, the next
  // a normal answer.
  await control('/status', { event: 'gameSync', status: 8, errorMessage: 'Table is over' });
  const over = await ack(socket, 'gameSync', { tableId });
  assert.deepEqual([over.status, over.errorMessage], [8, 'Table is over']);
  assert.equal((await ack(socket, 'gameSync', { tableId })).data.eventCode, 'gameSync');
});

test('Deal Rummy: two deals with running scores and ROUND between them, then FINISHED', async (t) => {
  const { connect, control } = await withRummy(t);
  // Nobody moves for u1001, so the short turn and declare times are what carry the table through
  // both deals.
  const { tableId } = (await control('/tables', {
    mode: 2, deals: 2, seats: [{ userId: 'u1001' }], bots: 1, deckOrder: 'sorted', tossTime: 20, startDelay: 10, botThinkMs: 10,
    turnTime: 200, declareTime: 200, roundTime: 100,
  })).body;
  const { socket, pushes } = connect('u1001');
  await until(() => socket.connected);
  await ack(socket, 'joinGame', { gameId: tableId });
  const last = await until(() => pushes.find((p) => p.data.gameState === 3), 15000);
  assert.equal(codes(pushes).filter((c) => c === 'cards').length, 2);
  const round = pushes.find((p) => p.data.gameState === 5);
  assert.ok(round.data.isResult);
  assert.ok(round.data.dealRummyRoundTime > 0);
  // Each player started with 160 chips; the bot won both deals with valid shows (the own whole suit, one sequence, costs 0).
  const chips = Object.fromEntries(last.data.players.map((p) => [p.userId, p.EarnCoin]));
  // The chips only change hands, so 160 + 160 stays 320. The index lookup needs Object.values to
  // keep the order of players, which holds as long as no user id looks like an integer.
  assert.equal(chips.u1001 + Object.values(chips).find((v, i) => last.data.players[i].userId !== 'u1001'), 320);
  assert.ok(chips.u1001 <= 160);
  assert.ok(round.data.result.some((l) => l.IsWin && l.userId !== "u1001"));
  assert.equal(last.data.metaData.playedRound, 2);
});

test('a drop before the first turn costs 20 points, after it 40; the one player left wins the Point Rummy amounts', async (t) => {
  const { connect, control } = await withRummy(t);
  // At 0.5 a point, 20 points cost the leaver 10 and the winner gets 9 after 10% commission; 40
  // points cost 20 and pay 18.
  for (const [turnNo, points] of [[0, 20], [2, 40]]) {
    const { tableId } = (await control('/tables', { seats: [{ userId: 'u1001' }], bots: 1, betValue: 0.5, commission: 10, tossTime: 10, startDelay: 10, turnTime: 60000 })).body;
    // Paused before the player joins, the bot cannot finish the deal ahead of the drop.
    await control(`/tables/${tableId}/bots`, { paused: true });
    const { socket, pushes } = connect('u1001');
    await until(() => socket.connected);
    await ack(socket, 'joinGame', { gameId: tableId });
    await until(() => codes(pushes).includes('cards'));
    // Setting the turn number directly reaches the later-drop case without playing any turns.
    await control(`/tables/${tableId}/turn-no`, { userId: 'u1001', turnNo });
    const left = await ack(socket, 'exitGame', { tableId });
    assert.equal(left.data.eventCode, 'exitGame');
    assert.equal(left.data.playedBy, 'u1001');
    assert.equal(left.data.gameState, 3);
    const own = left.data.result.find((r) => r.userId === 'u1001');
    assert.deepEqual([own.Score, own.AmountChange, own.IsWin], [points, -points * 0.5, false]);
    assert.equal(left.data.result.find((r) => r.userId !== 'u1001').AmountChange, points * 0.5 * 0.9);
    // Closed here because the next pass connects the same user again, and the t.after hook would
    // only close it at the end of the test.
    socket.close();
  }
});

test('a restart keeps the table: the player rejoins the running deal with its own hand', async (t) => {
  const { connect, control, ready } = await withRummy(t);
  const { tableId } = (await control('/tables', { seats: [{ userId: 'u1001' }], bots: 1, tossTime: 10, startDelay: 10, turnTime: 60000 })).body;
  await control(`/tables/${tableId}/bots`, { paused: true });
  const first = connect('u1001');
  await until(() => first.socket.connected);
  await ack(first.socket, 'joinGame', { gameId: tableId });
  await until(() => codes(first.pushes).includes('cards'));
  const before = first.pushes.find((p) => p.data.eventCode === 'cards').data.players.find((p) => p.userId === 'u1001').cards.map((c) => c.id);
  await post(ready.control + '/restart', { service: 'rummy' });
  // The first socket does not reconnect, so the player returns on a new one with a newly issued
  // token, at the same service address.
  const again = connect('u1001');
  await until(() => again.socket.connected, 10000);
  const rejoin = await ack(again.socket, 'joinGame', { gameId: tableId });
  // Joining a deal in progress is answered as gameSync instead of joinGame. The card ids are
  // compared as a list, so their order must survive the restart too.
  assert.equal(rejoin.data.eventCode, 'gameSync');
  assert.equal(rejoin.data.gameState, 2);
  assert.deepEqual(rejoin.data.players.find((p) => p.userId === 'u1001').cards.map((c) => c.id), before);
});
