'use strict';
// Board geometry of Ludo as the board scene lays it out: four colours around a ring of 52 squares,
// each with its own start square, a home column of five squares and the home itself.
//
// A pawn's position is counted along its own colour's walk: -1 in the base, 1 on the colour's start
// square, up to 51 on the ring, 52..56 in the home column, and 100 once home (reached by landing
// exactly on step 57). Seat `pos` 0..3 plays red, green, yellow, blue; `color` is `pos` + 1.

const BASE = -1;
const HOME = 100;
const RING_SQUARES = 52;
const LAST_RING_STEP = 51;
const LAST_STEP = 56; // the last square before home
const HOME_STEP = 57; // landing here means home
const RING_OFFSET_PER_SEAT = 13;
const PAWNS = 4;

// Ring squares (0 = red's start) where no pawn is captured: each colour's start square and the
// star square eight steps after it.
const SAFE_RING_SQUARES = Object.freeze([0, 8, 13, 21, 26, 34, 39, 47]);

function colorOf(pos) {
  return pos + 1;
}

// The ring square a pawn of seat `pos` stands on, or null when it is not on the shared ring
// (base, home column, home).
function ringSquare(pos, position) {
  if (position < 1 || position > LAST_RING_STEP) return null;
  return (pos * RING_OFFSET_PER_SEAT + position - 1) % RING_SQUARES;
}

function isSafeRingSquare(square) {
  return SAFE_RING_SQUARES.includes(square);
}

// Seat positions of a board by its capacity: two players sit in opposite corners.
function seatPositions(capacity) {
  switch (capacity) {
    case 2: return [0, 2];
    case 3: return [0, 1, 2];
    case 4: return [0, 1, 2, 3];
    default: throw new Error(`capacity must be 2, 3 or 4, not ${capacity}`);
  }
}

module.exports = {
  BASE, HOME, RING_SQUARES, LAST_RING_STEP, LAST_STEP, HOME_STEP, PAWNS, SAFE_RING_SQUARES,
  colorOf, ringSquare, isSafeRingSquare, seatPositions,
};
