"use strict";
// The long data every screen must still read well with: names of 40 characters, amounts of six digits, ten
// upcoming quizzes. Each service's control/long-data.js ("POST /<service>/long-data") puts its own part of it
// in place of the seeded values; the legibility check calls them all before it reads the screens.

/** Exactly 40 characters: `base` cut or padded with a repeated tail. */
function longName(base) {
  const text = (base + " " + "Wolfeschlegelsteinhausen".repeat(3)).slice(0, 40);
  return text.endsWith(" ") ? text.slice(0, 39) + "x" : text;
}

/** A six-digit amount from `seed` (a small whole number keeps the amounts apart). */
function sixDigits(seed) {
  return 900000 + ((seed * 12347) % 99999);
}

module.exports = { longName, sixDigits };
