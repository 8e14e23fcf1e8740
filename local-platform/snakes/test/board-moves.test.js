'use strict';
// What the board walks by: a move push carries the roll it used, and an extra roll is a turn set again.
const test = require('node:test');
const assert = require('node:assert/strict');
const { SnakesMatch } = require('../match');
const { ManualClock, seeded, ALICE, BOB } = require('../../ludo/test/helpers');
const board = require('../board.json');
const referee = require('../referee');

/**
 * Returns a board that has already started: both players join, then the clock moves by exactly
 * preStartMs. Nothing advances it afterwards, so the 5000 ms turns cannot time out during a test.
 */
function duel() {
  const clock = new ManualClock();
  const pushes = [];
  const match = new SnakesMatch({ seats: [ALICE, BOB], preStartMs: 1000, turnTime: 5000, clientPace: false },
    { clock, random: seeded(3), onPush: (e, s) => pushes.push([e, s]) });
  match.join(ALICE);
  match.join(BOB);
  clock.advance(1000);
  return { match, pushes };
}

test('the referee plays the board the client draws', () => {
  assert.equal(referee.PATH_COUNT, board.squares);
  assert.equal(referee.PAWNS, board.pawnsPerPlayer);
  // Walks the pairs in board.json and looks each up in the referee's map; a square listed twice
  // would show, because the later entry replaces the earlier one.
  assert.deepEqual(board.snakes.map((s) => referee.BOARD.snakes[s.head]), board.snakes.map((s) => s.tail));
  assert.deepEqual(board.ladders.map((l) => referee.BOARD.ladders[l.foot]), board.ladders.map((l) => l.top));
});

test('a move push carries its roll; a six keeps the seat and sets its turn again', () => {
  const { match, pushes } = duel();
  // Pawn 0 walks 0 + 6 = 6, and the six keeps seat 0 with changeTurn set; then 6 + 2 = 8 hands the
  // turn to seat 1.
  match.fixtures.fix('dice', null, [6, 2]);
  match.roll(ALICE.userId);
  match.move(ALICE.userId, 0);
  const extra = pushes.at(-1)[1];
  assert.deepEqual([extra.rolledValue, extra.turnIndex, extra.changeTurn], [6, 0, true]);
  match.roll(ALICE.userId);
  match.move(ALICE.userId, 0);
  const passed = pushes.at(-1)[1];
  assert.deepEqual([passed.rolledValue, passed.turnIndex, passed.changeTurn, passed.players[0].pawnStack[0]], [2, 1, true, 8]);
});
