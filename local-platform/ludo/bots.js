'use strict';
// How a bot picks its move: a capture first, then bringing a pawn home, then leaving the base,
// then landing on a safe square, else the pawn furthest ahead.

const rules = require('./rules');
const g = require('./geometry');

const BOT_NAMES = ['Aarav', 'Diya', 'Kabir', 'Meera', 'Rohan', 'Sana', 'Vihaan', 'Zoya'];

function choosePawn(players, pos, roll) {
  const mover = players.find((p) => p.pos === pos);
  let best = null;
  for (const pawnIndex of rules.movablePawns(mover, roll)) {
    const trial = players.map((p) => ({ ...p, pawnStack: [...p.pawnStack] }));
    const result = rules.applyMove(trial, pos, pawnIndex, roll);
    const square = g.ringSquare(pos, result.to);
    const value = (result.kill ? 1000 : 0) + (result.home ? 500 : 0) + (result.from === g.BASE ? 250 : 0)
      + (square !== null && g.isSafeRingSquare(square) ? 100 : 0) + result.to % g.HOME;
    if (best === null || value > best.value) best = { pawnIndex, value };
  }
  return best ? best.pawnIndex : null;
}

module.exports = { BOT_NAMES, choosePawn };
