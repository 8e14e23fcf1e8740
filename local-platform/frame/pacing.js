"use strict";
// The stand-in's pacing. "default": bots and referees allow for what the players' screens are still
// showing (a dice roll, a pawn's walk, a toss), as they always have. "brisk": they act at server time, so
// pushes arrive while a screen still animates; road tests run both ways.
const PACINGS = Object.freeze(["default", "brisk"]);

function check(value) {
  if (!PACINGS.includes(value)) throw Object.assign(new Error(`pacing is one of ${PACINGS.join(", ")}`), { status: 400 });
  return value;
}

module.exports = { PACINGS, check };
