"use strict";
// The quiz lobby's pictures and animations (lib/pictures.js), each answered as its test mode says:
// "ok" (default), "broken" (bytes that are no picture) or "missing" (404).
const pictures = require("../lib/pictures");
const modes = require("../control/pictures");

module.exports = [
  {
    method: "GET", path: pictures.PREFIX + ":name", auth: false, body: "none",
    handler: (req, ctx) => {
      const picture = pictures.pictures()[req.params.name];
      const mode = modes.modeOf(ctx, req.params.name);
      if (!picture || mode === "missing") return ctx.reply(404, "not found", { contentType: "text/plain" });
      if (mode === "broken") return ctx.reply(200, Buffer.from("GIF89a this is not an animation"), { contentType: picture.type });
      return ctx.reply(200, picture.bytes, { contentType: picture.type });
    },
  },
];
