// Reference client side of the Socket.IO round-trip benchmark (socket.io-client v3, WebSocket only).
// Usage: node socketio-bench-client.js <address> <count> <warmup> [gapMs] [periodMs]
// Prints {"samples_ms":[…]}: one emit→ack round trip per sample, against the echoing test peer.
// gapMs waits that long after each ack before the next emit; periodMs emits once per period (a frame's pace).
"use strict";
const io = require("socket.io-client");
const [address, countText, warmupText, gapText, periodText] = process.argv.slice(2);
const count = Number(countText || 1000);
const warmup = Number(warmupText || 100);
const gap = Number(gapText || 0);
const period = Number(periodText || 0);
const socket = io(address, { transports: ["websocket"], reconnection: false });
socket.on("connect_error", (e) => { console.error(String(e)); process.exit(1); });
socket.on("connect", () => {
  const samples = [];
  let i = 0;
  const payload = { board: "b1", seat: 2, value: 6 };
  const begun = process.hrtime.bigint();
  function msSince(t) { return Number(process.hrtime.bigint() - t) / 1e6; }
  function next() {
    const start = process.hrtime.bigint();
    socket.emit("rtt", payload, () => {
      const ms = msSince(start);
      if (i >= warmup) samples.push(ms);
      i++;
      if (i >= warmup + count) { process.stdout.write(JSON.stringify({ samples_ms: samples }) + "\n"); socket.close(); process.exit(0); }
      else if (period > 0) setTimeout(next, Math.max(0, period * i - msSince(begun)));
      else if (gap > 0) setTimeout(next, gap);
      else next();
    });
  }
  next();
});
