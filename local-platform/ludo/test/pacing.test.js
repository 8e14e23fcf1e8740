'use strict';
// The stand-in's pacing on the Ludo turn machinery (Ludo and both Snake and Ladder versions): by default a bot
// waits for what the screens still show and a player's turn clock allows for it; brisk, both keep to server time.
const test = require('node:test');
const assert = require('node:assert/strict');
const { LudoMatch } = require('../match');
const { FirstVersionMatch } = require('../first-version');
const { SnakesMatch } = require('../../snakes/match');
const { ManualClock, seeded, ALICE } = require('./helpers');

const BOT = { userId: 'bot-1', name: 'Bot' };
const THINK_MS = 100;
const BOARDS = [
  ['Ludo', LudoMatch, {}],
  ['Snake and Ladder', SnakesMatch, {}],
  ['Snake and Ladder, first version', FirstVersionMatch, { firstVersion: true }],
];

// Alice against a bot, Alice's roll fixed to six first (a Ludo pawn leaves its base), then three.
function board(Match, options, brisk) {
  const clock = new ManualClock();
  const pushes = [];
  const match = new Match({ seats: [ALICE], bots: 1, botThinkMs: THINK_MS, preStartMs: 0, turnTime: 10000, ...options },
    { clock, random: seeded(5), bots: [BOT], brisk: () => brisk, onPush: (e, s) => pushes.push({ e, s, at: clock.now() }) });
  match.fixtures.fix('dice', ALICE.userId, [6, 3, 3, 3]);
  match.join(ALICE);
  clock.advance(0);
  return { match, clock, pushes };
}

// Alice plays until the turn passes to the bot; gives the time the bot's roll came after that push, and how
// long the screen is still busy with it (a pawn's walk, the pause of a passed turn).
function botAnswerAfterOwnTurn(match, clock, pushes) {
  const bot = () => match.onTurn().userId === BOT.userId;
  while (!bot()) {
    if (match.phase === 1) match.roll(ALICE.userId);
    else match.move(ALICE.userId, match.players[0].pawnStack.findIndex((_, i) => match.referee.canMove(match.players[0], i, match.rolledValues[0])));
  }
  const passedAt = clock.now();
  const screenBusyMs = match.clientPace();
  const seen = pushes.length;
  while (!pushes.slice(seen).some((p) => p.e === 'rollDice')) clock.advance(10);
  return { afterMs: pushes.slice(seen).find((p) => p.e === 'rollDice').at - passedAt, screenBusyMs };
}

for (const [name, Match, options] of BOARDS) {
  test(`${name}: brisk, a bot's roll arrives while the screen still shows the last move; by default after it`, () => {
    const brisk = board(Match, options, true);
    const fast = botAnswerAfterOwnTurn(brisk.match, brisk.clock, brisk.pushes);
    assert.ok(fast.screenBusyMs > THINK_MS, `the screen is busy ${fast.screenBusyMs} ms`);
    assert.equal(fast.afterMs, THINK_MS);

    const paced = board(Match, options, false);
    const slow = botAnswerAfterOwnTurn(paced.match, paced.clock, paced.pushes);
    assert.equal(slow.afterMs, THINK_MS + slow.screenBusyMs);
  });

  test(`${name}: brisk, a player's turn runs out at the bare turn time; by default it allows for the screen`, () => {
    for (const [brisk, extra] of [[true, false], [false, true]]) {
      const { match, clock } = board(Match, { ...options, bots: 0, seats: [ALICE, BOT] }, brisk);
      match.join(BOT);
      clock.advance(0);
      const turn = match.onTurn().userId;
      clock.advance(10000);
      assert.equal(match.onTurn().userId !== turn, !extra, `brisk ${brisk}: the turn passed at the bare turn time`);
    }
  });
}
