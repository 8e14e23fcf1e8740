// Reference client side of the Socket.IO round-trip benchmark (socket.io-client v3, WebSocket only).
// Usage: node socketio-bench-client.js <address> <count> <warmup>
// Prints {"samples_ms":[…]}: one emit→ack round trip per sample, against the echoing test peer.
"use strict";
const io = require("socket.io-client");
const [address, countText, warmupText] = process.argv.slice(2);
const count = Number(countText || 1000);
const warmup = Number(warmupText || 100);
const socket = io(address, { transports: ["websocket"], reconnection: false });
socket.on("connect_error", (e) => { console.error(String(e)); process.exit(1); });
socket.on("connect", () => {
  const samples = [];
  let i = 0;
  const payload = { board: "b1", seat: 2, value: 6 };
  function next() {
    const start = process.hrtime.bigint();
    socket.emit("rtt", payload, () => {
      const ms = Number(process.hrtime.bigint() - start) / 1e6;
      if (i >= warmup) samples.push(ms);
      i++;
      if (i < warmup + count) next();
      else { process.stdout.write(JSON.stringify({ samples_ms: samples }) + "\n"); socket.close(); process.exit(0); }
    });
  }
  next();
});
