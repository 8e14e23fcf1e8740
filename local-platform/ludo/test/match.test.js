'use strict';
const test = require('node:test');
const assert = require('node:assert/strict');
const { LudoMatch, GAME_STATE, PHASE, PLAYER_STATE } = require('../match');
/**
 * The clock runs timers just inside advance(). Tests empty pushes by setting its length to 0,
 * because the board keeps writing to that same array.
 */
const { ManualClock, makeMatch, startedDuel, seeded, fixDice, ALICE, BOB } = require('./helpers');

const CAROL = { userId: 'u-carol', name: 'Carol' };
/**
 * Gives 200 when the call returns, else the status on the thrown error. An error without a status
 * gives undefined, so a stray TypeError does not pass for a 400.
 */
const statusOf = (fn) => { try { fn(); return 200; } catch (e) { return e.status; } };
/**
 * Looks up by userId because array places differ from pos: in a duel Bob is entry 1 of the array
 * but sits at pos 2.
 */
const seat = (state, userId) => state.players.find((p) => p.userId === userId);

test('joining: not ready, waiting, announced when full, started after the pause; late and extra players refused', () => {
  const { match, clock, pushes, events } = makeMatch({ seats: [ALICE, BOB], notReadyFor: 1, preStartMs: 1500, syncAfter: 2500 });
  assert.equal(statusOf(() => match.join(ALICE)), 7);
  const waiting = match.join(ALICE);
  assert.equal(waiting.state, GAME_STATE.WAITING);
  assert.equal(waiting.syncAfter, 2500);
  assert.deepEqual(waiting.players.map((p) => [p.userId, p.pos, p.color, p.state]), [['u-alice', 0, 1, PLAYER_STATE.WAITING]]);
  assert.equal(statusOf(() => match.join(CAROL)), 400); // Bob's seat is kept for him
  match.join(BOB);
  assert.deepEqual(events(), []); // the join's acknowledgement goes first
  // The announcement waits on a timer of zero delay, so advance(0) is needed to run it.
  clock.advance(0);
  assert.deepEqual(events(), ['preStartGame']);
  assert.deepEqual(pushes[0][1].players.map((p) => p.name), ['Alice', 'Bob']);
  clock.advance(1499);
  assert.deepEqual(events(), ['preStartGame']);
  clock.advance(1);
  const [event, start] = pushes[1];
  assert.equal(event, 'startGame');
  assert.equal(start.state, GAME_STATE.RUNNING);
  assert.deepEqual(start.players.map((p) => [p.pos, p.color, p.state, p.pawnStack]),
    [[0, 1, PLAYER_STATE.PLAYING, [-1, -1, -1, -1]], [2, 3, PLAYER_STATE.PLAYING, [-1, -1, -1, -1]]]);
  assert.equal(start.turnIndex, 0);
  assert.equal(start.phase, PHASE.ROLL_DICE);
  assert.equal(start.gameTimeRemaining, start.gameTime);
  assert.equal(start.gameTurnRemaining, 50);
  assert.notEqual(seat(start, 'u-alice').id, 'u-alice');
  assert.equal(statusOf(() => match.join(CAROL)), 400);
  assert.equal(match.join(ALICE).state, GAME_STATE.RUNNING); // a rejoin gets the running state
});

test('board options of the wrong kind are refused', () => {
  const bad = [{ capacity: 5 }, { turnTime: 'soon' }, { gameTime: -1 }, { moves: 0 }, { debugDice: 'yes' },
    { seats: [{ name: 'no id' }] }, { prizeBreakup: [{ wf: 1 }] }, { tournamentId: 7 }];
  // The undefined argument accepts whatever error is thrown; the last one names the entry that
  // failed to throw.
  for (const options of bad) assert.throws(() => makeMatch(options), undefined, JSON.stringify(options));
});

test('a board that does not fill in time is cancelled; with bot filling it starts with a bot', () => {
  const lonely = makeMatch({});
  // The second argument is how long the join may wait, in milliseconds. At 5000 the board gives
  // up, pushes null in place of a state and answers a later join with 9.
  lonely.match.join(ALICE, 5000);
  lonely.clock.advance(5000);
  assert.deepEqual(lonely.pushes, [['onWaitingTimeout', null]]);
  assert.equal(lonely.match.state, GAME_STATE.DESTROYED);
  assert.equal(statusOf(() => lonely.match.join(ALICE)), 9);

  const filled = makeMatch({ botFillMs: 2000, preStartMs: 1000 });
  filled.match.join(ALICE, 5000);
  // The bot comes at 2000 ms and the pause of 1000 follows, so 3000 reaches the start ahead of the
  // 5000 limit. The pause timer is set during this step, and advance() runs it too.
  filled.clock.advance(3000);
  assert.deepEqual(filled.events(), ['preStartGame', 'startGame']);
  assert.equal(filled.pushes[1][1].players.length, 2);
  assert.ok(filled.pushes[1][1].players[1].userId.startsWith('bot-'));
});

test('turns: refused out of turn or phase; no move passes; a six moves out and plays again; moves left count turns', () => {
  const { match, pushes } = startedDuel();
  assert.equal(statusOf(() => match.roll(BOB.userId)), 400);
  assert.equal(statusOf(() => match.move(ALICE.userId, 0)), 400);

  // With four pawns in the base a 3 moves nothing, so the roll itself passes the turn and the
  // count of turns drops from 50 to 49.
  fixDice(match, [3]);
  match.roll(ALICE.userId);
  let [event, s] = pushes.at(-1);
  assert.equal(event, 'rollDice');
  assert.deepEqual([s.rolledValues, s.changeTurn, s.phase, s.turnIndex, s.gameTurnRemaining], [[3], true, PHASE.ROLL_DICE, 2, 49]);

  fixDice(match, [6, 4], BOB.userId);
  match.roll(BOB.userId);
  s = pushes.at(-1)[1];
  assert.deepEqual([s.rolledValues, s.changeTurn, s.phase, s.turnIndex], [[6], false, PHASE.MOVE_PAWN, 2]);
  assert.equal(statusOf(() => match.roll(BOB.userId)), 400);
  assert.equal(statusOf(() => match.move(BOB.userId, 5)), 400);
  // The six takes pawn 1 from the base at -1 to step 1, not six steps on. It earns another roll,
  // so turn and count stay as they are.
  match.move(BOB.userId, 1);
  [event, s] = pushes.at(-1);
  assert.equal(event, 'movePawn');
  assert.deepEqual(s.move, { isValid: true, playerPos: 2, pawnIndex: 1, diceValue: 6 });
  assert.deepEqual([seat(s, 'u-bob').pawnStack, s.turnIndex, s.phase, s.gameTurnRemaining, s.kill], [[-1, 1, -1, -1], 2, PHASE.ROLL_DICE, 49, null]);
  assert.equal(statusOf(() => match.move(BOB.userId, 1)), 400); // roll first
  match.roll(BOB.userId);
  assert.equal(statusOf(() => match.move(BOB.userId, 0)), 400); // still in the base
  match.move(BOB.userId, 1);
  // The 4 takes the pawn from 1 to 5 and ends the turn. Bob's two rolls together cost one turn: 49
  // becomes 48.
  s = pushes.at(-1)[1];
  assert.deepEqual([seat(s, 'u-bob').pawnStack[1], seat(s, 'u-bob').score, s.turnIndex, s.changeTurn, s.gameTurnRemaining], [5, 5, 0, true, 48]);
});

test('third six in a row passes the turn with skip reason 2; the count starts again next turn', () => {
  const { match, pushes } = startedDuel();
  // The first six puts pawn 0 on step 1 and the second takes it to 7. The third ends the turn
  // within the roll, so the pawn is still at 7.
  fixDice(match, [6, 6, 6], ALICE.userId);
  match.roll(ALICE.userId); match.move(ALICE.userId, 0);
  match.roll(ALICE.userId); match.move(ALICE.userId, 0);
  match.roll(ALICE.userId);
  const s = pushes.at(-1)[1];
  assert.equal(pushes.at(-1)[0], 'rollDice');
  assert.deepEqual([s.skip, s.rolledValues, s.changeTurn, s.turnIndex], [{ turnIndex: 0, reason: 2 }, [6], true, 2]);
  assert.equal(seat(s, 'u-alice').pawnStack[0], 7);
  fixDice(match, [1], BOB.userId);
  match.roll(BOB.userId);
  // Bob's 1 gave the turn back. If Alice's earlier sixes still counted, this one would pass the
  // turn again instead of opening a move.
  fixDice(match, [6], ALICE.userId);
  match.roll(ALICE.userId);
  assert.equal(pushes.at(-1)[1].phase, PHASE.MOVE_PAWN);
});

test('a capture sends the pawn to its base, scores a bonus and gives another roll', () => {
  const { match, pushes } = startedDuel();
  // Steps count from a player's own start. The starts of these two lie 26 squares apart, so
  // Alice's 6 and Bob's 32 meet.
  match.playerOf(ALICE.userId).pawnStack = [3, -1, -1, -1];
  match.playerOf(BOB.userId).pawnStack = [32, -1, -1, -1]; // the same ring square as Alice's step 6
  fixDice(match, [3]);
  match.roll(ALICE.userId);
  match.move(ALICE.userId, 0);
  const s = pushes.at(-1)[1];
  assert.deepEqual(s.kill, { killer: { playerIndex: 0, pawnIndex: 0 }, killed: { playerIndex: 2, pawnIndex: 0 } });
  assert.deepEqual(seat(s, 'u-bob').pawnStack, [-1, -1, -1, -1]);
  // 26 is the pawn's step 6 plus 20 for the capture. The turn stays with Alice although she rolled
  // no six.
  assert.deepEqual([s.turnIndex, s.changeTurn, seat(s, 'u-alice').score], [0, false, 26]);
});

test('turn clock: a missed turn is a "rollDice" with skip 1 and a shown value; the third makes the player AUTOEXIT', () => {
  const { match, clock, pushes } = startedDuel({ turnTime: 10000, wa: 90, clientPace: false });
  clock.advance(4000);
  assert.equal(match.wire().timeRemaining, 6000);
  clock.advance(6000);
  let s = pushes.at(-1)[1];
  assert.equal(pushes.at(-1)[0], 'rollDice');
  assert.deepEqual([s.skip, s.changeTurn, s.turnIndex, seat(s, 'u-alice').skip, s.rolledValues.length], [{ turnIndex: 0, reason: 1 }, true, 2, 1, 1]);

  fixDice(match, [1, 1], BOB.userId);
  match.roll(BOB.userId);
  fixDice(match, [6], ALICE.userId);
  match.roll(ALICE.userId); // rolled but never moved: the push shows that roll
  // No time has passed since Alice's turn began, so 10000 ms runs it out. Her roll does not clear
  // the count of missed turns, which goes from 1 to 2.
  clock.advance(10000);
  s = pushes.at(-1)[1];
  assert.deepEqual([s.rolledValues, seat(s, 'u-alice').skip], [[6], 2]);

  match.roll(BOB.userId);
  pushes.length = 0;
  clock.advance(10000);
  // The missed turn is pushed first, then the exit it causes. That leaves Bob alone in play, so
  // the exitGame state is already FINISHED with ranks and prize, and no gameEnd follows.
  assert.deepEqual(pushes.map(([e]) => e), ['rollDice', 'exitGame']);
  s = pushes[1][1];
  assert.equal(s.state, GAME_STATE.FINISHED);
  assert.deepEqual([seat(s, 'u-alice').state, seat(s, 'u-alice').skip, seat(s, 'u-bob').state, seat(s, 'u-bob').rank, seat(s, 'u-bob').prize],
    [PLAYER_STATE.AUTOEXIT, 3, PLAYER_STATE.WON, 1, 90]);
  clock.advance(60000);
  assert.equal(pushes.length, 2); // nothing runs after the end
});

test('a player\'s turn clock allows for the screen still showing what came before it', () => {
  const { match, clock, pushes } = startedDuel({ turnTime: 10000 });
  // The board loads first: a roll 11.5 s after the start still counts, the turn runs out at 12 s.
  fixDice(match, [1], ALICE.userId);
  clock.advance(11500);
  assert.equal(pushes.length, 0);
  match.roll(ALICE.userId); // no pawn can move a 1: the turn passes to Bob
  assert.equal(match.wire().timeRemaining, 10000);
  // The passed turn shows 1.5 s later on Bob's screen: his last second is still his.
  clock.advance(11999);
  // The last push is still Alice's roll, with a null skip. Bob's turn runs out at 12000 ms: 10000
  // of turn time plus an allowance of 2000.
  assert.equal(pushes.at(-1)[1].skip, null);
  clock.advance(1);
  assert.deepEqual(pushes.at(-1)[1].skip, { turnIndex: 2, reason: 1 });
});

test('match clock: "lastRound" names the players still to move; the round ends the match by score', () => {
  const cases = [
    // clock runs out on the turn of: [seat, still to move]
    [0, ['Alice', 'Bob']],
    [2, ['Bob']],
  ];
  for (const [onTurn, names] of cases) {
    // turnTime is longer than gameTime, so the match clock runs out in mid-turn and no missed turn
    // comes first.
    const { match, clock, pushes } = startedDuel({ gameTime: 20000, turnTime: 30000, wa: 50 });
    // Bob's pawn on 20 can use a 2 and Alice's pawns in the base cannot, so her roll ends her turn
    // while he must also move.
    match.playerOf(BOB.userId).pawnStack = [20, -1, -1, -1];
    fixDice(match, [2, 2, 2, 2]);
    if (onTurn === 2) match.roll(ALICE.userId);
    clock.advance(20000);
    const [event, s] = pushes.at(-1);
    assert.equal(event, 'lastRound');
    assert.deepEqual(s.remainingPlayers.map((p) => p.name), names);
    assert.equal(s.gameTimeRemaining, 0);
    if (onTurn === 0) match.roll(ALICE.userId);
    match.roll(BOB.userId);
    match.move(BOB.userId, 0);
    const [endEvent, end] = pushes.at(-1);
    assert.equal(endEvent, 'gameEnd');
    assert.equal(end.state, GAME_STATE.FINISHED);
    // Players stay in seat order; rank tells who won. Bob scores 22, the step his pawn stands on,
    // and not the 2 he moved.
    assert.deepEqual(end.players.map((p) => [p.name, p.rank, p.state, p.score, p.prize]),
      [['Alice', 2, PLAYER_STATE.LOST, 0, 0], ['Bob', 1, PLAYER_STATE.WON, 22, 50]]);
  }
});

test('the match ends when the moves run out, or at once when four pawns are home', () => {
  const short = startedDuel({ moves: 2 });
  // Both players draw on one count: Alice's turn takes it from 2 to 1, Bob's to 0, and gameEnd
  // follows as its own push.
  fixDice(short.match, [1, 1]);
  short.match.roll(ALICE.userId);
  short.match.roll(BOB.userId);
  assert.deepEqual(short.events(), ['rollDice', 'rollDice', 'gameEnd']);
  assert.equal(short.pushes.at(-1)[1].gameTurnRemaining, 0);

  const home = startedDuel({ wa: 40 });
  // Pawns at 100 are home, and a 2 brings the one on 55 home too. Bob gets no last turn.
  home.match.playerOf(ALICE.userId).pawnStack = [100, 100, 100, 55];
  home.match.playerOf(BOB.userId).pawnStack = [50, 50, 50, 50];
  fixDice(home.match, [2]);
  home.match.roll(ALICE.userId);
  home.match.move(ALICE.userId, 3);
  assert.deepEqual(home.events(), ['rollDice', 'movePawn', 'gameEnd']);
  const end = home.pushes.at(-1)[1];
  assert.deepEqual(end.players.map((p) => [p.rank, p.state, p.prize]), [[1, PLAYER_STATE.WON, 40], [2, PLAYER_STATE.LOST, 0]]);
});

test('leaving: the turn passes on; the last player in play wins; before the start the seat is freed', () => {
  const { match, clock, pushes } = makeMatch({ capacity: 3, preStartMs: 0 });
  [ALICE, BOB, CAROL].forEach((u) => match.join(u));
  // With preStartMs 0 the start timer is set during this step and already due, so both the
  // announcement and the start run here.
  clock.advance(0);
  pushes.length = 0;
  match.exit(ALICE.userId); // on turn
  let s = pushes.at(-1)[1];
  assert.deepEqual([pushes.at(-1)[0], s.state, s.turnIndex, seat(s, 'u-alice').state], ['exitGame', GAME_STATE.RUNNING, 1, PLAYER_STATE.EXIT]);
  match.exit(CAROL.userId); // not on turn
  s = pushes.at(-1)[1];
  assert.equal(s.state, GAME_STATE.FINISHED);
  assert.deepEqual(s.players.map((p) => [p.name, p.state, p.rank]), [['Alice', PLAYER_STATE.EXIT, 2], ['Bob', PLAYER_STATE.WON, 1], ['Carol', PLAYER_STATE.EXIT, 3]]);

  const waiting = makeMatch({});
  waiting.match.join(ALICE);
  waiting.match.exit(ALICE.userId);
  // The push about the exit still lists Alice, as EXIT. After it her entry is gone, and Carol
  // takes the first place.
  assert.equal(seat(waiting.pushes.at(-1)[1], 'u-alice').state, PLAYER_STATE.EXIT);
  assert.equal(waiting.match.join(CAROL).players[0].userId, 'u-carol');
});

test('bots play a whole match to its end with legal moves only and never run out of time', () => {
  for (const seed of [1, 2, 3]) {
    // As many bots as seats fill the board, so it starts without a join. The fixed seeds make a
    // failure repeatable.
    const { match, clock, pushes } = makeMatch({ capacity: 4, bots: 4, botThinkMs: 700, turnTime: 5000, moves: 400, gameTime: 3_600_000 }, seed);
    clock.advance(3_600_000);
    const last = pushes.at(-1);
    assert.equal(last[0], 'gameEnd', `seed ${seed}`);
    assert.equal(last[1].players.filter((p) => p.state === PLAYER_STATE.WON).length, 1);
    assert.ok(!pushes.some(([, s]) => s && s.skip && s.skip.reason === 1), 'no bot times out');
    assert.ok(pushes.some(([, s]) => s && s.kill), 'bots capture');
    assert.equal(clock.pending(), 0);
  }
});

test('a bot waits for what the screens still show: the board loading, a passed turn, a pawn walking', () => {
  const { match, clock, pushes, events } = makeMatch({ seats: [ALICE], bots: 1, preStartMs: 0, botThinkMs: 1000, turnTime: 30000 });
  match.join(ALICE);
  clock.advance(0);
  fixDice(match, [1]);
  match.roll(ALICE.userId); // passes to the bot
  // The 6 brings the bot's pawn out and earns it the roll that uses the 2. Leaving the base counts
  // as a walk of six squares, 6 * 250 = 1500 ms.
  fixDice(match, [6, 2]);
  const at = (event) => { const t0 = clock.now(); while (events().at(-1) !== event) clock.advance(10); return clock.now() - t0; };
  // Alice's own rollDice must go, or the first call of at() would find it as the newest push and
  // return 0.
  pushes.length = 0;
  assert.equal(at('rollDice'), 1000 + 2000); // after a passed turn
  assert.equal(at('movePawn'), 1000 + 600); // after its own roll
  assert.equal(at('rollDice'), 1000 + 6 * 250); // after a walk of six squares
});

test('a saved board comes back with its timers due at the same moments', () => {
  const { match, clock } = startedDuel({ turnTime: 10000, clientPace: false });
  fixDice(match, [5, 4]);
  clock.advance(4000);
  // The trip through JSON leaves plain data, so restore is handed a clock, random numbers,
  // fixtures and onPush anew. The save comes before cancelAll, while the turn timer is still set.
  const saved = JSON.parse(JSON.stringify(match));
  match.cancelAll();

  const later = new ManualClock(clock.now());
  const pushes = [];
  const back = LudoMatch.restore(saved, { clock: later, random: seeded(3), fixtures: match.fixtures, onPush: (e, s) => pushes.push([e, s]) });
  assert.deepEqual(back.wire(), match.wire());
  // 4000 ms of the turn had gone before the save, so 5999 more bring nothing and the next one
  // completes the 10000.
  later.advance(5999);
  assert.equal(pushes.length, 0);
  later.advance(1);
  assert.deepEqual(pushes.map(([e, s]) => [e, s.skip]), [['rollDice', { turnIndex: 0, reason: 1 }]]);
  back.roll(BOB.userId);
  // The missed turn showed a value without taking one from the queue, so Bob still gets the 5.
  assert.deepEqual(pushes.at(-1)[1].rolledValues, [5]); // the fixed dice are still next
});
