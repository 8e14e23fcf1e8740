"use strict";
// The Rummy skin at "/gameassests/rummy_android": a small bundle in the client's format with a few named
// textures (card back, wild mark, the sound and vibration switches) and one clip, and no card faces, so that
// the client draws every card's rank and suit. The control API serves it ("ok"), serves it with a few faces
// for the mixed case ("faces"), answers 404 ("missing") or serves bytes that are no bundle ("broken").
const { zip } = require("../lib/zip");
const { png } = require("../../frame/png");

const FILE = "rummy_android";

const TEXTURES = {
  card_background: (x, y) => ((x + y) % 8 < 4 ? [150, 20, 30] : [200, 40, 50]),
  ic_joker: (x, y) => (Math.abs(x - 8) + Math.abs(y - 8) < 7 ? [240, 180, 20] : [0, 0, 0, 0]),
  sound_on: () => [40, 170, 90],
  sound_off: () => [120, 120, 130],
  vibration_on: () => [40, 170, 90],
  vibration_off: () => [120, 120, 130],
};

/** The faces of the "faces" mode: a few cards only, the rest drawn by the client. */
const FACES = {
  heart1: (x, y) => (y < 4 ? [200, 20, 30] : [250, 250, 245]),
  spade13: (x, y) => (y < 4 ? [20, 20, 30] : [250, 250, 245]),
  diamond7: (x, y) => (y < 4 ? [220, 90, 20] : [250, 250, 245]),
  club10: (x, y) => (y < 4 ? [30, 90, 40] : [250, 250, 245]),
};

/** A short 16-bit mono WAV tone. */
function wav(ms = 120, rate = 8000, hz = 660) {
  const samples = Math.round((rate * ms) / 1000);
  const data = Buffer.alloc(samples * 2);
  for (let i = 0; i < samples; i++) data.writeInt16LE(Math.round(Math.sin((2 * Math.PI * hz * i) / rate) * 8000), i * 2);
  const head = Buffer.alloc(44);
  head.write("RIFF", 0, "ascii");
  head.writeUInt32LE(36 + data.length, 4);
  head.write("WAVEfmt ", 8, "ascii");
  head.writeUInt32LE(16, 16);
  head.writeUInt16LE(1, 20);
  head.writeUInt16LE(1, 22);
  head.writeUInt32LE(rate, 24);
  head.writeUInt32LE(rate * 2, 28);
  head.writeUInt16LE(2, 32);
  head.writeUInt16LE(16, 34);
  head.write("data", 36, "ascii");
  head.writeUInt32LE(data.length, 40);
  return Buffer.concat([head, data]);
}

function skin(withFaces = false) {
  const files = {};
  const assets = [];
  for (const [name, shade] of Object.entries(withFaces ? { ...TEXTURES, ...FACES } : TEXTURES)) {
    files[`textures/${name}.png`] = png(16, 24, shade);
    assets.push({ name, type: "texture", file: `textures/${name}.png` });
  }
  files["audio/CardDrop.wav"] = wav();
  assets.push({ name: "CardDrop", type: "audio", file: "audio/CardDrop.wav" });
  files["manifest.json"] = JSON.stringify({ format: "pelmora-bundle", version: 1, name: "RummySkin", assets });
  return zip(files);
}

const modes = (ctx) => ((ctx.state.bundles ??= {}).rummySkin ??= { mode: "ok", served: 0 });

module.exports = [
  {
    method: "GET", path: `/gameassests/${FILE}`, auth: false,
    handler: (_, ctx) => {
      const m = modes(ctx);
      m.served += 1;
      if (m.mode === "missing") return ctx.reply(404, { error: "no such bundle" });
      const bytes = m.mode === "broken" ? Buffer.from("not a bundle") : skin(m.mode === "faces");
      return ctx.reply(200, bytes, { contentType: "application/octet-stream" });
    },
  },
];
module.exports.skin = skin;
module.exports.modes = modes;
module.exports.TEXTURES = Object.keys(TEXTURES);
module.exports.FACES = Object.keys(FACES);
