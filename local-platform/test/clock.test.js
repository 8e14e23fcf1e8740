"use strict";
// The stand-in's clock: a manual clock runs what falls due, in order, only when advanced (also timers armed
// during the advance), through the control API with the sockets' writes done; the wall clock stays as it was.
const test = require("node:test");
const assert = require("node:assert/strict");
const path = require("path");
const { spawn } = require("child_process");
const { startPlatform, json, post, connect, serviceRoot } = require("./helpers");
const { ManualClock } = require("../frame/clock");

test("a manual clock runs the timers due within an advance in due order, each at its own time, nested ones too", async () => {
  const clock = new ManualClock(1000);
  const seen = [];
  const at = (name) => () => seen.push([name, clock.now()]);
  clock.setTimeout(at("c"), 300);
  clock.setTimeout(at("a"), 100);
  clock.setTimeout(at("b-first"), 200);
  clock.setTimeout(at("b-second"), 200); // same due time: armed order
  const cleared = clock.setTimeout(at("cleared"), 150);
  clock.setTimeout(() => {
    seen.push(["outer", clock.now()]);
    clock.setTimeout(at("nested-inside"), 50); // due at 1300, inside the window
    clock.setTimeout(at("nested-outside"), 500); // due at 1750, past it
  }, 250);
  clock.clearTimeout(cleared);
  clock.clearTimeout(cleared); // twice is harmless

  assert.deepEqual(seen, [], "nothing runs before an advance");
  const r = await clock.advance(400);
  assert.deepEqual(seen, [["a", 1100], ["b-first", 1200], ["b-second", 1200], ["outer", 1250], ["c", 1300], ["nested-inside", 1300]]);
  assert.deepEqual(r, { now: 1400, ran: 6 });
  assert.deepEqual(clock.pending(), { timers: 1, nextDue: 1750 });

  await clock.advance(349);
  assert.equal(seen.length, 6, "a timer is not run a millisecond early");
  await clock.advance(1);
  assert.deepEqual(seen.at(-1), ["nested-outside", 1750]);
  // A zero delay is due now: an advance of nothing runs it.
  clock.setTimeout(at("now"), 0);
  await clock.advance(0);
  assert.deepEqual(seen.at(-1), ["now", 1750]);
});

test("advances queue behind each other, and a timer's async work and immediates finish before the next runs", async () => {
  const clock = new ManualClock(0);
  const seen = [];
  clock.setTimeout(async () => { await new Promise((r) => setImmediate(r)); seen.push("first done"); }, 10);
  clock.setTimeout(() => { setImmediate(() => seen.push("immediate of second")); seen.push("second"); }, 20);
  clock.setTimeout(() => seen.push("third"), 30);
  clock.setTimeout(() => { throw new Error("a failing timer is told, the rest still run"); }, 25);
  require("../frame/console").setQuiet(true);
  await Promise.all([clock.advance(15), clock.advance(15)]);
  assert.deepEqual(seen, ["first done", "second", "immediate of second", "third"]);
  assert.equal(clock.now(), 30);
});

// A made-up service whose start hook arms a timer that pushes to every socket, and a route that answers late.
const root = serviceRoot({
  "beat/service.json": JSON.stringify({}),
  "beat/sockets/beat.js": `module.exports = {
    auth: false,
    events: { arm: (p, socket, ctx) => { ctx.setTimeout("beat", () => ctx.push({ service: "beat" }, "beat", { at: ctx.now() }), p.ms); return { ok: true }; } },
  };`,
  "beat/routes/late.js": `module.exports = [
    { method: "GET", path: "/late", auth: false, handler: async (r, ctx) => { await ctx.delay(Number(r.query.ms)); return { at: ctx.now() }; } },
  ];`,
});

test("on --clock manual the control API advances the clock; its answer comes after the pushes it caused were sent", async (t) => {
  const lp = await startPlatform({ root, clock: "manual" });
  t.after(lp.stop);
  const control = lp.ready.control;
  const start = (await json(control + "/clock")).body;
  assert.equal(start.clock, "manual");
  assert.equal(start.timers, 0);

  const socket = await connect(lp.ready.services.beat);
  t.after(() => socket.close());
  const beats = [];
  socket.on("beat", (b) => beats.push(b));
  await new Promise((resolve) => socket.emit("arm", { ms: 5000 }, resolve));
  await new Promise((r) => setTimeout(r, 50));
  assert.deepEqual(beats, [], "real time does not move a manual clock");

  const advanced = (await post(control + "/clock/advance", { ms: 5000 })).body;
  assert.equal(advanced.now, start.now + 5000);
  assert.equal(advanced.ran, 1);
  const log = (await json(control + `/log?since=${start.seq}&kind=push`)).body.entries;
  assert.deepEqual(log.map((e) => [e.event, e.args[0].at, e.time]), [["beat", start.now + 5000, start.now + 5000]]);
  await new Promise((r) => setTimeout(r, 30));
  assert.deepEqual(beats, [{ at: start.now + 5000 }]);

  // A reply held for 2 s of the stand-in's time comes once the clock has moved on by that much.
  let answered = null;
  const late = json(lp.ready.services.beat + "/late?ms=2000").then((r) => { answered = r.body; });
  await new Promise((r) => setTimeout(r, 50));
  await post(control + "/clock/advance", { ms: 1999 });
  await new Promise((r) => setTimeout(r, 30));
  assert.equal(answered, null);
  await post(control + "/clock/advance", { ms: 1 });
  await late;
  assert.deepEqual(answered, { at: start.now + 7000 });

  for (const body of [{}, { ms: -1 }, { ms: "5" }, { ms: 1e12 }]) assert.equal((await post(control + "/clock/advance", body)).status, 400, JSON.stringify(body));
});

test("a manual clock drives the sockets' heartbeat and a delayed restart", async (t) => {
  const lp = await startPlatform({ clock: "manual", pingInterval: 1000, pingTimeout: 1500 });
  t.after(lp.stop);
  const control = lp.ready.control;
  const quiz = lp.ready.services.quiz;
  const socket = await connect(quiz, { path: "/v1/game/socket.io/", query: { token: lp.ctx.sessions.issue("u1001") } });
  t.after(() => socket.close());
  let pings = 0;
  socket.io.engine.on("pong", () => pings++); // the client answers each ping with a pong
  // Past the wall's ping interval, within the client's own wait for a ping (interval plus time-out).
  await new Promise((r) => setTimeout(r, 1300));
  assert.equal(pings, 0, "no ping on the wall's time");
  assert.equal(socket.connected, true, "nor a ping time-out");
  await post(control + "/clock/advance", { ms: 1000 });
  await new Promise((r) => setTimeout(r, 50));
  assert.equal(pings, 1);

  // The restart answers once the service is closed; it listens again when the clock has moved on.
  assert.equal((await post(control + "/restart", { service: "quiz", delayMs: 300 })).status, 200);
  await assert.rejects(fetch(quiz + "/"));
  await post(control + "/clock/advance", { ms: 300 });
  assert.ok((await fetch(quiz + "/")).status > 0);
});

test("the wall clock stays the default: its timers run on real time and an advance is refused", async (t) => {
  const lp = await startPlatform({ root });
  t.after(lp.stop);
  const control = lp.ready.control;
  const info = (await json(control + "/clock")).body;
  assert.equal(info.clock, "wall");
  assert.ok(Math.abs(info.now - Date.now()) < 1000);
  assert.equal((await post(control + "/clock/advance", { ms: 10 })).status, 409);

  const socket = await connect(lp.ready.services.beat);
  t.after(() => socket.close());
  const beat = new Promise((resolve) => socket.once("beat", resolve));
  socket.emit("arm", { ms: 20 });
  const b = await beat;
  assert.ok(Math.abs(b.at - Date.now()) < 1000);
});

// A started stand-in on --clock manual is the C# fixture's own test (it starts one that way); here only the refusal.
test("an unknown --clock value is refused at the command line", async () => {
  const child = spawn(process.execPath, ["index.js", "--quiet", "--clock", "fast"], { cwd: path.join(__dirname, "..") });
  assert.equal(await new Promise((resolve) => child.on("exit", resolve)), 2);
});
