"use strict";
// The stand-in's pacing as tests set it: the start option, the control call, and what it changes on the
// game servers' sockets (a bot's roll, the Rummy deal) against the default, which stays as it was.
const test = require("node:test");
const assert = require("node:assert/strict");
const path = require("path");
const { spawn } = require("child_process");
const { io } = require("socket.io-client");
const { startPlatform, knowControl, json, post, emitAck, next } = require("./helpers");

/**
 * Hands back the process and two promises, so a test can wait for whichever outcome it expects.
 * `ready` has no failure path: with a refused command line it stays pending, and such a test has
 * to await `exited`.
 */
function launch(args) {
  const child = spawn(process.execPath, ["index.js", "--quiet", ...args], { cwd: path.join(__dirname, "..") });
  const exited = new Promise((resolve) => child.on("exit", resolve));
  const ready = new Promise((resolve) => {
    let out = "";
    child.stdout.on("data", (d) => { out += d; if (out.includes("\n")) resolve(knowControl(JSON.parse(out.split("\n")[0]))); });
  });
  return { child, exited, ready };
}

test("--pacing brisk starts brisk; another value is refused at the command line", async (t) => {
  const { child, exited, ready } = launch(["--pacing", "brisk"]);
  t.after(() => child.kill());
  assert.deepEqual((await json((await ready).control + "/pacing")).body, { pacing: "brisk" });
  // Waits for the first process to end before starting the second. The kill registered above
  // remains as a safeguard if an assertion fails earlier.
  child.kill();
  await exited;
  const bad = launch(["--pacing", "fast"]);
  assert.equal(await bad.exited, 2);
});

test("the control call reports and sets the pacing; an unknown one is refused and changes nothing", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const pacing = lp.ready.control + "/pacing";
  assert.deepEqual((await json(pacing)).body, { pacing: "default" });
  assert.deepEqual((await post(pacing, { pacing: "brisk" })).body, { pacing: "brisk" });
  // The handlers' context sees the new pacing straight away, without a restart.
  assert.equal(lp.ctx.brisk(), true);
  // An unknown word, a missing value and null are each refused. The read that follows still gives
  // brisk, so none of them fell back to the default.
  for (const body of [{ pacing: "fast" }, {}, { pacing: null }]) assert.equal((await post(pacing, body)).status, 400, JSON.stringify(body));
  assert.deepEqual((await json(pacing)).body, { pacing: "brisk" });
  assert.deepEqual((await post(pacing, { pacing: "default" })).body, { pacing: "default" });
});

/**
 * Returns the socket before it has connected, so the caller can add listeners first;
 * socket.io-client holds back what is emitted until then. `query` is spread last and can override
 * the defaults.
 */
function socketOf(t, lp, service, socketPath, userId, query = {}) {
  const token = lp.ctx.sessions.issue(userId);
  const socket = io(lp.ready.services[service], {
    path: socketPath, transports: ["websocket"], forceNew: true, reconnection: false,
    query: { token, jwt: token, xtoken: "x", appVersion: "1", deviceType: "desktop", serverVersion: "1", ...query },
  });
  t.after(() => socket.close());
  return socket;
}

// Alice rolls a three with every pawn in base: her turn passes, and the screen shows that for 2 s.
async function botRollAfterPassedTurn(t, pacing) {
  const lp = await startPlatform({ pacing });
  t.after(lp.stop);
  const control = (route, body) => post(lp.ready.control + route, body);
  // With no wait before the start and just 50 ms of bot thinking, the time measured below is
  // almost entirely the pause after the passed turn.
  const { boardId } = (await control("/ludo/boards", { seats: [{ userId: "u1001" }], bots: 1, preStartMs: 0, botThinkMs: 50 })).body;
  await control("/fixtures", { queue: "dice", key: "u1001", values: [3] });
  const alice = socketOf(t, lp, "ludo", "/v1/game/socket.io/", "u1001");
  const started = next(alice, "startGame");
  await emitAck(alice, "joinGame", { gameId: boardId });
  await started;
  // A new wait on the same event name is set up before each step. This one catches Alice's own
  // roll, and the next one the bot's.
  const passed = next(alice, "rollDice");
  await emitAck(alice, "rollDice", { gameId: boardId, userId: "u1001" });
  await passed;
  const at = Date.now();
  const [bots] = await next(alice, "rollDice", 5000);
  // Makes sure the second roll was not Alice's again, which would make the measured time
  // meaningless.
  assert.notEqual(bots.data.playedBy, "u1001");
  return Date.now() - at;
}

test("Ludo over its socket: brisk, the bot's roll arrives while the passed turn still shows; by default after it", async (t) => {
  const brisk = await botRollAfterPassedTurn(t, "brisk");
  assert.ok(brisk < 1000, `brisk: ${brisk} ms`);
  const paced = await botRollAfterPassedTurn(t, "default");
  // The pause is 2 s on the server, but the clock here starts when the push arrives, so 100 ms of
  // slack is allowed.
  assert.ok(paced >= 1900, `default: ${paced} ms`);
});

// The gap between the "toss" and "cards" pushes of a table with a long toss time.
async function tossToDeal(t, pacing, tossTime) {
  const lp = await startPlatform({ pacing });
  t.after(lp.stop);
  // The minute-long thinking and turn times keep play from moving on during the measurement, and
  // the 10 ms start delay gets to the toss quickly.
  const { tableId } = (await post(lp.ready.control + "/rummy/tables", { seats: [{ userId: "u1001" }], bots: 1, tossTime, startDelay: 10, botThinkMs: 60000, turnTime: 60000 })).body;
  const socket = socketOf(t, lp, "rummy", "/v1/socket.io/", "u1001");
  const seen = {};
  // Both pushes share one event name, so a single listener sorts them by code. `??=` keeps the
  // first arrival of each, and a repeated push does not move its time.
  socket.on("gameSync", (e) => { seen[e.data?.eventCode] ??= Date.now(); });
  await emitAck(socket, "joinGame", { contestId: "1", gameId: tableId, gameServerTimeoutIn: 0, gameMode: 1 });
  // Polls for up to 5 s and then simply stops; the assertion after it reports which pushes did
  // arrive.
  for (const end = Date.now() + 5000; !seen.cards && Date.now() < end;) await new Promise((r) => setTimeout(r, 10));
  assert.ok(seen.toss && seen.cards, JSON.stringify(seen));
  return seen.cards - seen.toss;
}

test("Rummy: brisk, the deal comes while the toss still shows; by default after the toss time", async (t) => {
  // A 3000 ms toss leaves a wide gap to the 500 ms limit, so brisk cannot pass by chance. The
  // default case uses 400 ms to stay short, with 20 ms of slack for timing.
  const brisk = await tossToDeal(t, "brisk", 3000);
  assert.ok(brisk < 500, `brisk: ${brisk} ms`);
  const paced = await tossToDeal(t, "default", 400);
  assert.ok(paced >= 380, `default: ${paced} ms`);
});
