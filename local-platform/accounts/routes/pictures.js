"use strict";
// The game tiles' pictures (the app settings name them by address).
const { gamePicture } = require("../lib/accounts");

module.exports = [
  {
    method: "GET", path: "/pictures/:name", auth: false, body: "none",
    handler: (r, ctx) => {
      const m = /^game-(\d+)\.png$/.exec(r.params.name);
      if (!m) return ctx.reply(404, { error: "no such picture" });
      return ctx.reply(200, gamePicture(m[1]), { contentType: "image/png" });
    },
  },
];
