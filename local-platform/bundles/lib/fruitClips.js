"use strict";
// The fruit-slicing bundle's generated clips: "SwitchSound" (a match starts) and "game_fail" (play ends).
const { zip } = require("./zip");

/** A 16-bit mono WAV of tones in sequence: [[hz, seconds], ...]. */
function wav(notes, rate = 22050) {
  const samples = notes.reduce((n, [, s]) => n + Math.floor(s * rate), 0);
  const out = Buffer.alloc(44 + samples * 2);
  out.write("RIFF", 0);
  out.writeUInt32LE(36 + samples * 2, 4);
  out.write("WAVEfmt ", 8);
  out.writeUInt32LE(16, 16);
  out.writeUInt16LE(1, 20);
  out.writeUInt16LE(1, 22);
  out.writeUInt32LE(rate, 24);
  out.writeUInt32LE(rate * 2, 28);
  out.writeUInt16LE(2, 32);
  out.writeUInt16LE(16, 34);
  out.write("data", 36);
  out.writeUInt32LE(samples * 2, 40);
  let i = 0;
  for (const [hz, seconds] of notes) {
    const n = Math.floor(seconds * rate);
    for (let k = 0; k < n; k++, i++) out.writeInt16LE(Math.round(Math.sin((2 * Math.PI * hz * k) / rate) * 6000 * Math.min(1, (n - k) / 300)), 44 + i * 2);
  }
  return out;
}

const CLIPS = {
  SwitchSound: wav([[523, 0.08], [784, 0.12]]),
  game_fail: wav([[392, 0.15], [330, 0.15], [262, 0.3]]),
};

/** The fruit bundle: the game's text asset and its two clips. */
function fruitBundle(name) {
  const assets = [{ name: "about", type: "text", file: "text/about.txt" }];
  const files = { "text/about.txt": `${name} assets from the local platform` };
  for (const [clip, bytes] of Object.entries(CLIPS)) {
    assets.push({ name: clip, type: "audio", file: `audio/${clip}.wav` });
    files[`audio/${clip}.wav`] = bytes;
  }
  return zip({ "manifest.json": JSON.stringify({ format: "pelmora-bundle", version: 1, name, assets }), ...files });
}

module.exports = { fruitBundle, CLIPS, wav };
