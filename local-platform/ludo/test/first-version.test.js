'use strict';
const test = require('node:test');
const assert = require('node:assert');
const { ManualClock, seeded, ALICE, BOB } = require('./helpers');
const { FirstVersionMatch, valueOnto } = require('../first-version');
const { LudoGameServer } = require('../game-server');

/**
 * Both seats join and the clock is advanced by the 1000 ms of preStartMs, so the match is already
 * running when a test gets it. Options are spread last and can override these defaults.
 */
function duel(options = {}) {
  const clock = new ManualClock();
  const pushes = [];
  const match = new FirstVersionMatch({ seats: [ALICE, BOB], preStartMs: 1000, firstVersion: true, ...options },
    { clock, random: seeded(3), onPush: (e, s) => pushes.push([e, s]) });
  match.join(ALICE);
  match.join(BOB);
  clock.advance(1000);
  // Emptied in place, because the onPush closure and last() hold this same array; from here last()
  // sees pushes of play, not of the start.
  pushes.length = 0;
  // The dice queue is keyed by the roller's user id here, so a value fixed for one player cannot
  // be drawn by the other.
  const roll = (user, value) => { match.fixtures.fix('dice', user.userId, [value]); return match.roll(user.userId); };
  return { match, clock, pushes, roll, last: () => pushes[pushes.length - 1] };
}

test('two seats at positions 0 and 1, two pawns on square 1, the board lists at the start', () => {
  const { match } = duel();
  const state = match.wire();
  assert.deepStrictEqual(state.players.map((p) => [p.pos, p.pawnStack, p.powerStack]), [[0, [1, 1], []], [1, [1, 1], []]]);
  assert.deepStrictEqual(state.SnakeHead, [17, 33, 47, 54, 62]);
  assert.deepStrictEqual(state.LadderTail, [4, 9, 20, 28, 40]);
  assert.deepStrictEqual(state.PowerCardPath, ['06', '22', '36', '45', '57']);
});

test('a walk names its squares; a ladder climbs, a snake bites, both named last', () => {
  const { match, roll, last } = duel();
  // From square 1 a 3 walks 2, 3, 4; square 4 is a ladder tail, so the pawn ends on 14, which
  // closes the path.
  roll(ALICE, 3);
  match.move(ALICE.userId, 0);
  let [event, state] = last();
  assert.strictEqual(event, 'movePawn');
  assert.deepStrictEqual(state.movePath, ['02', '03', '04', '14']);
  assert.ok(state.ladder && !state.kill);
  assert.strictEqual(state.players[0].pawnStack[0], 14);
  assert.ok(state.changeTurn);
  // Bob's other pawn goes from 1 to 3, a plain square, just to hand the turn back to Alice.
  roll(BOB, 2);
  match.move(BOB.userId, 1);
  // 14 plus 3 reaches 17, a snake head, which drops the pawn to 7. The bite is reported through
  // the kill flag although no pawn was captured.
  roll(ALICE, 3);
  match.move(ALICE.userId, 0);
  [, state] = last();
  assert.deepStrictEqual(state.movePath, ['15', '16', '17', '07']);
  assert.ok(state.kill && !state.ladder);
  assert.strictEqual(state.players[0].pawnStack[0], 7);
});

test('a card square deals a card; the card moves an opponent pawn on the own turn without changing it; bad plays are refused', () => {
  const { match, roll, last } = duel();
  match.fixtures.fix('cards', ALICE.userId, [-2]);
  // 1 plus 5 lands on 6, the first entry of PowerCardPath, so the card fixed above is dealt.
  roll(ALICE, 5);
  match.move(ALICE.userId, 0);
  let [, state] = last();
  assert.strictEqual(state.players[0].hasPower, true);
  assert.strictEqual(state.players[0].powerCard, -2);
  assert.deepStrictEqual(state.players[0].powerStack, [-2]);
  roll(BOB, 6);
  match.move(BOB.userId, 0); // 7
  [, state] = last();
  assert.strictEqual(state.players[0].hasPower, false, 'only the state of the deal carries it');
  // The three refusals come before the good play, which also proves that a refused play leaves the
  // card in Alice's stack. playerPos takes a user id here, not a seat number.
  assert.throws(() => match.usePowerCard(BOB.userId, { pawnIndex: 0, powerIndex: 0, playerPos: ALICE.userId }), { status: 400 });
  assert.throws(() => match.usePowerCard(ALICE.userId, { pawnIndex: 1, powerIndex: 0, playerPos: BOB.userId }), { status: 400 }, 'square 1 - 2 leaves the board');
  assert.throws(() => match.usePowerCard(ALICE.userId, { pawnIndex: 0, powerIndex: 3, playerPos: BOB.userId }), { status: 400 });
  // Bob's pawn stands on 7, and the card of -2 walks it back over 6 to 5. The move then names seat
  // 1, the pawn's owner, not Alice who played the card.
  match.usePowerCard(ALICE.userId, { pawnIndex: 0, powerIndex: 0, playerPos: BOB.userId });
  [, state] = last();
  assert.deepStrictEqual(state.movePath, ['06', '05']);
  assert.deepStrictEqual(state.move, { isValid: true, playerPos: 1, pawnIndex: 0, diceValue: -2 });
  assert.strictEqual(state.players[1].pawnStack[0], 5);
  assert.deepStrictEqual(state.players[0].powerStack, []);
  assert.strictEqual(state.changeTurn, false);
  assert.strictEqual(state.turnIndex, 0);
  assert.strictEqual(state.phase, 1);
});

test('a roll that moves no pawn passes the turn; both pawns home win', () => {
  const { match, roll, last, pushes } = duel();
  const alice = match.playerOf(ALICE.userId);
  // Home is 64, as 61 plus 3 shows below. A 5 would take 61 to 66, past home, and the other pawn
  // is already there, so neither can move.
  alice.pawnStack = [64, 61];
  roll(ALICE, 5);
  assert.strictEqual(last()[0], 'rollDice');
  assert.ok(last()[1].changeTurn);
  assert.strictEqual(last()[1].turnIndex, 1);
  roll(BOB, 1);
  match.move(BOB.userId, 0);
  assert.strictEqual(valueOnto(61, 'home'), 3);
  roll(ALICE, 3);
  match.move(ALICE.userId, 1);
  // The winning step pushes its movePawn first and gameEnd right after it, within the same call.
  assert.deepStrictEqual(pushes.slice(-2).map(([e]) => e), ['movePawn', 'gameEnd']);
  const end = last()[1];
  assert.strictEqual(end.state, 3);
  assert.strictEqual(end.players[0].state, 3);
  assert.strictEqual(end.players[0].rank, 1);
});

test('the game server plays a first-version board only when opened as one, and keeps it across a restart', () => {
  const clock = new ManualClock();
  const server = new LudoGameServer({ clock });
  const ludo = server.openBoard({ seats: [ALICE, BOB] });
  const client = { user: ALICE, boardId: ludo.boardId };
  assert.strictEqual(server.request('usepowercard', client, { gameId: ludo.boardId, pawnIndex: 0, powerIndex: 0, playerPos: BOB.userId }).reply.statusCode, 400);
  const fv = server.openBoard({ seats: [ALICE, BOB], firstVersion: true });
  const copy = new LudoGameServer({ clock });
  // The JSON round trip strips the classes, as saving does, so load has to choose the board class
  // from the saved data. The two checks below cover both choices.
  copy.load(JSON.parse(JSON.stringify(server.toJSON())));
  assert.ok(copy.board(fv.boardId) instanceof FirstVersionMatch);
  assert.ok(!(copy.board(ludo.boardId) instanceof FirstVersionMatch));
});
