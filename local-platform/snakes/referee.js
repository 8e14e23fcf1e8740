'use strict';
// The referee of a Snake and Ladder board: where a roll takes a pawn, snakes, ladders, captures, extra
// turns, scores, ranks and a bot's choice. Pure functions over the match's player records
// ({ pos, pawnStack, state, score }); the turn machinery (joining, turns, clocks, skips, leaving, the end)
// is the Ludo server's, which calls these hooks. The board scenes draw the same BOARD.
//
// Hooks (all required; the match calls nothing else):
//   PAWNS, SIX, PATH_COUNT                  pawns per player, the roll that repeats, the square count (home)
//   seatPositions(capacity) -> [pos]        seats of a board; colorOf(pos) -> 1..4
//   startStack() -> [square]                a new player's pawnStack (0 is the starting square)
//   canMove(player, pawnIndex, roll)        the pawn may move by that roll
//   movablePawns(player, roll) -> [index]
//   applyMove(players, moverPos, pawnIndex, roll)
//        -> { from, to, kill, home, extraTurn, moveType }  changes the pawn stacks in place; kill is
//           { killer: {playerIndex, pawnIndex}, killed: {...} } or null; moveType 1 snake, 2 ladder, 3 kill, 4 normal
//   allHome(player); inPlay(player); nextInPlay(players, pos) -> pos | null
//   rankPlayers(players, prizeBreakup, winnerPos)            sets rank, state WON/LOST, prize at the end
//   refreshScore(player); choosePawn(players, pos, roll) -> pawnIndex; botNames

const ludoRules = require('../ludo/rules');
const { BOT_NAMES } = require('../ludo/bots');

const { PLAYER_STATE } = ludoRules;
const MOVE_TYPE = Object.freeze({ SNAKE_BITE: 1, LADDER: 2, KILL: 3, NORMAL: 4 });

// The board the client's scenes draw (a client test compares the two): square count, pawns per player,
// and by square number a snake's head to its tail, a ladder's foot to its top.
const DEFINITION = require('./board.json');
const PAWNS = DEFINITION.pawnsPerPlayer;
const SIX = 6;
const PATH_COUNT = DEFINITION.squares;
const BOARD = Object.freeze({
  snakes: Object.freeze(Object.fromEntries(DEFINITION.snakes.map((s) => [s.head, s.tail]))),
  ladders: Object.freeze(Object.fromEntries(DEFINITION.ladders.map((l) => [l.foot, l.top]))),
});

function seatPositions(capacity) {
  if (!Number.isInteger(capacity) || capacity < 2 || capacity > 4) throw new Error(`capacity must be 2, 3 or 4, not ${capacity}`);
  return Array.from({ length: capacity }, (_, pos) => pos);
}

const colorOf = (pos) => pos + 1;
const startStack = () => Array(PAWNS).fill(0);
const inPlay = ludoRules.inPlay;

// A pawn walks `roll` squares and must land on PATH_COUNT exactly to reach home.
function canMove(player, pawnIndex, roll) {
  const at = player.pawnStack[pawnIndex];
  return Number.isInteger(at) && at < PATH_COUNT && at + roll <= PATH_COUNT;
}

function movablePawns(player, roll) {
  return player.pawnStack.map((_, i) => i).filter((i) => canMove(player, i, roll));
}

function applyMove(players, moverPos, pawnIndex, roll) {
  const mover = players.find((p) => p.pos === moverPos);
  if (!canMove(mover, pawnIndex, roll)) throw new Error(`pawn ${pawnIndex} of seat ${moverPos} cannot move ${roll}`);
  const from = mover.pawnStack[pawnIndex];
  let to = from + roll;
  let moveType = MOVE_TYPE.NORMAL;
  if (BOARD.snakes[to] !== undefined) {
    to = BOARD.snakes[to];
    moveType = MOVE_TYPE.SNAKE_BITE;
  } else if (BOARD.ladders[to] !== undefined) {
    to = BOARD.ladders[to];
    moveType = MOVE_TYPE.LADDER;
  }
  mover.pawnStack[pawnIndex] = to;
  let kill = null;
  if (to > 0 && to < PATH_COUNT) {
    for (const other of players) {
      if (other === mover || !inPlay(other)) continue;
      const hit = other.pawnStack.indexOf(to);
      if (hit < 0) continue;
      other.pawnStack[hit] = 0;
      kill = { killer: { playerIndex: moverPos, pawnIndex }, killed: { playerIndex: other.pos, pawnIndex: hit } };
      if (moveType === MOVE_TYPE.NORMAL) moveType = MOVE_TYPE.KILL;
      break;
    }
  }
  const home = to === PATH_COUNT;
  return { from, to, kill, home, moveType, extraTurn: roll === SIX || kill !== null || home };
}

const allHome = (player) => player.pawnStack.every((s) => s === PATH_COUNT);
const refreshScore = (player) => { player.score = player.pawnStack.reduce((sum, s) => sum + s, 0); };

// The winner (all pawns home) first, then players in play by score and seat; those who left come last.
function rankPlayers(players, prizeBreakup, winnerPos = null) {
  for (const p of players) refreshScore(p);
  const playing = players.filter(inPlay)
    .sort((a, b) => (a.pos === winnerPos ? -1 : 0) - (b.pos === winnerPos ? -1 : 0) || b.score - a.score || a.pos - b.pos);
  const left = players.filter((p) => !inPlay(p)).sort((a, b) => a.pos - b.pos);
  [...playing, ...left].forEach((player, i) => {
    player.rank = i + 1;
    if (inPlay(player)) {
      player.state = i === 0 ? PLAYER_STATE.WON : PLAYER_STATE.LOST;
      player.prize = ludoRules.prizeFor(prizeBreakup, player.rank);
    } else {
      player.prize = 0;
    }
  });
}

// A bot takes the pawn whose move ends furthest along (a ladder beats a walk, a snake is avoided).
function choosePawn(players, pos, roll) {
  const mover = players.find((p) => p.pos === pos);
  let best = null;
  for (const pawnIndex of movablePawns(mover, roll)) {
    const trial = players.map((p) => ({ ...p, pawnStack: [...p.pawnStack] }));
    const { to, kill } = applyMove(trial, pos, pawnIndex, roll);
    const value = to + (kill ? 50 : 0);
    if (best === null || value > best.value) best = { pawnIndex, value };
  }
  return best ? best.pawnIndex : null;
}

module.exports = {
  PAWNS, SIX, PATH_COUNT, MOVE_TYPE, BOARD, PLAYER_STATE,
  seatPositions, colorOf, startStack, canMove, movablePawns, applyMove, allHome, inPlay,
  nextInPlay: ludoRules.nextInPlay, rankPlayers, refreshScore, choosePawn, botNames: BOT_NAMES,
};
