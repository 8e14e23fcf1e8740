"use strict";
// The knife-hit bundle's generated clips and its white knife picture "KnifeImage2_White" (the HUD's icons).
const { zip } = require("./zip");
const { wav } = require("./fruitClips");
const { png } = require("../../frame/png");

/**
 * The keys become both asset names and file names in the bundle, so renaming one changes what a
 * client has to ask for. Notes fade at their end, which makes the eight equal notes of
 * timer_wrong_hit separate beeps over two seconds.
 */
const CLIPS = {
  apple_hit: wav([[760, 0.1], [990, 0.08]]),
  knife_hit: wav([[880, 0.06]]),
  timeover: wav([[440, 0.2], [330, 0.3]]),
  timer_wrong_hit: wav([[520, 0.25], [520, 0.25], [520, 0.25], [520, 0.25], [520, 0.25], [520, 0.25], [520, 0.25], [520, 0.25]]),
  "wrong-hit": wav([[180, 0.18]]),
  board_break: wav([[140, 0.1], [110, 0.2]]),
};

// A knife 24 × 96: a pointed white blade above a grey handle.
const KNIFE = png(24, 96, (x, y) => {
  // u is the distance from the upright middle line, 0 to 1; v runs from nearly 1 at the top to
  // nearly -1 at the bottom.
  const u = Math.abs((x + 0.5) / 24 * 2 - 1);
  const v = 1 - (y + 0.5) / 96 * 2;
  // The blade's half width shrinks from 0.85 at v = 0.1 to 0.05 at the tip.
  if (v > 0.1) return u <= (1 - v) / 0.9 * 0.8 + 0.05 ? [255, 255, 255, 255] : [0, 0, 0, 0];
  return u < 0.55 ? [170, 170, 170, 255] : [0, 0, 0, 0];
});

function knifeBundle(name) {
  const assets = [{ name: "about", type: "text", file: "text/about.txt" }, { name: "KnifeImage2_White", type: "sprite", file: "images/KnifeImage2_White.png" }];
  const files = { "text/about.txt": `${name} assets from the local platform`, "images/KnifeImage2_White.png": KNIFE };
  for (const [clip, bytes] of Object.entries(CLIPS)) {
    assets.push({ name: clip, type: "audio", file: `audio/${clip}.wav` });
    files[`audio/${clip}.wav`] = bytes;
  }
  return zip({ "manifest.json": JSON.stringify({ format: "pelmora-bundle", version: 1, name, assets }), ...files });
}

module.exports = { knifeBundle, CLIPS };
