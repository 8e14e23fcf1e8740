"use strict";
// The two league banner pictures on the static-content address, drawn here: a PNG of a coloured card
// with stripes (Ludo blue, Snake and Ladder green).
const zlib = require("zlib");

function crc32(buf) {
  let c, crc = 0xffffffff;
  for (let n = 0; n < buf.length; n++) {
    c = (crc ^ buf[n]) & 0xff;
    for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
    crc = (crc >>> 8) ^ c;
  }
  return (crc ^ 0xffffffff) >>> 0;
}

function chunk(type, data) {
  const len = Buffer.alloc(4);
  len.writeUInt32BE(data.length);
  const body = Buffer.concat([Buffer.from(type, "ascii"), data]);
  const crc = Buffer.alloc(4);
  crc.writeUInt32BE(crc32(body));
  return Buffer.concat([len, body, crc]);
}

/** A width × height RGB PNG: the base colour with lighter diagonal stripes. */
function bannerPng(width, height, [r, g, b]) {
  const rows = [];
  for (let y = 0; y < height; y++) {
    const row = Buffer.alloc(1 + width * 3);
    for (let x = 0; x < width; x++) {
      const light = Math.floor((x + y) / 24) % 2 === 0;
      row[1 + x * 3] = light ? Math.min(255, r + 40) : r;
      row[2 + x * 3] = light ? Math.min(255, g + 40) : g;
      row[3 + x * 3] = light ? Math.min(255, b + 40) : b;
    }
    rows.push(row);
  }
  const header = Buffer.alloc(13);
  header.writeUInt32BE(width, 0);
  header.writeUInt32BE(height, 4);
  header[8] = 8; // bit depth
  header[9] = 2; // RGB
  return Buffer.concat([
    Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]),
    chunk("IHDR", header),
    chunk("IDAT", zlib.deflateSync(Buffer.concat(rows))),
    chunk("IEND", Buffer.alloc(0)),
  ]);
}

const ludo = bannerPng(1000, 140, [36, 65, 147]);
const snake = bannerPng(1000, 140, [35, 120, 70]);

module.exports = [
  { method: "GET", path: "/ludobranding/images/card.png", auth: false, handler: (_, ctx) => ctx.reply(200, ludo, { contentType: "image/png" }) },
  { method: "GET", path: "/ludobranding/images/SnakeLadderCard.png", auth: false, handler: (_, ctx) => ctx.reply(200, snake, { contentType: "image/png" }) },
];
module.exports.bannerPng = bannerPng;
