"use strict";
// The two league banner pictures on the static-content address, drawn here: a PNG of a coloured card
// with stripes (Ludo blue, Snake and Ladder green).
const { png } = require("../../frame/png");

/** A width × height PNG: the base colour with lighter diagonal stripes. */
function bannerPng(width, height, [r, g, b]) {
  return png(width, height, (x, y) => {
    const light = Math.floor((x + y) / 24) % 2 === 0;
    return light ? [Math.min(255, r + 40), Math.min(255, g + 40), Math.min(255, b + 40), 255] : [r, g, b, 255];
  });
}

const ludo = bannerPng(1000, 140, [36, 65, 147]);
const snake = bannerPng(1000, 140, [35, 120, 70]);

module.exports = [
  { method: "GET", path: "/ludobranding/images/card.png", auth: false, handler: (_, ctx) => ctx.reply(200, ludo, { contentType: "image/png" }) },
  { method: "GET", path: "/ludobranding/images/SnakeLadderCard.png", auth: false, handler: (_, ctx) => ctx.reply(200, snake, { contentType: "image/png" }) },
];
module.exports.bannerPng = bannerPng;
