"use strict";
const test = require("node:test");
const assert = require("node:assert");
const http = require("http");
const { Server } = require("socket.io");
const { connect, inbox } = require("./helpers");

test("a test's inbox keeps events that arrive in one read of the socket, in order, and times out when none come", async (t) => {
  const server = http.createServer();
  const io = new Server(server);
  await new Promise((resolve) => server.listen(0, "127.0.0.1", resolve));
  t.after(() => { io.close(); server.close(); });
  // Written in one go, the frames reach the client in one read: all three are handed out in the same tick.
  io.on("connection", (socket) => socket.on("burst", () => { for (let i = 1; i <= 3; i++) socket.emit("tick", i); }));
  const s = await connect(`http://127.0.0.1:${server.address().port}`);
  t.after(() => s.close());

  const ticks = inbox(s, "tick");
  s.emit("burst");
  const got = [];
  for (let i = 0; i < 3; i++) got.push((await ticks.next(1000))[0]);
  assert.deepStrictEqual(got, [1, 2, 3]);
  await assert.rejects(ticks.next(100), /no tick/);
  // A waiter that timed out takes nothing from later events.
  s.emit("burst");
  assert.deepStrictEqual([(await ticks.next(1000))[0], (await ticks.next(1000))[0]], [1, 2]);
});
