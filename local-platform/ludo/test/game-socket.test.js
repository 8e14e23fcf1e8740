'use strict';
// The Ludo game server on the platform: its own port, the game socket path, the query's token, the
// requests and pushes a match client sees, the controls, faults and restarts.
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { io } = require('socket.io-client');
const { startPlatform, json, post, emitAck, next } = require('../../test/helpers');
const rules = require('../rules');

const SOCKET_PATH = '/v1/game/socket.io/';
const RUNNING = 2; const FINISHED = 3;

/**
 * Starts a platform of its own for one test and registers the cleanup with t.after, so platform
 * and sockets are closed even when an assertion fails.
 */
async function withLudo(t, options = {}) {
  const lp = await startPlatform(options);
  t.after(lp.stop);
  const { ctx, ready } = lp;
  // The second player is written straight into the state, so that a session can be issued for an
  // id the two-player tests use as Bob.
  ctx.state.players.u1002 = { id: 'u1002', name: 'Second Player', img: '', bot: false };
  const control = (route, body) => post(ready.control + route, body);
  // A match client as the app builds it: WebSocket only, the query in the app's order.
  const connect = (userId, opts = {}) => {
    const token = ctx.sessions.issue(userId);
    // forceNew gives each client its own connection although they share one address, so dropping
    // or kicking one player leaves the other alone. The short reconnection delays keep the fault
    // tests quick, and opts come last to override any of this.
    const socket = io(ready.services.ludo, {
      path: SOCKET_PATH, transports: ['websocket'], forceNew: true, reconnectionDelay: 50, reconnectionDelayMax: 100,
      query: { token, xtoken: 'x', appVersion: '1', deviceType: 'desktop', serverVersion: '1' }, ...opts,
    });
    t.after(() => socket.close());
    return socket;
  };
  return { lp, ctx, ready, control, connect };
}

/**
 * A socket that is already connected will not emit connect again, so waiting for the event alone
 * could hang.
 */
const connected = (socket) => (socket.connected ? Promise.resolve() : next(socket, 'connect'));

// Plays the user's turns as the client does: on turn it rolls, then moves the first pawn that can move.
function autoPlay(socket, userId) {
  // Set while a request is unanswered, so that a push arriving meanwhile cannot cause a second
  // roll or move. It depends on the server acknowledging before it pushes: a push seen while this
  // is still set is skipped, and nothing would retry it.
  let asking = false;
  const act = (state) => {
    if (!state || state.state !== RUNNING || asking) return;
    const me = state.players.find((p) => p.userId === userId);
    // turnIndex holds a seat position, not an index into players; with two players the positions
    // are 0 and 2.
    if (!me || me.pos !== state.turnIndex) return;
    asking = true;
    // Cleared by any acknowledgement, a refusal included; the next attempt then waits for the next
    // push.
    const done = () => { asking = false; };
    if (state.phase === 1) socket.emit('rollDice', { gameId: state._id, userId }, done);
    else socket.emit('movePawn', { pawnIndex: rules.movablePawns(me, state.rolledValues[0])[0], gameId: state._id }, done);
  };
  // These pushes carry the whole board state, so act needs no memory of earlier ones. setImmediate
  // lets the current event finish before the next request goes out.
  for (const event of ['startGame', 'rollDice', 'movePawn', 'exitGame']) socket.on(event, (reply) => setImmediate(() => act(reply.data)));
}

test('a token the stand-in did not issue is refused', async (t) => {
  const { ready } = await withLudo(t);
  const socket = io(ready.services.ludo, { path: SOCKET_PATH, transports: ['websocket'], reconnection: false, query: { token: 'forged' } });
  t.after(() => socket.close());
  // next resolves to the list of the event's arguments, hence the index.
  assert.equal((await next(socket, 'connect_error'))[0].message, 'unauthorized');
});

test('a whole match against a bot on the game server: join, announcement, start, turns, game over', async (t) => {
  const { ready, control, connect } = await withLudo(t);
  // The bot's 5 ms of thinking and the limit of 16 moves let the whole match end well within the
  // 10 seconds allowed below.
  const opened = await control('/ludo/boards', { seats: [{ userId: 'u1001' }], bots: 1, moves: 16, preStartMs: 50, botThinkMs: 5, clientPace: false, wa: 30, contestType: 2 });
  assert.equal(opened.status, 200);
  const { boardId, roomId, serverIp } = opened.body;
  // The board names the address of the game server itself, which differs from that of the contests
  // service the client also talks to.
  assert.equal(serverIp, ready.services.ludo);
  assert.notEqual(serverIp, ready.services.contests);

  // The queue is keyed by the board id, so whoever rolls next draws from it. The 6 puts a pawn on
  // square 1 and gives another turn, and the 5 takes it to 6.
  await control('/fixtures', { queue: 'dice', key: boardId, values: [6, 5] }); // Alice opens with a pawn out
  const alice = connect('u1001');
  autoPlay(alice, 'u1001');
  const order = [];
  alice.onAny((event) => order.push(event));
  await connected(alice);
  // The acknowledgement is noted in the same list as the pushes, which makes the order check below
  // possible.
  const joined = await new Promise((resolve) => alice.emit('joinGame', { gameId: boardId, gameServerTimeoutIn: 45000 }, (reply) => { order.push('ack'); resolve(reply); }));
  assert.deepEqual([joined.statusCode, joined.data._id, joined.data.roomId, joined.data.state, joined.data.wa], [200, boardId, roomId, 1, 30]);
  // Given seats come first and bots fill up after them; the controls test relies on this when it
  // takes the bot from players[1].
  assert.deepEqual(joined.data.players.map((p) => p.name), ['Demo Player', 'Asha (bot)']);

  const [end] = await next(alice, 'gameEnd', 10000);
  // The join causes preStartGame, but its pushes are held back until the acknowledgement has gone
  // out.
  assert.deepEqual(order.slice(0, 3), ['ack', 'preStartGame', 'startGame']);
  assert.deepEqual([end.statusCode, end.data.state, end.data.gameTurnRemaining], [200, FINISHED, 0]);
  assert.deepEqual(end.data.players.map((p) => p.rank).sort(), [1, 2]);
  assert.equal(end.data.players.find((p) => p.rank === 1).prize, 30);
  assert.ok(order.filter((e) => e === 'rollDice').length >= 8);

  const log = (await json(`${ready.control}/log?service=ludo`)).body.entries;
  const sent = log.filter((e) => e.kind === 'push' && e.userId === 'u1001').map((e) => e.event);
  // Ending on gameEnd means no push to this player follows the end of the match.
  assert.ok(sent.includes('startGame') && sent.includes('movePawn') && sent.at(-1) === 'gameEnd');
  const synced = await emitAck(alice, 'gameSync', { gameId: boardId });
  assert.deepEqual([synced.statusCode, synced.data.state], [200, FINISHED]);
});

test('controls: fixed dice, forced statuses, a pushed "superTurn", the clock run out, a bot leaving', async (t) => {
  const { control, connect, ready } = await withLudo(t);
  // With a minute of thinking time the bot makes no move during the test, so the pushes seen come
  // from Alice or from the controls.
  const { boardId } = (await control('/ludo/boards', { seats: [{ userId: 'u1001' }], bots: 1, preStartMs: 0, botThinkMs: 60000, notReadyFor: 1 })).body;
  const alice = connect('u1001');
  await connected(alice);
  // The 7 comes from notReadyFor and is used up here; the 8 forced next is likewise good for one
  // join, so the third join succeeds.
  assert.equal((await emitAck(alice, 'joinGame', { gameId: boardId })).statusCode, 7);
  await control('/ludo/status', { event: 'joinGame', status: 8, error: 'Round over' });
  const over = await emitAck(alice, 'joinGame', { gameId: boardId });
  assert.deepEqual([over.statusCode, over.error], [8, 'Round over']);
  // Listening starts before the join, since with preStartMs at 0 the start follows almost at once.
  const started = next(alice, 'startGame');
  await emitAck(alice, 'joinGame', { gameId: boardId });
  await started;

  await control('/fixtures', { queue: 'dice', key: boardId, values: [6] });
  const rolled = next(alice, 'rollDice');
  assert.equal((await emitAck(alice, 'rollDice', { gameId: boardId, userId: 'u1001' })).statusCode, 200);
  assert.deepEqual((await rolled)[0].data.rolledValues, [6]);

  const superTurn = next(alice, 'superTurn');
  // The extra fields are merged into the pushed data, which is where the client finds msg.
  await control(`/ludo/boards/${boardId}/push`, { event: 'superTurn', extra: { msg: 'Super turn!' } });
  assert.equal((await superTurn)[0].data.msg, 'Super turn!');
  const lastRound = next(alice, 'lastRound');
  await control(`/ludo/boards/${boardId}/end-clock`, {});
  // Running the clock out does not finish the match at once: lastRound is pushed first, naming the
  // players still in it.
  assert.deepEqual((await lastRound)[0].data.remainingPlayers.map((p) => p.name), ['Demo Player', 'Asha (bot)']);

  const left = next(alice, 'exitGame');
  const bot = (await json(`${ready.control}/ludo/boards/${boardId}`)).body.players[1].userId;
  await control(`/ludo/boards/${boardId}/leave`, { userId: bot });
  const [exit] = await left;
  // Once the bot has left, a single player remains and wins: 3 is WON and 5 is EXIT. The exitGame
  // push already carries the finished match.
  assert.deepEqual([exit.data.state, exit.data.players.map((p) => p.state)], [FINISHED, [3, 5]]);
  // Bad input is told apart from a missing board: an impossible capacity gives 400, an unknown id
  // 404.
  assert.equal((await control('/ludo/boards', { capacity: 7 })).status, 400);
  assert.equal((await json(`${ready.control}/ludo/boards/nope`)).status, 404);
});

test('faults: drop, kick and a restart keeping the match end on the accepted state; a withheld "appDisconnect" ack never comes', async (t) => {
  const { control, connect, ready } = await withLudo(t);
  const { boardId } = (await control('/ludo/boards', { seats: [{ userId: 'u1001' }, { userId: 'u1002' }], preStartMs: 0, turnTime: 60000 })).body;
  const alice = connect('u1001');
  const bob = connect('u1002');
  await Promise.all([connected(alice), connected(bob)]);
  await emitAck(alice, 'joinGame', { gameId: boardId });
  const started = next(bob, 'startGame');
  await emitAck(bob, 'joinGame', { gameId: boardId });
  await started;
  // One queue serves the whole test: Alice uses the 6 before the drop and the 2 during it, and the
  // 5 waits for Bob's roll after the restart.
  await control('/fixtures', { queue: 'dice', key: boardId, values: [6, 2, 5] });
  await emitAck(alice, 'rollDice', { gameId: boardId, userId: 'u1001' });
  await emitAck(alice, 'movePawn', { gameId: boardId, pawnIndex: 0 });
  // Reads the board over the control port, so the client's view is compared with what the server
  // holds, not with another push.
  const board = async () => (await json(`${ready.control}/ludo/boards/${boardId}`)).body;
  // The two countdowns differ between any two reads, so they are taken out before states are
  // compared.
  const still = ({ timeRemaining, gameTimeRemaining, ...rest }) => rest;

  // Drop: Bob's transport goes; Alice moves meanwhile; Bob comes back by himself and syncs.
  const dropped = next(bob, 'disconnect');
  await control('/sockets/drop', { userId: 'u1002', service: 'ludo' });
  await dropped;
  // Alice's pawn goes from 1 to 3 while Bob is away, and his sync has to show it without his
  // having seen the push.
  await emitAck(alice, 'rollDice', { gameId: boardId, userId: 'u1001' });
  await emitAck(alice, 'movePawn', { gameId: boardId, pawnIndex: 0 });
  await next(bob, 'connect');
  const afterDrop = await emitAck(bob, 'gameSync', { gameId: boardId });
  assert.deepEqual(afterDrop.data.players[0].pawnStack, [3, -1, -1, -1]);
  assert.deepEqual(still(afterDrop.data), still(await board()));

  // Kick: the server ends Alice's connection; she connects again and syncs.
  const kicked = next(alice, 'disconnect');
  await control('/sockets/kick', { userId: 'u1001', service: 'ludo' });
  await kicked;
  // After a disconnect by the server the client stays away until connect is called; after the drop
  // above, Bob came back without it.
  alice.connect();
  await next(alice, 'connect');
  assert.deepEqual(still((await emitAck(alice, 'gameSync', { gameId: boardId })).data), still(await board()));

  // Restart of the game server: same port, same match, its turn clock still running.
  const before = await board();
  // Both listeners are set before the restart is asked for, because the clients may be back before
  // the control request is answered.
  const back = Promise.all([next(alice, 'connect'), next(bob, 'connect')]);
  assert.equal((await control('/restart', { service: 'ludo' })).status, 200);
  await back;
  const afterRestart = await emitAck(bob, 'gameSync', { gameId: boardId });
  assert.deepEqual(still(afterRestart.data), still(before));
  // The turn clock must go on from where it was. Starting it anew would lift the value towards
  // 60000, and losing it would leave too little.
  assert.ok(afterRestart.data.timeRemaining <= before.timeRemaining && afterRestart.data.timeRemaining > 50000);
  const rolled = next(alice, 'rollDice');
  assert.equal((await emitAck(bob, 'rollDice', { gameId: boardId, userId: 'u1002' })).statusCode, 200);
  // The third fixed value is drawn after the restart, so the dice queue outlives the game server
  // that was replaced.
  assert.deepEqual((await rolled)[0].data.rolledValues, [5]);

  await control('/acks', { event: 'appDisconnect', mode: 'withhold', userId: 'u1001', count: 1 });
  // The 300 ms limit turns the missing acknowledgement into a rejection; count 1 lets the next
  // request be answered normally.
  await assert.rejects(emitAck(alice, 'appDisconnect', { gameId: boardId, reason: 'Reload Scene' }, 300), /no ack/);
  assert.equal((await emitAck(alice, 'appDisconnect', { gameId: boardId, reason: 'Reload Scene' })).statusCode, 200);
  // The match constant RUNNING is 2, the same number as the player state PLAYING: appDisconnect
  // does not give up the seat.
  assert.equal((await board()).players[0].state, RUNNING);
});

test('a frozen connection misses the pushes; the client times it out, comes back and syncs the accepted state', async (t) => {
  // The client gives up when no ping arrives within interval plus timeout, about 200 ms here. With
  // the library's defaults that would take far longer than the 3 seconds waited below.
  const { control, connect, ready } = await withLudo(t, { pingInterval: 100, pingTimeout: 100 });
  const { boardId } = (await control('/ludo/boards', { seats: [{ userId: 'u1001' }, { userId: 'u1002' }], preStartMs: 0, turnTime: 60000 })).body;
  const alice = connect('u1001');
  const bob = connect('u1002');
  await Promise.all([connected(alice), connected(bob)]);
  await emitAck(alice, 'joinGame', { gameId: boardId });
  const started = next(bob, 'startGame');
  await emitAck(bob, 'joinGame', { gameId: boardId });
  await started;

  await control('/sockets/freeze', { userId: 'u1002', service: 'ludo' });
  let missed = 0;
  // Stays at zero even after the reconnection, which shows that missed pushes are not sent again
  // and the sync is what brings Bob up to date.
  bob.on('rollDice', () => { missed += 1; });
  await control('/fixtures', { queue: 'dice', key: boardId, values: [3] });
  await emitAck(alice, 'rollDice', { gameId: boardId, userId: 'u1001' });
  assert.equal((await next(bob, 'disconnect', 3000))[0], 'ping timeout');
  await next(bob, 'connect', 3000);
  const synced = await emitAck(bob, 'gameSync', { gameId: boardId });
  assert.equal(missed, 0);
  // All of Alice's pawns are in base and a 3 frees none, so the roll alone passes the turn to seat
  // 2, while rolledValues still shows it.
  assert.deepEqual([synced.data.turnIndex, synced.data.rolledValues], [2, [3]]);
  assert.equal(synced.data.turnIndex, (await json(`${ready.control}/ludo/boards/${boardId}`)).body.turnIndex);
});

test('with a state file a new stand-in takes the running match over', async (t) => {
  // A fresh directory keeps state left by an earlier run from being loaded.
  const file = path.join(fs.mkdtempSync(path.join(os.tmpdir(), 'ludo-state-')), 'state.json');
  const first = await startPlatform({ stateFile: file });
  const { boardId } = (await post(`${first.ready.control}/ludo/boards`, { bots: 2, botThinkMs: 60000, clientPace: false, preStartMs: 0 })).body;
  // Even a start delay of 0 goes through a timer, so the board gets a moment to begin. Its bots
  // think for a minute, so nothing else changes before the stop.
  await new Promise((resolve) => setTimeout(resolve, 20));
  const before = (await json(`${first.ready.control}/ludo/boards/${boardId}`)).body;
  // Stopped within the test rather than in its cleanup, because the file is read next and a second
  // platform takes it over.
  await first.stop();
  assert.equal(JSON.parse(fs.readFileSync(file, 'utf8')).ludo.boards[0].boardId, boardId);

  const second = await startPlatform({ stateFile: file });
  t.after(second.stop);
  const after = (await json(`${second.ready.control}/ludo/boards/${boardId}`)).body;
  assert.deepEqual([after.state, after.players.map((p) => p.userId), after.roomId], [RUNNING, before.players.map((p) => p.userId), before.roomId]);
  // The room counter is saved with the boards, so a new board gets the next number rather than one
  // already in use.
  assert.equal((await post(`${second.ready.control}/ludo/boards`, {})).body.roomId, before.roomId + 1);
});

test('a held game server accepts no connection until it is released', async (t) => {
  const { control, connect } = await withLudo(t);
  assert.deepEqual((await control('/ludo/hold', { held: true })).body, { held: true });
  const socket = connect('u1001', { reconnection: false });
  // A hold makes authentication return null, so the client sees the same error as for a bad token.
  assert.equal((await next(socket, 'connect_error'))[0].message, 'unauthorized');
  assert.deepEqual((await control('/ludo/hold', { held: false })).body, { held: false });
  // The same socket with the same token now gets in, so the refusal came from the hold and not
  // from the session.
  socket.connect();
  await connected(socket);
});

test('a board ended by the control is over at once, ranked, for a client that comes back later', async (t) => {
  const { control, ready } = await withLudo(t);
  const opened = (await control('/ludo/boards', { seats: [{ userId: 'u1001', name: 'Demo' }], bots: 1, preStartMs: 0 })).body;
  // No client has joined this board; the control ends it all the same, and its answer already
  // shows the finished state.
  assert.equal((await control(`/ludo/boards/${opened.boardId}/end`, {})).body.state, FINISHED);
  // Read again in a separate request, to show that the finished board is kept and can still be
  // fetched.
  const board = (await json(`${ready.control}/ludo/boards/${opened.boardId}`)).body;
  assert.equal(board.state, FINISHED);
});
