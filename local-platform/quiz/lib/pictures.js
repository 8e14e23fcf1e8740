"use strict";
// The quiz lobby's pictures, drawn by the stand-in itself (shapes only, no copied art): animated GIF intros,
// a one-frame GIF, still PNG card pictures. A tiny GIF encoder (LZW with a clear code every few pixels, so the
// codes keep one width) and a PNG encoder on node's zlib. Contest fields holding "/pictures/quiz/…" are served
// here and turned into full addresses on the quiz base when the list goes out.
const zlib = require("node:zlib");

const PREFIX = "/pictures/quiz/";

// 16 colours: the client's plain look (navy, gold, green, red, white...).
const PALETTE = [
  [18, 24, 48], [34, 44, 84], [245, 185, 40], [40, 160, 90], [220, 50, 60], [255, 255, 255], [110, 120, 150], [255, 217, 81],
  [80, 140, 230], [150, 80, 200], [0, 0, 0], [255, 140, 40], [60, 200, 200], [200, 200, 210], [120, 60, 30], [255, 120, 180],
];

function gif(width, height, frames, palette = PALETTE) {
  const out = [];
  const short = (v) => out.push(v & 0xff, (v >> 8) & 0xff);
  out.push(...Buffer.from("GIF89a"));
  short(width); short(height);
  out.push(0xf3, 0, 0); // global table of 16 colours
  for (let i = 0; i < 16; i++) out.push(...(palette[i] ?? [0, 0, 0]));
  out.push(0x21, 0xff, 0x0b, ...Buffer.from("NETSCAPE2.0"), 0x03, 0x01, 0x00, 0x00, 0x00); // loop for ever
  for (const f of frames) {
    out.push(0x21, 0xf9, 0x04, 0x04); short(f.delay ?? 10); out.push(0x00, 0x00);
    out.push(0x2c); short(0); short(0); short(width); short(height); out.push(0);
    out.push(4); // minimum code size: codes of 5 bits between clears
    const data = lzw(f.pixels);
    for (let i = 0; i < data.length; i += 255) {
      const chunk = data.slice(i, i + 255);
      out.push(chunk.length, ...chunk);
    }
    out.push(0);
  }
  out.push(0x3b);
  return Buffer.from(out);
}

function lzw(indices) {
  const clear = 16, end = 17, bytes = [];
  let acc = 0, bits = 0;
  const put = (code) => {
    acc |= code << bits; bits += 5;
    while (bits >= 8) { bytes.push(acc & 0xff); acc >>= 8; bits -= 8; }
  };
  for (let i = 0; i < indices.length; i++) {
    if (i % 12 === 0) put(clear); // the table never grows past 5-bit codes
    put(indices[i] & 15);
  }
  put(end);
  if (bits > 0) bytes.push(acc & 0xff);
  return bytes;
}

function png(width, height, rgba) {
  const chunk = (type, data) => {
    const len = Buffer.alloc(4); len.writeUInt32BE(data.length);
    const body = Buffer.concat([Buffer.from(type), data]);
    const crc = Buffer.alloc(4); crc.writeUInt32BE(zlib.crc32(body) >>> 0);
    return Buffer.concat([len, body, crc]);
  };
  const header = Buffer.alloc(13);
  header.writeUInt32BE(width, 0); header.writeUInt32BE(height, 4);
  header[8] = 8; header[9] = 6; // 8 bits, RGBA
  const rows = Buffer.alloc((width * 4 + 1) * height);
  for (let y = 0; y < height; y++) rgba.copy(rows, y * (width * 4 + 1) + 1, y * width * 4, (y + 1) * width * 4);
  return Buffer.concat([Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]), chunk("IHDR", header), chunk("IDAT", zlib.deflateSync(rows)), chunk("IEND", Buffer.alloc(0))]);
}

// A banner: stripes in two colours and a gold ball crossing it, one step a frame.
function banner(width, height, count, back, stripe, delay) {
  const frames = [];
  for (let k = 0; k < count; k++) {
    const pixels = new Uint8Array(width * height);
    const cx = Math.round(((k + 0.5) / count) * width), cy = height >> 1, r = Math.max(3, height >> 2);
    for (let y = 0; y < height; y++) {
      for (let x = 0; x < width; x++) {
        let c = ((x + k * 4) >> 3) % 2 === 0 ? back : stripe;
        if (y < 2 || y >= height - 2) c = 2;
        if ((x - cx) ** 2 + (y - cy) ** 2 <= r * r) c = 7;
        pixels[y * width + x] = c;
      }
    }
    frames.push({ pixels, delay });
  }
  return gif(width, height, frames);
}

function still(width, height, colour) {
  const rgba = Buffer.alloc(width * height * 4);
  for (let y = 0; y < height; y++) {
    for (let x = 0; x < width; x++) {
      const [r, g, b] = (x + y) % 24 < 4 ? PALETTE[5] : colour;
      rgba.set([r, g, b, 255], (y * width + x) * 4);
    }
  }
  return png(width, height, rgba);
}

let drawn = null;
// Drawn once per process: the bytes never change, so nothing of it belongs in the saved state.
function pictures() {
  drawn ??= {
    "intro.gif": { type: "image/gif", bytes: banner(200, 44, 8, 1, 8, 12) },
    "main-intro.gif": { type: "image/gif", bytes: banner(200, 44, 6, 1, 3, 15) },
    "empty-list.gif": { type: "image/gif", bytes: banner(200, 44, 4, 0, 6, 25) },
    "one-frame.gif": { type: "image/gif", bytes: banner(200, 44, 1, 1, 9, 0) },
    "card-1.png": { type: "image/png", bytes: still(116, 40, PALETTE[8]) },
    "card-2.png": { type: "image/png", bytes: still(116, 40, PALETTE[9]) },
  };
  return drawn;
}

// A contest whose picture fields name one of ours gets them as full addresses on the quiz base.
function resolve(ctx, contest) {
  const out = { ...contest };
  for (const key of ["IntroGif_url", "CImg"]) {
    if (typeof out[key] === "string" && out[key].startsWith(PREFIX)) out[key] = ctx.addressOf("quiz") + out[key];
  }
  return out;
}

module.exports = { PREFIX, PALETTE, gif, png, banner, still, pictures, resolve };
