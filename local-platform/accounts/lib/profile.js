"use strict";
// What the profile, history and winners routes share: the profile section of the state, the history
// rows a player is seeded with, and the pictures they serve.
const { png } = require("../../frame/png");

/** The longest name the service keeps. */
const MAX_NAME = 40;
/** The largest uploaded picture kept (bytes). */
const MAX_PICTURE = 2 * 1024 * 1024;

function profileSection(ctx) {
  const a = (ctx.state.accounts ??= {});
  a.pendingEmail ??= {};
  a.uploads ??= {};
  a.history ??= {};
  a.nextUpload ??= 1;
  return a;
}

/** Per-game totals of a device player: Ludo, fruit slicing, knife hit, Snake and Ladder. */
const SEEDED_HISTORY = [
  { gameTypeId: 1, totalMatchPlayed: 14, totalCoinWins: 350 },
  { gameTypeId: 2, totalMatchPlayed: 6, totalCoinWins: 12.5 },
  { gameTypeId: 3, totalMatchPlayed: 3, totalCoinWins: 0 },
  { gameTypeId: 5, totalMatchPlayed: 9, totalCoinWins: 120 },
];

/**
 * A player's history rows: what the state holds for them, else the seeded rows for a device player and
 * none for a player who came through the sign-up (their record carries `registered`).
 */
function historyOf(ctx, player) {
  const a = profileSection(ctx);
  if (a.history[player.id]) return a.history[player.id];
  return player.registered === undefined ? SEEDED_HISTORY : [];
}

/** PNG or JPEG by their first bytes. */
function pictureType(buf) {
  if (buf.length >= 8 && buf.slice(0, 8).equals(Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]))) return "image/png";
  if (buf.length >= 3 && buf[0] === 0xff && buf[1] === 0xd8 && buf[2] === 0xff) return "image/jpeg";
  return null;
}

/** A member's picture for the winners list: a disc in a colour of its rank. */
function memberPicture(n, size = 96) {
  const h = size / 2;
  const hue = [[230, 180, 40], [180, 200, 210], [200, 120, 50]][n - 1] ?? [90 + ((n * 37) % 120), 110, 200 - ((n * 23) % 100)];
  return png(size, (x, y) => ((x - h) ** 2 + (y - h) ** 2 <= (h - 4) ** 2 ? hue : [30, 36, 60]));
}

module.exports = { MAX_NAME, MAX_PICTURE, SEEDED_HISTORY, profileSection, historyOf, pictureType, memberPicture };
