'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { startServer, request, once, until, autoPlay } = require('./socket-harness');

const WAITING = 1; const RUNNING = 2; const FINISHED = 3;

test('a connection without a token the stand-in issued is refused', async (t) => {
  const server = await startServer();
  t.after(() => server.close());
  const socket = server.connect('forged', { reconnection: false });
  const err = await once(socket, 'connect_error');
  assert.equal(err.message, 'unauthorized');
});

test('a whole match against a bot: join, announcement, start, turns with acknowledgements first, game over', async (t) => {
  const server = await startServer();
  t.after(() => server.close());
  // The contest fields wa and contestType must come back in the join reply, and wa is also what
  // rank 1 is paid at the end.
  const { boardId, roomId } = server.service.openBoard({ bots: 1, seats: [{ userId: 'u-alice' }], moves: 16, preStartMs: 30, botThinkMs: 5, clientPace: false, turnTime: 5000, wa: 30, contestType: 2 });
  const alice = server.connect('token-alice');
  const log = [];
  // Attached before the connection is up, so the startGame push, due soon after the join, cannot
  // slip past the player.
  autoPlay(alice, 'u-alice', log);
  await once(alice, 'connect');

  // Pushes and the acknowledgement go into one list to compare their order. onAny does not report
  // acknowledgements, so the join callback adds its own entry.
  const order = [];
  alice.onAny((event) => order.push(event));
  const joined = await new Promise((resolve) => alice.emit('joinGame', { gameId: boardId, gameServerTimeoutIn: 45000 }, (reply) => {
    order.push('ack:joinGame');
    resolve(reply);
  }));
  assert.equal(joined.statusCode, 200);
  assert.equal(typeof joined.msgUuid, 'string');
  // The reply still says WAITING: it is sent before the 30 ms countdown to the start has run out.
  assert.deepEqual([joined.data._id, joined.data.roomId, joined.data.state, joined.data.contestType, joined.data.wa], [boardId, roomId, WAITING, 2, 30]);
  // The bot's id is not known beforehand, so it is read from the reply; the comparison then holds
  // just for two players, one of them Alice.
  assert.deepEqual(joined.data.players.map((p) => p.userId).sort(), ['u-alice', joined.data.players.find((p) => p.userId !== 'u-alice').userId].sort());

  const end = await once(alice, 'gameEnd');
  // The game socket defers a request's pushes with setImmediate, which is why the acknowledgement
  // comes first even though the join itself causes preStartGame.
  assert.deepEqual(order.slice(0, 3), ['ack:joinGame', 'preStartGame', 'startGame']);
  assert.equal(end.statusCode, 200);
  assert.equal(end.data.state, FINISHED);
  assert.equal(end.data.gameTurnRemaining, 0);
  // Sorted because either player may win; equal scores cannot share a rank, since ranking falls
  // back to pawns home and then to the seat.
  assert.deepEqual(end.data.players.map((p) => p.rank).sort(), [1, 2]);
  assert.equal(end.data.players.find((p) => p.rank === 1).prize, 30);
  const turns = log.filter(([e]) => e === 'rollDice' || e === 'movePawn');
  assert.ok(turns.length >= 16);
  // Turn pushes report RUNNING to the last one; the finished state reaches the client through
  // gameEnd instead.
  assert.ok(turns.every(([, status, s]) => status === 200 && s.state === RUNNING && s.rolledValues !== undefined));

  // Requests out of turn are refused; after the end the state is still there to sync.
  const late = await request(alice, 'rollDice', { gameId: boardId, userId: 'u-alice' });
  assert.equal(late.statusCode, 400);
  const synced = await request(alice, 'gameSync', { gameId: boardId });
  assert.deepEqual([synced.statusCode, synced.data.state], [200, FINISHED]);
});

test('requests answer in the envelopes their handlers read', async (t) => {
  const server = await startServer();
  t.after(() => server.close());
  // notReadyFor makes the first join answer 7, so Alice's second join is the one that seats her.
  const { boardId } = server.service.openBoard({ seats: [{ userId: 'u-alice' }, { userId: 'u-bob' }], notReadyFor: 1, preStartMs: 10 });
  const alice = server.connect('token-alice');
  const bob = server.connect('token-bob');
  await Promise.all([once(alice, 'connect'), once(bob, 'connect')]);

  assert.equal((await request(alice, 'joinGame', { gameId: 'nope' })).statusCode, 400);
  assert.equal((await request(alice, 'joinGame', { gameId: boardId })).statusCode, 7);
  assert.equal((await request(alice, 'joinGame', { gameId: boardId })).statusCode, 200);
  // The forced status is spent on a single request: Bob's next join gets 9 with no data, and the
  // one after it goes through and starts the match.
  server.service.forceStatus('joinGame', 9, { error: 'Match is over' });
  const over = await request(bob, 'joinGame', { gameId: boardId });
  assert.deepEqual([over.statusCode, over.error, over.data], [9, 'Match is over', null]);
  // The listener is set before the join, because the start may arrive while the reply is still
  // being awaited.
  const started = once(alice, 'startGame');
  await request(bob, 'joinGame', { gameId: boardId });
  await started;

  // Naming Alice in the payload does not let Bob roll for her.
  const foreign = await request(bob, 'rollDice', { gameId: boardId, userId: 'u-alice' });
  assert.equal(foreign.statusCode, 400);
  // It is Alice's turn, but she has not rolled yet, so there is nothing to move by.
  assert.equal((await request(alice, 'movePawn', { gameId: boardId, pawnIndex: 0 })).statusCode, 400);
  assert.equal((await request(alice, 'rollDice', 'not an object')).statusCode, 400);
  const entry = await request(alice, 'gameEntry', { gameId: boardId });
  assert.deepEqual([entry.statusCode, entry.data._id], [200, boardId]);
  // The payload names no board: the server finds it from the one remembered for this connection
  // since the join.
  const room = await request(alice, 'getRoom', {});
  assert.deepEqual([room.data._id, typeof room.data.roomId], [boardId, 'number']);
  const time = await request(alice, 'serverTime', {});
  assert.equal(typeof time.data.serverTime, 'number');
  assert.equal(time.statusCode, 200);

  const pushed = once(bob, 'sendEmoji');
  const emoji = await request(alice, 'sendEmoji', { messageId: 3, userId: 'u-alice' });
  // The emoji reply carries gameId beside data, although the request did not send one.
  assert.deepEqual([emoji.statusCode, emoji.data, emoji.gameId], [200, { messageId: 3, userId: 'u-alice' }, boardId]);
  assert.deepEqual((await pushed).data, { messageId: 3, userId: 'u-alice' });

  server.service.openLeague({ tournamentId: 't1', contestId: 'c1', noOfRounds: 3, nextRoundStartIn: 60000 });
  let league = await request(alice, 'tournamentSync', { tournamentId: 't1', currentRound: 1 });
  // While the client's round is still the current one, the reply has no gameId key at all, not
  // even a null one.
  assert.deepEqual([league.statusCode, league.data.currentRound, league.data.noOfRounds, 'gameId' in league.data], [200, 1, 3, false]);
  assert.ok(league.data.nextRoundStartIn > 0 && league.data.nextRoundStartIn <= 60000);
  server.service.advanceLeague('t1', { boards: { 'u-alice': boardId } });
  // The client still reports round 1; the reply tells it that round 2 has begun and which board is
  // its own.
  league = await request(alice, 'tournamentSync', { tournamentId: 't1', currentRound: 1 });
  assert.deepEqual([league.data.currentRound, league.data.gameId], [2, boardId]);
  const ongoing = await request(alice, 'getOngoingMatch', { tournamentId: 't1', currentRound: 2 });
  // This answer is a bare data list without statusCode, and the strict comparison would fail if an
  // envelope were added.
  assert.deepEqual(ongoing, { data: [] });
});

test('faults: a dropped or kicked player syncs the accepted state; a withheld "appDisconnect" acknowledgement never comes', async (t) => {
  const server = await startServer();
  t.after(() => server.close());
  // A turn time of a minute keeps the turn clock from passing turns while connections are broken
  // and restored.
  const { boardId } = server.service.openBoard({ seats: [{ userId: 'u-alice' }, { userId: 'u-bob' }], preStartMs: 10, turnTime: 60000 });
  const match = server.service.board(boardId);
  const alice = server.connect('token-alice');
  const bob = server.connect('token-bob');
  await Promise.all([once(alice, 'connect'), once(bob, 'connect')]);
  await request(alice, 'joinGame', { gameId: boardId });
  const started = once(bob, 'startGame');
  await request(bob, 'joinGame', { gameId: boardId });
  await started;
  // The 6 brings a pawn from base (-1) to square 1 and keeps the turn with Alice; the 2 is left
  // for the move made while she is away.
  match.dice.fix([6, 2]);
  await request(alice, 'rollDice', { gameId: boardId, userId: 'u-alice' });
  await request(alice, 'movePawn', { gameId: boardId, pawnIndex: 0 });

  // Drop: the client reconnects by itself; the pushes of the move made meanwhile never reach it.
  server.service.drop('u-alice');
  await once(alice, 'disconnect');
  // The moves are made on the board object itself, since Alice has no connection to send them
  // through.
  match.roll('u-alice');
  match.move('u-alice', 0);
  await once(alice, 'connect');
  const afterDrop = await request(alice, 'gameSync', { gameId: boardId });
  assert.deepEqual(afterDrop.data.players.find((p) => p.userId === 'u-alice').pawnStack, [3, -1, -1, -1]);
  // 1 plus 2 is 3 with no six and no capture, so the turn passes. The second of two players sits
  // at position 2, not 1.
  assert.equal(afterDrop.data.turnIndex, 2);

  // Kick: the server ends the connection; the client connects again and syncs.
  server.service.kick('u-bob');
  await once(bob, 'disconnect');
  // A Socket.IO client does not reconnect by itself after the server has disconnected it, unlike
  // after a lost transport, so the test has to call connect.
  bob.connect();
  await once(bob, 'connect');
  const afterKick = await request(bob, 'gameSync', { gameId: boardId });
  // Everything but the clocks' milliseconds left, which run on between the two reads.
  const still = ({ timeRemaining, gameTimeRemaining, ...rest }) => rest;
  assert.deepEqual(still(afterKick.data), still(match.wire()));
  // Pushes reach the reconnected player again.
  const pushed = once(bob, 'rollDice');
  await request(bob, 'rollDice', { gameId: boardId, userId: 'u-bob' });
  assert.equal((await pushed).data.playedBy, 'u-bob');

  server.service.holdAck('appDisconnect', { userId: 'u-alice' });
  let answered = false;
  alice.emit('appDisconnect', { gameId: boardId, reason: 'Reload Scene' }, () => { answered = true; });
  // The withheld acknowledgement covers one request. This second one, sent later on the same
  // connection, is answered, which shows that the first was not merely slow.
  const second = await request(alice, 'appDisconnect', { gameId: boardId, reason: 'Reload Scene' });
  assert.equal(second.statusCode, 200);
  assert.equal(answered, false);
  assert.equal(match.playerOf('u-alice').state, 2); // the seat stays
});
