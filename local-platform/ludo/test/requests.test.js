'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { LudoGameServer } = require('../game-server');
const rules = require('../rules');
const { ManualClock, seeded } = require('./helpers');

/**
 * The numbers are written out rather than imported, so a change to what clients read fails here.
 */
const WAITING = 1; const RUNNING = 2; const FINISHED = 3;

// A server whose pushes are collected as [userId, event, payload]; each client keeps its board.
function makeServer() {
  const clock = new ManualClock();
  const delivered = [];
  const server = new LudoGameServer({
    clock, random: seeded(11), bots: [{ userId: 'b1', name: 'Asha (bot)' }],
    deliver: (userId, event, payload) => delivered.push([userId, event, payload]),
  });
  // Keep using the same object where a payload has no gameId, as with getRoom and sendEmoji below:
  // the board then comes from the client.
  const client = (userId, name) => ({ user: { userId, name, imgUrl: '' }, boardId: null });
  // A request as the socket sends it: the acknowledgement, then the pushes it caused.
  const ask = (c, event, payload) => {
    // The server hands back its pushes as functions, so the caller decides when they go. Here they
    // go before ask returns; a test that must look between reply and pushes calls server.request
    // itself.
    const { reply, after } = server.request(event, c, payload);
    after.forEach((send) => send());
    return reply;
  };
  return { server, clock, delivered, client, ask };
}

test('a whole match against a bot through the requests, acknowledged before their pushes, to game over', () => {
  const { server, clock, delivered, client, ask } = makeServer();
  const { boardId, roomId } = server.openBoard({ bots: 1, seats: [{ userId: 'u1' }], moves: 20, preStartMs: 1500, wa: 30, contestType: 2 });
  const alice = client('u1', 'Alice');

  const { reply: joined, after } = server.request('joinGame', alice, { gameId: boardId, gameServerTimeoutIn: 45000 });
  assert.equal(delivered.length, 0);
  assert.deepEqual([joined.statusCode, joined.error, typeof joined.msgUuid], [200, '', 'string']);
  assert.deepEqual([joined.data._id, joined.data.roomId, joined.data.state, joined.data.wa], [boardId, roomId, WAITING, 30]);
  assert.deepEqual(joined.data.players.map((p) => p.name), ['Alice', 'Asha (bot)']);
  after.forEach((send) => send());
  clock.advance(0);
  assert.deepEqual(delivered.map(([u, e]) => [u, e]), [['u1', 'preStartGame']]);
  clock.advance(1500);
  assert.equal(delivered.at(-1)[1], 'startGame');
  assert.equal(delivered.at(-1)[2].data.state, RUNNING);

  // Alice plays her turns as the client does: roll when on turn, move the first pawn that can move.
  for (let guard = 0; guard < 500 && server.board(boardId).state === RUNNING; guard++) {
    // The state is read afresh at each step, so the loop needs no pushes to know whose turn it is.
    // The limit of 500 ends it if the match stalls.
    const s = ask(alice, 'gameSync', { gameId: boardId }).data;
    const me = s.players.find((p) => p.userId === 'u1');
    // turnIndex is a seat number, so it is compared with pos and not an array index. Within the
    // loop the clock moves just here, to let the bot think; Alice acts without time passing.
    if (s.turnIndex !== me.pos) { clock.advance(500); continue; }
    const seen = delivered.length;
    // Phase 1 wants a roll. Otherwise some pawn can move, because a roll that moves nothing passes
    // the turn at once, so the first entry of movablePawns exists.
    const reply = s.phase === 1
      ? ask(alice, 'rollDice', { gameId: boardId, userId: 'u1' })
      : ask(alice, 'movePawn', { gameId: boardId, pawnIndex: rules.movablePawns(me, s.rolledValues[0])[0] });
    assert.equal(reply.statusCode, 200);
    assert.ok(delivered.length > seen, 'every accepted request is followed by its push');
  }
  // No turns left shows that the match used up its 20 moves.
  const [to, event, end] = delivered.at(-1);
  assert.deepEqual([to, event, end.statusCode, end.data.state, end.data.gameTurnRemaining], ['u1', 'gameEnd', 200, FINISHED, 0]);
  assert.deepEqual(end.data.players.map((p) => p.rank).sort(), [1, 2]);
  assert.equal(end.data.players.find((p) => p.rank === 1).prize, 30);
  assert.ok(delivered.every(([u]) => u === 'u1'), 'bots get no pushes');
  assert.equal(ask(alice, 'rollDice', { gameId: boardId, userId: 'u1' }).statusCode, 400);
  // A finished board refuses play but still answers a join with its final state.
  assert.equal(ask(alice, 'joinGame', { gameId: boardId }).data.state, FINISHED);
});

test('requests answer in the envelopes their handlers read; refusals and forced statuses', () => {
  const { server, clock, delivered, client, ask } = makeServer();
  const { boardId } = server.openBoard({ seats: [{ userId: 'u1' }, { userId: 'u2' }], notReadyFor: 1, preStartMs: 0 });
  const alice = client('u1', 'Alice');
  const bob = client('u2', 'Bob');
  const eve = client('u3', 'Eve');

  assert.equal(ask(alice, 'joinGame', { gameId: 'nope' }).statusCode, 400);
  assert.equal(ask(alice, 'joinGame', { gameId: boardId }).statusCode, 7);
  assert.equal(ask(alice, 'joinGame', { gameId: boardId }).statusCode, 200);
  // One request uses up a forced status: Bob's first join gets the error text with null data, and
  // his next one is handled as usual.
  server.forceStatus('joinGame', 9, { error: 'Match is over' });
  assert.deepEqual(Object.values(ask(bob, 'joinGame', { gameId: boardId })).slice(0, 2), [null, 'Match is over']);
  ask(bob, 'joinGame', { gameId: boardId });
  assert.equal(ask(eve, 'joinGame', { gameId: boardId }).statusCode, 400);
  clock.advance(0);
  // This one names the player it is meant for. Unlike the forced join, the answer still carries
  // the board next to its status 8.
  server.forceStatus('gameSync', 8, { error: 'Round over', userId: 'u2' });
  const over = ask(bob, 'gameSync', { gameId: boardId });
  assert.deepEqual([over.statusCode, over.error, over.data._id], [8, 'Round over', boardId]);
  assert.equal(ask(alice, 'gameSync', { gameId: boardId }).statusCode, 200);
  assert.equal(ask(eve, 'gameSync', { gameId: boardId }).statusCode, 400);

  assert.equal(ask(bob, 'rollDice', { gameId: boardId, userId: 'u1' }).statusCode, 400); // for another player
  assert.equal(ask(alice, 'movePawn', { gameId: boardId, pawnIndex: 0 }).statusCode, 400);
  // A payload of the wrong type gets a 400 answer, not an exception out of request.
  assert.equal(ask(alice, 'rollDice', 'not an object').statusCode, 400);
  assert.equal(ask(alice, 'usepowercard', { gameId: boardId }).statusCode, 400);
  assert.deepEqual([ask(alice, 'gameEntry', { gameId: boardId }).data._id, ask(alice, 'getRoom', {}).data.roomId],
    [boardId, server.board(boardId).roomId]);
  const time = ask(alice, 'serverTime', {});
  assert.deepEqual([time.statusCode, time.data.serverTime, 'gameId' in time, 'timestamp' in time], [200, clock.now(), true, true]);
  // This event gets no answer, not even an empty envelope.
  assert.equal(ask(alice, 'updateScoreV2', { gameId: boardId, score: 4 }), undefined);
  assert.equal(ask(alice, 'appDisconnect', { gameId: boardId, reason: 'Reload Scene' }).statusCode, 200);
  // RUNNING is compared with a player's state here, not the board's: a player in play has the same
  // number, 2.
  assert.equal(server.board(boardId).playerOf('u1').state, RUNNING); // the seat stays

  delivered.length = 0;
  // The request has no gameId, yet the reply names the board. The push goes to both seats, the
  // sender's included.
  const emoji = ask(alice, 'sendEmoji', { messageId: 3, userId: 'u1' });
  assert.deepEqual([emoji.statusCode, emoji.data, emoji.gameId], [200, { messageId: 3, userId: 'u1' }, boardId]);
  assert.deepEqual(delivered.map(([u, e, p]) => [u, e, p.data]), [['u1', 'sendEmoji', emoji.data], ['u2', 'sendEmoji', emoji.data]]);
  assert.equal(ask(alice, 'sendEmoji', { messageId: 'x' }).statusCode, 400);
});

test('leagues: the round record, the next board once assigned, the round\'s matches and their updates', () => {
  const { server, clock, delivered, client, ask } = makeServer();
  const alice = client('u1', 'Alice');
  server.openLeague({ tournamentId: 't1', contestId: 'c1', noOfRounds: 3, nextRoundStartIn: 60000 });
  let league = ask(alice, 'tournamentSync', { tournamentId: 't1', currentRound: 1 });
  // The next round is given twice, as a moment on the clock and as milliseconds from now.
  assert.deepEqual(league.data, { contestId: 'c1', nextRoundTime: clock.now() + 60000, currentRound: 1, noOfRounds: 3, nextRoundStartIn: 60000 });
  assert.equal(ask(alice, 'tournamentSync', { tournamentId: 'nope', currentRound: 1 }).statusCode, 400);

  const common = { tournamentId: 't1', round: 2, isTournament: true, preStartMs: 0 };
  const { boardId } = server.openBoard({ ...common, seats: [{ userId: 'u1' }, { userId: 'u2' }] });
  const other = server.openBoard({ ...common, seats: [{ userId: 'u3' }, { userId: 'u4' }] });
  // boards maps a player to a board of the new round. Alice still asks as of round 1, and the
  // answer moves her on to round 2 with her gameId.
  server.advanceLeague('t1', { boards: { u1: boardId } });
  league = ask(alice, 'tournamentSync', { tournamentId: 't1', currentRound: 1 });
  assert.deepEqual([league.data.currentRound, league.data.gameId], [2, boardId]);

  ['u1', 'u2'].forEach((u) => ask(client(u, u), 'joinGame', { gameId: boardId }));
  ['u3', 'u4'].forEach((u) => ask(client(u, u), 'joinGame', { gameId: other.boardId }));
  clock.advance(0);
  assert.deepEqual(ask(alice, 'getOngoingMatch', { tournamentId: 't1', currentRound: 2 }).data.map((m) => [m.gameId, m.state, m.player.length]),
    [[boardId, RUNNING, 2], [other.boardId, RUNNING, 2]]);
  delivered.length = 0;
  // With u4 gone u3 is alone and wins, so this exit finishes the board. The update reaches the
  // players of both boards in the round, but not u4, who left.
  ask(client('u4', 'u4'), 'exitGame', { gameId: other.boardId });
  const updates = delivered.filter(([, e]) => e === 'matchUpdate');
  assert.deepEqual(updates.map(([u]) => u).sort(), ['u1', 'u2', 'u3']);
  assert.deepEqual([updates[0][2].data.gameId, updates[0][2].data.state], [other.boardId, FINISHED]);
});

test('a player who left hears no more of the board after the push that announces it', () => {
  const { server, clock, delivered, client, ask } = makeServer();
  const { boardId } = server.openBoard({ capacity: 3, seats: [{ userId: 'u1' }, { userId: 'u2' }, { userId: 'u3' }], preStartMs: 0 });
  ['u1', 'u2', 'u3'].forEach((u) => ask(client(u, u), 'joinGame', { gameId: boardId }));
  clock.advance(0);
  delivered.length = 0;
  ask(client('u2', 'u2'), 'exitGame', { gameId: boardId });
  assert.deepEqual(delivered.map(([u, e]) => [u, e]), [['u1', 'exitGame'], ['u2', 'exitGame'], ['u3', 'exitGame']]);
  delivered.length = 0;
  // u1 is still on turn, since the player who left was not. Whatever the die shows, this first
  // roll makes one push, so a listener appears once.
  ask(client('u1', 'u1'), 'rollDice', { gameId: boardId });
  assert.deepEqual(delivered.map(([u]) => u), ['u1', 'u3']);
});

test('a gameSync before the join on a waiting board has no state yet and refuses nothing; the join then seats the player', () => {
  const { server, client, ask } = makeServer();
  const { boardId } = server.openBoard({ seats: [{ userId: 'u1' }], bots: 1, preStartMs: 60000 });
  const alice = client('u1', 'Alice');
  // Status 7 is also what a board that is not ready answers to a join, so the client may still
  // join afterwards. An unknown board gives 400 instead.
  const early = ask(alice, 'gameSync', { gameId: boardId });
  assert.deepEqual([early.statusCode, early.data], [7, null]);
  assert.equal(ask(alice, 'joinGame', { gameId: boardId }).statusCode, 200);
  const synced = ask(alice, 'gameSync', { gameId: boardId });
  // The clock stands still, so the pause of 60000 ms keeps the full board in WAITING.
  assert.deepEqual([synced.statusCode, synced.data.state], [200, WAITING]);
  assert.equal(ask(alice, 'gameSync', { gameId: 'no-such-board' }).statusCode, 400);
});
