'use strict';
/**
 * Tests the game in three layers: the referee on plain player records, SnakesMatch on a
 * hand-driven clock, and LudoGameServer given SnakesMatch as its board class. Time passes only
 * through clock.advance and the random source is seeded, so runs repeat. The match tests collect
 * pushes as [event, state] pairs and mostly judge by the last one.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const referee = require('../referee');
const { SnakesMatch } = require('../match');
const { LudoGameServer } = require('../../ludo/game-server');
const { ManualClock, seeded, ALICE, BOB } = require('../../ludo/test/helpers');

const { BOARD, PATH_COUNT, MOVE_TYPE, PLAYER_STATE } = referee;
/**
 * A bare record for the referee. It has to be PLAYING, because applyMove passes over opponents who
 * are not in play when it looks for a capture.
 */
const player = (pos, pawnStack) => ({ pos, pawnStack, state: PLAYER_STATE.PLAYING, score: 0 });

/**
 * `options` is spread last, so a caller may override preStartMs, but the clock always advances
 * 1000 ms to start the match.
 */
function duel(options = {}) {
  const clock = new ManualClock();
  const pushes = [];
  const match = new SnakesMatch({ seats: [ALICE, BOB], preStartMs: 1000, ...options },
    { clock, random: seeded(3), onPush: (e, s) => pushes.push([e, s]) });
  match.join(ALICE);
  match.join(BOB);
  clock.advance(1000);
  return { match, clock, pushes };
}

test('referee: a walk, a snake, a ladder, a capture, home only exactly, and the extra roll', () => {
  // Object keys are text, hence the conversion to Number; without it snakeHead + 2 style sums
  // would join strings. Integer keys are listed in ascending order, so these are the lowest head
  // and foot.
  const [snakeHead, snakeTail] = Object.entries(BOARD.snakes)[0].map(Number);
  const [ladderFoot, ladderTop] = Object.entries(BOARD.ladders)[0].map(Number);
  const cases = [
    // from, roll, to, moveType, extra turn
    [0, 1, 1, MOVE_TYPE.NORMAL, false],
    [snakeHead - 2, 2, snakeTail, MOVE_TYPE.SNAKE_BITE, false],
    [ladderFoot - 3, 3, ladderTop, MOVE_TYPE.LADDER, false],
    [PATH_COUNT - 6, 6, PATH_COUNT, MOVE_TYPE.NORMAL, true],
  ];
  // Both opposing pawns stand on square 0, where captures are not looked for, so no row gains an
  // extra turn from a kill. The last row earns its extra turn by the six and by reaching home.
  for (const [from, roll, to, moveType, extraTurn] of cases) {
    const me = player(0, [from, 0]);
    const r = referee.applyMove([me, player(1, [0, 0])], 0, 0, roll);
    assert.deepEqual([r.to, r.moveType, r.extraTurn, me.pawnStack[0]], [to, moveType, extraTurn, to], `${from}+${roll}`);
  }
  // Two squares from home, a roll of 3 would overshoot by one, and home needs an exact landing.
  assert.equal(referee.canMove(player(0, [PATH_COUNT - 2, 0]), 0, 3), false);
  // 10 + 2 lands on 12, where the opponent's second pawn stands. It goes back to 0, and the extra
  // turn comes from the capture, as 2 is not the repeating roll.
  const me = player(0, [10, 0]);
  const other = player(1, [0, 12]);
  const r = referee.applyMove([me, other], 0, 0, 2);
  assert.deepEqual(r.kill, { killer: { playerIndex: 0, pawnIndex: 0 }, killed: { playerIndex: 1, pawnIndex: 1 } });
  assert.deepEqual([r.moveType, r.extraTurn, other.pawnStack], [MOVE_TYPE.KILL, true, [0, 0]]);
});

test('the state in this game\'s wire shape: pawns from 0, seats in order, one rolled value, none on a passed turn', () => {
  const { match, clock, pushes } = duel({ turnTime: 5000, clientPace: false });
  const start = pushes.find(([e]) => e === 'startGame')[1];
  assert.deepEqual(start.players.map((p) => [p.pos, p.color, p.pawnStack]), [[0, 1, [0, 0]], [1, 2, [0, 0]]]);
  assert.ok(!('pawnScore' in start.players[0]) && !('rolledValues' in start));
  match.fixtures.fix('dice', null, [3]);
  const rolled = match.roll(ALICE.userId);
  assert.equal(rolled.rolledValue, 3);
  match.move(ALICE.userId, 0);
  const moved = pushes.at(-1)[1];
  assert.deepEqual([moved.move.pawnIndex, moved.move.diceValue, moved.move.moveType, moved.players[0].pawnStack[0]], [0, 3, MOVE_TYPE.NORMAL, 3]);
  assert.equal(moved.turnIndex, 1);
  // Seat 1 lets its full turnTime of 5000 ms run out. The skip carries reason 1, for which the
  // wire shape reports a rolledValue of 0.
  clock.advance(5000);
  const passed = pushes.at(-1)[1];
  assert.deepEqual([pushes.at(-1)[0], passed.skip, passed.rolledValue], ['rollDice', { turnIndex: 1, reason: 1 }, 0]);
});

test('the game server answers joinGame 7 until ready, then the waiting state; a forced status and a restart keep the board', () => {
  const clock = new ManualClock();
  const server = new LudoGameServer({ Match: SnakesMatch, clock });
  const { boardId } = server.openBoard({ seats: [ALICE, BOB], notReadyFor: 2, syncAfter: 4500 });
  const alice = { user: ALICE, boardId: null };
  const join = () => server.request('joinGame', alice, { gameId: boardId, gameServerTimeoutIn: 45000 }).reply;
  // notReadyFor is 2, so exactly two joins answer 7 and the third gets the board; the calls inside
  // the array run from left to right.
  assert.deepEqual([join().statusCode, join().statusCode], [7, 7]);
  const waiting = join();
  assert.deepEqual([waiting.statusCode, waiting.data.state, waiting.data.syncAfter], [200, 1, 4500]);
  server.forceStatus('gameSync', 9, { error: 'Game Cancelled' });
  const forced = server.request('gameSync', alice, { gameId: boardId }).reply;
  assert.deepEqual([forced.statusCode, forced.error, forced.data._id], [9, 'Game Cancelled', boardId]);
  // The round trip through JSON text proves the saved form needs no live objects.
  const saved = JSON.parse(JSON.stringify(server.toJSON()));
  // The new server must be given the same Match class, as the restored board is expected to be a
  // SnakesMatch.
  const again = new LudoGameServer({ Match: SnakesMatch, clock });
  again.load(saved);
  assert.ok(again.board(boardId) instanceof SnakesMatch);
  assert.deepEqual(again.request('gameSync', alice, { gameId: boardId }).reply.data.players[0].pawnStack, [0, 0]);
});

test('a bot match runs to its end on the turn machinery', () => {
  const clock = new ManualClock();
  const pushes = [];
  const match = new SnakesMatch({ seats: [ALICE], bots: 1, moves: 12, botThinkMs: 10, clientPace: false, preStartMs: 0, turnTime: 3000 },
    { clock, random: seeded(9), onPush: (e, s) => pushes.push([e, s]) });
  match.join(ALICE);
  // Each step is one second against a turnTime of 3000 ms. The limit of 400 steps keeps a match
  // that never reaches state 3 from looping forever.
  for (let i = 0; i < 400 && match.state !== 3; i++) clock.advance(1000); // Alice never plays: her turns time out
  const last = pushes.at(-1);
  // Either closing event is accepted; state 3 and a winner are required in both cases.
  assert.ok(['gameEnd', 'exitGame'].includes(last[0]), last[0]);
  assert.equal(last[1].state, 3);
  assert.ok(last[1].players.some((p) => p.state === PLAYER_STATE.WON));
});
