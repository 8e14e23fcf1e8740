'use strict';
/**
 * Checks the Ludo rules and the board geometry as plain function calls, with no server or socket.
 * Each test builds bare player objects, passes them to the rules, then reads both the returned
 * result and the fields the rules wrote into those same objects. Pawn positions are steps from the
 * pawn's own start, so a test that needs two pawns on one square works out a different step for
 * each seat.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const g = require('../geometry');
const rules = require('../rules');

const { PLAYING, EXIT } = rules.PLAYER_STATE;
/**
 * `extra` is spread last, so a test can override the state or the capture count.
 */
const player = (pos, pawnStack, extra = {}) => ({ pos, pawnStack, state: PLAYING, captures: 0, ...extra });

test('landing: base needs a six, home needs the exact count', () => {
  const cases = [
    // [position, roll, landing]
    [g.BASE, 6, 1],
    [g.BASE, 5, null],
    [1, 6, 7],
    [51, 1, 52], // into the home column
    [52, 5, g.HOME], // 57 is home
    [52, 6, null], // past home
    [56, 1, g.HOME],
    [g.HOME, 1, null],
  ];
  for (const [position, roll, expected] of cases) {
    assert.equal(rules.landing(position, roll), expected, `from ${position} with ${roll}`);
  }
});

test('ring squares: every seat starts 13 squares after the previous one and wraps round', () => {
  assert.equal(g.ringSquare(0, 1), 0);
  assert.equal(g.ringSquare(2, 1), 26);
  // Seat 3 starts at 39 and step 51 lies 50 squares further: 89 % 52 = 37.
  assert.equal(g.ringSquare(3, 51), (39 + 50) % 52);
  assert.equal(g.ringSquare(0, 52), null); // home column is private
  assert.equal(g.ringSquare(0, g.BASE), null);
});

test('captures: a lone opposing pawn off a safe square goes home; blocks, safe squares and own pawns stay', () => {
  // Red (pos 0) at step 3 lands on ring square 5 with a 3; yellow (pos 2) reaches square 5 at step 32.
  const cases = [
    { name: 'lone opponent', yellow: [32, -1, -1, -1], redOther: -1, killed: true },
    { name: 'block of two', yellow: [32, 32, -1, -1], redOther: -1, killed: false },
    { name: 'own pawn there too', yellow: [32, -1, -1, -1], redOther: 6, killed: false },
  ];
  for (const c of cases) {
    const red = player(0, [3, c.redOther, -1, -1]);
    // The row is copied because a capture writes the base position into the pawn stack.
    const yellow = player(2, [...c.yellow]);
    const result = rules.applyMove([red, yellow], 0, 0, 3);
    assert.equal(result.kill !== null, c.killed, c.name);
    assert.equal(yellow.pawnStack[0], c.killed ? g.BASE : 32, c.name);
    assert.equal(result.extraTurn, c.killed, c.name);
  }
  // Square 8 (red's step 9) is a star: safe.
  const red = player(0, [6, -1, -1, -1]);
  // Step 35 of seat 2 is 26 + 34 = 60, which wraps to square 8.
  const yellow = player(2, [35, -1, -1, -1]);
  assert.equal(g.ringSquare(2, 35), 8);
  assert.equal(rules.applyMove([red, yellow], 0, 0, 3).kill, null);
  // A pawn of a player who left is off the board: nothing to capture.
  const gone = player(2, [32, -1, -1, -1], { state: EXIT });
  assert.equal(rules.applyMove([player(0, [3, -1, -1, -1]), gone], 0, 0, 3).kill, null);
});

test('extra turn on a six, a capture or a pawn home; the kill names both pawns', () => {
  const red = player(0, [3, -1, -1, 52]);
  const yellow = player(2, [32, -1, -1, -1]);
  assert.deepEqual(rules.applyMove([red, yellow], 0, 0, 3).kill,
    { killer: { playerIndex: 0, pawnIndex: 0 }, killed: { playerIndex: 2, pawnIndex: 0 } });
  // 52 + 5 = 57 is home; with no six and no capture, the extra turn can only come from that.
  assert.equal(rules.applyMove([red, yellow], 0, 3, 5).extraTurn, true); // home
  assert.equal(rules.applyMove([red, yellow], 0, 1, 6).extraTurn, true); // six out of the base
  // The first move already sent yellow's pawn back, so this one has nothing to capture.
  assert.equal(rules.applyMove([red, yellow], 0, 0, 2).extraTurn, false);
  assert.throws(() => rules.applyMove([red, yellow], 0, 2, 4)); // base without a six
});

test('ranks by score with the four-home winner first; those who left come last without prize', () => {
  // Ranks 2 and 3 share one row, and each of them gets the full 10.
  const breakup = [{ wf: 1, wt: 1, wa: 80 }, { wf: 2, wt: 3, wa: 10 }];
  const a = player(0, [10, 10, -1, -1]); // 20
  // 30 steps and one capture make 50, so the capture counts 20.
  const b = player(1, [30, -1, -1, -1], { captures: 1 }); // 50
  const c = player(2, [50, 50, 50, 50], { state: EXIT });
  const d = player(3, [5, -1, -1, -1]); // 5
  rules.rankPlayers([a, b, c, d], breakup);
  assert.deepEqual([a, b, c, d].map((p) => [p.rank, p.state, p.score, p.prize]),
    [[2, rules.PLAYER_STATE.LOST, 20, 10], [1, rules.PLAYER_STATE.WON, 50, 80], [4, EXIT, 200, 0], [3, rules.PLAYER_STATE.LOST, 5, 10]]);
  const again = [a, b, d].map((p) => ({ ...p, state: PLAYING }));
  // The 3 is d's seat, not its index in this shorter list; d comes first in spite of the lowest
  // score.
  rules.rankPlayers(again, breakup, 3);
  assert.deepEqual(again.map((p) => p.rank), [3, 2, 1]);
});
