'use strict';
// The first Snake and Ladder's card controls as the client's roads use them: cards dealt by value, the same
// value twice making a stack that holds it twice, and a card played by its place in that stack.
const test = require('node:test');
const assert = require('node:assert');
const { ManualClock, seeded, ALICE, BOB } = require('../../ludo/test/helpers');
const { FirstVersionMatch } = require('../../ludo/first-version');

function duel() {
  const clock = new ManualClock();
  const match = new FirstVersionMatch({ seats: [ALICE, BOB], preStartMs: 1000, firstVersion: true }, { clock, random: seeded(5), onPush: () => {} });
  match.join(ALICE);
  match.join(BOB);
  clock.advance(1000);
  return match;
}

test('dealing one value twice keeps both cards, and a card is played by its index in the stack', () => {
  const match = duel();
  const alice = match.playerOf(ALICE.userId);
  for (const value of [2, 3, 2]) match.deal(alice, value);
  assert.deepStrictEqual(match.wire().players[0].powerStack, [2, 3, 2]);
  match.usePowerCard(ALICE.userId, { pawnIndex: 0, powerIndex: 1, playerPos: ALICE.userId });
  assert.deepStrictEqual(alice.powerStack, [2, 2]);
  assert.strictEqual(alice.pawnStack[0], 14); // 1 + 3 stops at the ladder's foot on 4 and climbs to 14
});
