"use strict";
// The stand-in's own files and memory: the state file only its user reads, leftovers of a killed run
// removed, a damaged file set aside, a save that fails not stopping later ones, a bounded received log,
// and the 413 of a body over the limit.
const test = require("node:test");
const assert = require("node:assert/strict");
const fs = require("fs");
const os = require("os");
const path = require("path");
const http = require("http");
const { spawn } = require("child_process");
const { startPlatform, post, json, connect, emitAck } = require("./helpers");
const { State } = require("../frame/state");
const { Received } = require("../frame/received");

function tmpDir() {
  return fs.mkdtempSync(path.join(os.tmpdir(), "lp-files-"));
}

/**
 * The mask drops the file-type bits that `stat` reports along with the permissions, so the result
 * compares directly with values such as 0o600.
 */
const modeOf = (file) => fs.statSync(file).mode & 0o777;

test("the state file holds the sessions: it is written readable by its user only, an older 644 file too", async (t) => {
  const dir = tmpDir();
  const file = path.join(dir, "state.json");
  fs.writeFileSync(file, JSON.stringify({ sessions: {} }), { mode: 0o644 });
  // The mode given at creation is reduced by the process's umask; `chmod` is not, so the file
  // surely starts out as 644.
  fs.chmodSync(file, 0o644);
  const lp = await startPlatform({ stateFile: file });
  t.after(lp.stop);
  assert.equal(modeOf(file), 0o600, "an older file is narrowed at start");
  lp.ctx.sessions.issue("u1001");
  // Writes at once instead of waiting for the delayed save. The session issued just before gives
  // it a change to write.
  lp.platform.state.flush();
  assert.equal(modeOf(file), 0o600);
  // With the file gone, the next flush has to create it, which checks the mode of a new file and
  // not one carried over from the old.
  fs.rmSync(file);
  lp.ctx.sessions.issue("u1001");
  lp.platform.state.flush();
  assert.equal(modeOf(file), 0o600, "a new file");
});

test("temporary files a killed run left are removed at start; a running process's own is kept", () => {
  const dir = tmpDir();
  const file = path.join(dir, "state.json");
  // A child that merely sleeps supplies the id of a process that is really running, which the
  // cleanup has to tell apart from the ids of dead ones.
  const child = spawn(process.execPath, ["-e", "setTimeout(() => {}, 60000)"]);
  try {
    const dead = [999999, 999998].map((pid) => path.join(dir, `state.json.${pid}.tmp`));
    const live = path.join(dir, `state.json.${child.pid}.tmp`);
    // Carries the id of a dead process but belongs to another file's name, so it must stay: the
    // cleanup is limited to this state file's own leftovers.
    const unrelated = path.join(dir, "other.json.999999.tmp");
    for (const f of [...dead, live, unrelated]) fs.writeFileSync(f, "{");
    // Constructing the state is what runs the cleanup; the object itself is not needed.
    new State({}, file);
    assert.deepEqual(fs.readdirSync(dir).sort(), [path.basename(unrelated), path.basename(live)].sort());
  } finally {
    // In `finally`, so a failed assertion does not leave the child sleeping for the rest of its
    // minute.
    child.kill();
  }
});

test("a damaged state file is set aside with a notice and the stand-in starts from its seed", async (t) => {
  // Two kinds of damage: `{broken` and the empty text do not parse, while `[]` and `null` are
  // valid JSON but not an object with sections. All four must be treated alike.
  for (const text of ["{broken", "[]", "null", ""]) {
    const dir = tmpDir();
    const file = path.join(dir, "state.json");
    fs.writeFileSync(file, text);
    const lp = await startPlatform({ stateFile: file });
    t.after(lp.stop);
    assert.ok(lp.ctx.state.players.u1001, `${JSON.stringify(text)}: seeded`);
    const aside = fs.readdirSync(dir).filter((n) => n.startsWith("state.json.damaged-"));
    assert.equal(aside.length, 1, JSON.stringify(text));
    // Compared with the exact original text, so whoever used the file can still recover something
    // from it by hand.
    assert.equal(fs.readFileSync(path.join(dir, aside[0]), "utf8"), text, "the damaged file is kept as it was");
    // The copy can hold sessions just as the state file does, so it needs the same narrow mode.
    assert.equal(modeOf(path.join(dir, aside[0])), 0o600);
    lp.platform.state.flush();
    assert.ok(JSON.parse(fs.readFileSync(file, "utf8")).players.u1001, "a fresh file is written");
  }
});

test("the command starts on a damaged state file instead of stopping", async (t) => {
  const dir = tmpDir();
  const file = path.join(dir, "state.json");
  fs.writeFileSync(file, "{broken");
  const child = spawn(process.execPath, ["index.js", "--quiet", "--state", file], { cwd: path.join(__dirname, "..") });
  t.after(() => child.kill());
  const line = await new Promise((resolve, reject) => {
    let buf = "";
    child.stdout.on("data", (d) => { buf += d; if (buf.includes("\n")) resolve(buf.split("\n")[0]); });
    // If the command stopped on the damaged file, this would fail the test with the exit code
    // instead of leaving it waiting for a line.
    child.on("exit", (code) => reject(new Error(`exited ${code}`)));
  });
  assert.equal(JSON.parse(line).ready, true);
});

test("a save that fails is told and leaves no temporary file; the other sections and later saves still reach the file", async (t) => {
  const dir = tmpDir();
  const file = path.join(dir, "state.json");
  const lp = await startPlatform({ stateFile: file });
  t.after(lp.stop);
  const deep = {};
  let o = deep;
  // The inner assignment hangs a new object on the current one and the outer one steps into it,
  // giving a chain 100,000 levels deep. `JSON.stringify` works recursively and runs out of stack
  // on it.
  for (let i = 0; i < 100000; i++) o = o.next = {};
  lp.ctx.state.broken = deep; // what a handler might still store: too deep for JSON
  lp.ctx.state.players.u1001.balance = 11;
  // One section cannot be turned into JSON here. The save must leave that one out and still write
  // the players, which the next two checks confirm.
  lp.platform.state.flush();
  let saved = JSON.parse(fs.readFileSync(file, "utf8"));
  assert.equal(saved.players.u1001.balance, 11);
  assert.equal(saved.broken, undefined);
  delete lp.ctx.state.broken;
  lp.ctx.state.players.u1001.balance = 12;
  lp.platform.state.flush();
  saved = JSON.parse(fs.readFileSync(file, "utf8"));
  assert.equal(saved.players.u1001.balance, 12);

  // A write that fails (the target is a folder now): nothing left behind, and the next save succeeds.
  fs.rmSync(file);
  // A folder now has the state file's name, so a file cannot be put in its place and the write
  // fails at its last step.
  fs.mkdirSync(file);
  lp.platform.state.flush();
  // The one name listed is the folder made above, so no temporary file was left beside it.
  assert.deepEqual(fs.readdirSync(dir), ["state.json"]);
  fs.rmdirSync(file);
  // A value not used before, so finding 13 in the file proves that this save went through after
  // the failed one.
  lp.ctx.state.players.u1001.balance = 13;
  lp.platform.state.flush();
  assert.equal(JSON.parse(fs.readFileSync(file, "utf8")).players.u1001.balance, 13);
});

test("values too deep or too large are not stored: the body, the socket payload and the state call are refused", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  let deep = 1;
  // Wraps the number 1 in 40 arrays, one inside the other. That is small in bytes, so a refusal
  // can only be about the depth.
  for (let i = 0; i < 40; i++) deep = [deep];
  const state = await post(lp.ready.control + "/state", { path: "accounts.deep", value: deep });
  assert.equal(state.status, 400);
  assert.equal(lp.ctx.state.accounts.deep, undefined);
  // Two mebibytes is far below the body limit tested further down, so the 400 comes from the limit
  // on a stored value and not from the 413 check.
  const big = await post(lp.ready.control + "/state", { path: "accounts.big", value: "x".repeat(2 * 1024 * 1024) });
  assert.equal(big.status, 400);
  const body = await post(lp.ready.services.accounts + "/api/Device/GetDeviceInfo", { deviceTypeId: 1, deviceUDID: deep, deviceName: "t" });
  assert.equal(body.status, 400);
  // The counterpart to the refusals: three levels are accepted on the same route.
  assert.equal((await post(lp.ready.control + "/state", { path: "accounts.fine", value: [[[1]]] })).status, 200);
  const socket = await connect(lp.ready.services.ludo, { path: "/v1/game/socket.io/", query: { token: lp.ctx.sessions.issue("u1001") } });
  t.after(() => socket.close());
  assert.deepEqual(await emitAck(socket, "joinGame", { gameId: deep }), { statusCode: 400, error: "payload nested too deeply" });
  assert.equal((await emitAck(socket, "joinGame", { gameId: "none" })).statusCode, 400, "a shallow one is handled");
});

test("the received log keeps a bounded window of the latest entries", () => {
  const log = new Received({ maxEntries: 100, maxBytes: 10000 });
  // Mixes sizes so that the byte limit decides: the last hundred bodies alone hold about 17,000
  // characters, 33 or 34 of 500 and the rest of 10, which is over the 10,000 allowed.
  for (let i = 0; i < 1000; i++) log.add({ kind: "request", body: "x".repeat(i % 3 === 0 ? 500 : 10) });
  assert.ok(log.entries.length <= 100);
  assert.ok(log.bytes <= 10000, `${log.bytes} bytes`);
  assert.equal(log.entries.at(-1).seq, 1000, "the latest are kept");
  // `since` excludes the number it is given, so 999 yields just entry 1000. Numbering starts at 1
  // and carries on when old entries are dropped.
  assert.deepEqual(log.since(999).map((e) => e.seq), [1000]);
  const one = new Received({ maxEntries: 10, maxBytes: 10 });
  one.add({ body: "y".repeat(100) });
  assert.equal(one.entries.length, 1, "the latest entry stays even when it is over the budget alone");
});

test("the received log of a running stand-in stays bounded however many requests come", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const { received } = lp.platform;
  // Lowered on the running log, so that 300 requests are enough to pass it: their bodies alone
  // come to more than 600,000 characters.
  received.maxBytes = 200000;
  const body = JSON.stringify({ deviceTypeId: 1, deviceUDID: "x".repeat(2000), deviceName: "t" });
  for (let i = 0; i < 300; i++) await post(lp.ready.services.accounts + "/api/Device/GetDeviceInfo", body);
  assert.ok(received.bytes <= 200000, `${received.bytes} bytes`);
  assert.ok(received.entries.length < 300);
  // The position to read from next follows the numbering, not the number of entries held, so it
  // reaches 300 although fewer remain. A reader polling the log keeps its place this way.
  const next = (await json(lp.ready.control + "/log?since=0")).body.next;
  assert.ok(next >= 300);
});

/** Posts raw bytes with node's http (fetch cannot send a body this large and read the early answer reliably). */
function postBytes(url, bytes) {
  return new Promise((resolve, reject) => {
    const req = http.request(url, { method: "POST", headers: { "Content-Type": "application/json", "Content-Length": bytes.length } }, (res) => {
      let text = "";
      res.on("data", (d) => { text += d; });
      res.on("end", () => resolve({ status: res.statusCode, text }));
    });
    req.on("error", reject);
    req.end(bytes);
  });
}

test("a body over 8 MB is answered 413, and the service answers on", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const url = lp.ready.services.accounts + "/api/Device/GetDeviceInfo";
  // Exactly one byte over: 8 × 1024 × 1024 + 1 = 8,388,609. The content is all spaces, so the size
  // has to be judged before any parsing.
  const over = await postBytes(url, Buffer.alloc(8 * 1024 * 1024 + 1, 0x20));
  assert.equal(over.status, 413);
  assert.match(over.text, /body over/);
  const logged = lp.platform.received.since(0, { kind: "request" }).find((e) => e.status === 413);
  assert.ok(logged && logged.body === undefined, "logged without the body");
  const fine = await postBytes(url, Buffer.from(JSON.stringify({ deviceTypeId: 1, deviceUDID: "after", deviceName: "t" })));
  assert.equal(fine.status, 200);
});
