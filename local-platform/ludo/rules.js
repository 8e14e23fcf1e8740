'use strict';
// Rules of play: which pawns a roll can move, where they land, captures, extra turns, scores and ranks.
// Pure functions over the match's player records ({ pos, pawnStack, state, captures }).

const g = require('./geometry');

const PLAYER_STATE = Object.freeze({ WAITING: 1, PLAYING: 2, WON: 3, LOST: 4, EXIT: 5, AUTOEXIT: 6 });
const CAPTURE_BONUS = 20;
const SIX = 6;

// The position a pawn reaches with a roll, or null when the roll cannot move it: a pawn leaves the
// base only on a six (onto its start square), and never overshoots home.
function landing(position, roll) {
  if (position === g.HOME) return null;
  if (position === g.BASE) return roll === SIX ? 1 : null;
  const next = position + roll;
  if (next > g.HOME_STEP) return null;
  return next === g.HOME_STEP ? g.HOME : next;
}

function movablePawns(player, roll) {
  const result = [];
  player.pawnStack.forEach((position, index) => {
    if (landing(position, roll) !== null) result.push(index);
  });
  return result;
}

function inPlay(player) {
  return player.state === PLAYER_STATE.PLAYING;
}

// Moves one pawn and captures what it lands on. A capture needs the landing ring square to be
// unsafe and to hold exactly one pawn, of another colour: blocks of two are never captured.
// Returns { from, to, kill, home, extraTurn }; the pawn stacks are changed in place.
function applyMove(players, moverPos, pawnIndex, roll) {
  const mover = players.find((p) => p.pos === moverPos);
  const from = mover.pawnStack[pawnIndex];
  const to = landing(from, roll);
  if (to === null) throw new Error(`pawn ${pawnIndex} of seat ${moverPos} cannot move ${roll}`);
  mover.pawnStack[pawnIndex] = to;

  let kill = null;
  const square = g.ringSquare(moverPos, to);
  if (square !== null && !g.isSafeRingSquare(square)) {
    const others = [];
    for (const player of players) {
      if (player !== mover && !inPlay(player)) continue;
      player.pawnStack.forEach((position, index) => {
        if (player === mover && index === pawnIndex) return;
        if (g.ringSquare(player.pos, position) === square) others.push({ player, index });
      });
    }
    if (others.length === 1 && others[0].player !== mover) {
      const victim = others[0];
      victim.player.pawnStack[victim.index] = g.BASE;
      mover.captures = (mover.captures || 0) + 1;
      kill = {
        killer: { playerIndex: moverPos, pawnIndex },
        killed: { playerIndex: victim.player.pos, pawnIndex: victim.index },
      };
    }
  }
  const home = to === g.HOME;
  return { from, to, kill, home, extraTurn: roll === SIX || kill !== null || home };
}

function pawnProgress(position) {
  if (position === g.HOME) return g.HOME_STEP;
  return position === g.BASE ? 0 : position;
}

// Points: every step a pawn has walked (a captured pawn loses its steps) plus a bonus per capture.
function score(player) {
  return player.pawnStack.reduce((sum, p) => sum + pawnProgress(p), 0) + CAPTURE_BONUS * (player.captures || 0);
}

function pawnsHome(player) {
  return player.pawnStack.filter((p) => p === g.HOME).length;
}

function allHome(player) {
  return pawnsHome(player) === g.PAWNS;
}

// Ranks every player once the match is over: `winnerPos` (four pawns home) first when given, then
// the players still in play by score, pawns home and seat; those who left come last in seat order.
// Prizes come from the contest's breakup rows {wf, wt, wa} (ranks wf..wt are paid wa each).
function rankPlayers(players, prizeBreakup, winnerPos = null) {
  const key = (p) => [p.pos === winnerPos ? 0 : 1, -score(p), -pawnsHome(p), p.pos];
  const compare = (a, b) => {
    const ka = key(a); const kb = key(b);
    for (let i = 0; i < ka.length; i++) if (ka[i] !== kb[i]) return ka[i] - kb[i];
    return 0;
  };
  const playing = players.filter(inPlay).sort(compare);
  const left = players.filter((p) => !inPlay(p)).sort((a, b) => a.pos - b.pos);
  [...playing, ...left].forEach((player, i) => {
    player.rank = i + 1;
    player.score = score(player);
    if (inPlay(player)) {
      player.state = i === 0 ? PLAYER_STATE.WON : PLAYER_STATE.LOST;
      player.prize = prizeFor(prizeBreakup, player.rank);
    } else {
      player.prize = 0;
    }
  });
}

function prizeFor(breakup, rank) {
  const row = (breakup || []).find((r) => rank >= r.wf && rank <= r.wt);
  return row ? row.wa : 0;
}

// Seats in turn order after `pos`, skipping those no longer in play.
function nextInPlay(players, pos) {
  const order = players.filter(inPlay).map((p) => p.pos).sort((a, b) => a - b);
  if (order.length === 0) return null;
  return order.find((p) => p > pos) ?? order[0];
}

module.exports = {
  PLAYER_STATE, CAPTURE_BONUS, SIX,
  landing, movablePawns, applyMove, score, pawnsHome, allHome, rankPlayers, prizeFor, nextInPlay, inPlay,
};
