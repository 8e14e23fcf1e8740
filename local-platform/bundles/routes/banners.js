"use strict";
// The real-money lobby's configured banners: the store banner and the one ad-carousel picture.
const { png } = require("../../frame/png");

module.exports = [
  { method: "GET", path: "/banners/store.png", auth: false,
    handler: (_, ctx) => ctx.reply(200, png(64, (x) => (x < 32 ? [104, 58, 226] : [245, 185, 40])), { contentType: "image/png" }) },
  { method: "GET", path: "/banners/board-1.png", auth: false,
    handler: (_, ctx) => ctx.reply(200, png(64, (_x, y) => (y < 32 ? [40, 160, 90] : [34, 44, 84])), { contentType: "image/png" }) },
];
