"use strict";
// The asset bundles a host-launched game downloads: one small bundle per game in the client's format.
// The control API turns a bundle off (404) or makes it unreadable (bytes that do not open).
const { bundle } = require("../lib/zip");
const { fruitBundle } = require("../lib/fruitClips");
const { knifeBundle } = require("../lib/knifeClips");

const BUNDLES = { ludo_android: "Ludo", fruit_android: "FruitSlice", knifehit_android: "KnifeHit" };

const state = (ctx) => ((ctx.state.bundles ??= {}).modes ??= {});

module.exports = Object.entries(BUNDLES).map(([file, name]) => ({
  method: "GET", path: `/gameassests/${file}`, auth: false,
  handler: (_, ctx) => {
    const mode = state(ctx)[file] ?? "ok";
    if (mode === "missing") return ctx.reply(404, { error: "no such bundle" });
    const bytes = mode === "broken" ? Buffer.from("not a bundle") : name === "FruitSlice" ? fruitBundle(name) : name === "KnifeHit" ? knifeBundle(name) : bundle(name);
    return ctx.reply(200, bytes, { contentType: "application/octet-stream" });
  },
}));
module.exports.BUNDLES = BUNDLES;
