"use strict";
const test = require("node:test");
const assert = require("node:assert");
const fs = require("fs");
const os = require("os");
const path = require("path");
const net = require("net");
const { spawn } = require("child_process");
const { startPlatform, knowControl, json, post, connect, emitAck, next, serviceRoot, demoToken } = require("./helpers");
const { State } = require("../frame/state");

/**
 * The values are module source text, not live functions, so they can use nothing from this test's
 * scope; what the handlers need reaches them through `ctx`. Both routes set `auth: false`, so the
 * code test can call them without a session.
 */
const root = serviceRoot({
  "game/sockets/table.js": `module.exports = {
    path: "/v1/game/socket.io/",
    events: { ping2: () => ({ statusCode: 200 }) },
  };`,
  "game/routes/code.js": `module.exports = [
    { method: "POST", path: "/code", auth: false, handler: (r, ctx) => { ctx.codes.issue("login", r.body.mn); return { ok: true }; } },
    { method: "POST", path: "/verify", auth: false, handler: (r, ctx) => ({ ok: ctx.codes.use("login", r.body.mn, r.body.otp) }) },
  ];`,
});

/**
 * Port 0 makes the system pick a free port. The promise resolves from the close callback, so the
 * port has been released before the caller hands it to the child process.
 */
function freePort() {
  return new Promise((resolve) => {
    const s = net.createServer().listen(0, "127.0.0.1", () => { const p = s.address().port; s.close(() => resolve(p)); });
  });
}

/** Whether a TCP connection to host:port is accepted. */
function accepts(host, port) {
  // Failure resolves to false instead of rejecting, so a refused connection and one that gets no
  // answer within 1000 ms read the same to the caller.
  return new Promise((resolve) => {
    const s = net.connect({ host, port, timeout: 1000 });
    s.once("connect", () => { s.destroy(); resolve(true); });
    s.once("error", () => resolve(false));
    // A socket timeout in Node just emits an event and leaves the socket open, so it has to be
    // destroyed here.
    s.once("timeout", () => { s.destroy(); resolve(false); });
  });
}

/**
 * Output can arrive in pieces, so it is gathered until the first newline. An exit before that
 * rejects, which fails the test at once instead of leaving it waiting; an exit after the line
 * changes nothing, because the promise is already settled.
 */
function readyLine(child) {
  return new Promise((resolve, reject) => {
    let buf = "";
    child.stdout.on("data", (d) => { buf += d; if (buf.includes("\n")) resolve(buf.split("\n")[0]); });
    child.on("exit", (code) => reject(new Error(`exited ${code}`)));
  });
}

/**
 * Each call makes a folder of its own, so a test can list that folder and find just what saving
 * the state left in it.
 */
function tmpFile(name) {
  return path.join(fs.mkdtempSync(path.join(os.tmpdir(), "lp-state-")), name);
}

test("the command prints one ready line quickly, binds loopback only, on the ports asked", async (t) => {
  const port = await freePort();
  // Taken before the spawn, so the one-second limit covers starting the Node process as well as
  // opening the ports.
  const started = Date.now();
  const child = spawn(process.execPath, ["index.js", "--quiet", "--port", `accounts=${port}`], { cwd: path.join(__dirname, "..") });
  t.after(() => child.kill());
  const line = await readyLine(child);
  const elapsed = Date.now() - started;
  const ready = JSON.parse(line);
  assert.ok(elapsed < 1000, `ready after ${elapsed} ms`);
  assert.strictEqual(ready.services.accounts, `http://127.0.0.1:${port}`);
  for (const a of [...Object.values(ready.services), ready.control]) assert.match(a, /^http:\/\/127\.0\.0\.1:\d+$/);
  // Listening on loopback only: the same ports refuse connections on this machine's other addresses.
  const others = Object.values(os.networkInterfaces()).flat().filter((i) => !i.internal && i.family === "IPv4").map((i) => i.address);
  // On a machine with no outside IPv4 address `others` is empty, and the loop then shows just that
  // loopback answers.
  for (const a of [...Object.values(ready.services), ready.control]) {
    const p = Number(new URL(a).port);
    assert.ok(await accepts("127.0.0.1", p), `${a} answers on loopback`);
    for (const host of others) assert.strictEqual(await accepts(host, p), false, `${host}:${p} is reachable`);
  }
  // The addresses have already matched the same host pattern, so two that differ must differ in
  // their port. The set has to hold one entry for each service plus one for the control address.
  assert.strictEqual(new Set(Object.values(ready.services).concat(ready.control)).size, Object.keys(ready.services).length + 1, "every service on its own port");
  assert.strictEqual(ready.settings["Client:AccountService:Test"], ready.services.accounts);
});

test("with --exit-with-stdin the stand-in ends when its parent goes, saving its state", async () => {
  const file = tmpFile("parent.json");
  const child = spawn(process.execPath, ["index.js", "--quiet", "--exit-with-stdin", "--state", file], { cwd: path.join(__dirname, "..") });
  const ready = knowControl(JSON.parse(await readyLine(child)));
  // Attached before stdin is ended, so the exit cannot slip past unseen. The exit listener left by
  // `readyLine` fires too, without effect.
  const exited = new Promise((resolve) => child.on("exit", (code) => resolve(code)));
  // Puts a recognisable value in the state, so the file read at the end proves that this change
  // was saved and not merely that some file exists.
  await post(ready.control + "/state", { path: "players.u1001.balance", value: 77 });
  // End of input on stdin is what the child sees when its parent goes, so closing the pipe
  // imitates that without killing anything.
  child.stdin.end();
  assert.strictEqual(await exited, 0);
  assert.strictEqual(JSON.parse(fs.readFileSync(file, "utf8")).players.u1001.balance, 77);
});

test("bad command lines end with a message, not a half-started stand-in", async () => {
  // Each case pairs the arguments with the expected exit code: an unknown option and a port
  // without a number end with 2, while `nosuch=1`, which has the name=port form, ends with 1.
  for (const [args, code] of [[["--bogus"], 2], [["--port", "accounts"], 2], [["--port", "nosuch=1"], 1]]) {
    const child = spawn(process.execPath, ["index.js", "--quiet", ...args], { cwd: path.join(__dirname, "..") });
    let err = "";
    child.stderr.on("data", (d) => { err += d; });
    const exit = await new Promise((resolve) => child.on("exit", resolve));
    assert.strictEqual(exit, code, `${args.join(" ")}: ${err}`);
    assert.ok(err.length > 0);
  }
});

test("the state file keeps sessions across a stop and start, atomically, and takes newer seed values", async (t) => {
  const file = tmpFile("state.json");
  const first = await startPlatform({ stateFile: file });
  const token = await demoToken(first.ready);
  await post(first.ready.control + "/state", { path: "players.u1001.balance", value: 42 });
  await first.stop();
  const saved = JSON.parse(fs.readFileSync(file, "utf8"));
  // Sessions are keyed by the token itself. The same token is used again after the second start,
  // so it has to be in the file by now.
  assert.ok(saved.sessions[token]);
  // The folder was created for this file alone, so a temporary file left by the save would show up
  // as a second name.
  assert.deepStrictEqual(fs.readdirSync(path.dirname(file)), ["state.json"], "no temporary file left behind");

  // An older file without a section a newer seed has: the seed's value appears, saved values win.
  delete saved.accounts.games;
  fs.writeFileSync(file, JSON.stringify(saved));
  const second = await startPlatform({ stateFile: file });
  t.after(second.stop);
  // No new sign-in happens here: the token comes from the first run, so a 200 means the session
  // was read back from the file.
  const b = await json(second.ready.services.accounts + "/api/Dashboard/GetUserBalance", { headers: { Authorization: "Bearer " + token } });
  assert.strictEqual(b.status, 200);
  // 42 was set through the control call in the first run, so the saved value has won over the
  // seed.
  assert.strictEqual(b.body.res.balance, 42);
  const s = await json(second.ready.services.accounts + "/api/Dashboard/GetAppGameSetting_V2", { headers: { Authorization: "Bearer " + token } });
  // `accounts.games` was deleted from the file before this start, so the four settings show that
  // the missing part was filled in although `accounts` itself was present.
  assert.strictEqual(s.body.res.appGameSettings.length, 4);
});

test("state is written after a change without a stop", async (t) => {
  const file = tmpFile("live.json");
  const lp = await startPlatform({ stateFile: file });
  t.after(lp.stop);
  const token = await demoToken(lp.ready);
  // Leaves time for the save that follows a change. Nothing here stops the platform or flushes the
  // state, and the stop registered above runs after the test body, so the file read next can only
  // come from that save.
  await new Promise((r) => setTimeout(r, 100));
  assert.ok(JSON.parse(fs.readFileSync(file, "utf8")).sessions[token]);
});

test("one-time codes are kept for tests and accepted once", async (t) => {
  const lp = await startPlatform({ root });
  t.after(lp.stop);
  const g = lp.ready.services.game;
  await post(g + "/code", { mn: "9000000002" });
  const { codes } = (await json(lp.ready.control + "/codes")).body;
  assert.strictEqual(codes.length, 1);
  assert.match(codes[0].code, /^\d{4}$/);
  // The wrong guess must differ from the code that was issued: if that is 0000 the guess is 1111,
  // and for any other code it is 0000.
  const wrong = codes[0].code === "0000" ? "1111" : "0000";
  // The order of the three calls matters: a wrong guess is refused and must leave the code usable,
  // the right one is then accepted, and the same one is refused the second time.
  assert.deepStrictEqual((await post(g + "/verify", { mn: "9000000002", otp: wrong })).body, { ok: false });
  assert.deepStrictEqual((await post(g + "/verify", { mn: "9000000002", otp: codes[0].code })).body, { ok: true });
  assert.deepStrictEqual((await post(g + "/verify", { mn: "9000000002", otp: codes[0].code })).body, { ok: false }, "used once");
});

test("sockets: kick, drop and freeze each end the client's connection its own way", async (t) => {
  // Short ping times keep the freeze case quick: the client gives up after about 100 + 100 ms of
  // silence, well inside the 3000 ms allowed for the disconnect.
  const lp = await startPlatform({ root, pingInterval: 100, pingTimeout: 100 });
  t.after(lp.stop);
  const token = lp.ctx.sessions.issue("u1001");
  const opts = { path: "/v1/game/socket.io/", query: { token } };
  // The reasons are the ones socket.io-client reports: the server sent a disconnect, the
  // connection closed without one, or the server's pings stopped coming.
  for (const [action, reason] of [["kick", "io server disconnect"], ["drop", "transport close"], ["freeze", "ping timeout"]]) {
    const s = await connect(lp.ready.services.game, opts);
    // Listening starts before the control call, since the disconnect may arrive before that call's
    // answer does.
    const gone = next(s, "disconnect", 3000);
    const r = await post(`${lp.ready.control}/sockets/${action}`, { userId: "u1001" });
    assert.deepStrictEqual(r.body, { affected: 1 }, action);
    assert.deepStrictEqual(await gone, [reason], action);
    s.close();
    // Gives the server time to forget this socket. The next round expects exactly one affected
    // socket for the same user, and a leftover would be counted as well.
    await new Promise((res) => setTimeout(res, 50));
  }
  assert.strictEqual((await post(`${lp.ready.control}/sockets/kick`, {})).status, 400, "a socket action names its target");
});

test("restarts: a namespace refuses sockets for a while; the whole stand-in comes back on its ports with its state", async (t) => {
  const lp = await startPlatform({ root });
  t.after(lp.stop);
  const { control } = lp.ready;
  const game = lp.ready.services.game;
  const token = lp.ctx.sessions.issue("u1001");
  const opts = { path: "/v1/game/socket.io/", query: { token } };

  const s = await connect(game, opts);
  // Registered before the restart is asked for, so the disconnect is not missed while the call is
  // still being answered.
  const dropped = next(s, "disconnect");
  await post(control + "/restart", { service: "game", path: "/v1/game/socket.io/", delayMs: 300 });
  await dropped;
  s.close();
  // This attempt falls inside the 300 ms window, so the namespace has to refuse it, and with a
  // message that tells a restart from a bad token.
  await assert.rejects(connect(game, opts), /server restarting/);
  // Counted from the refusal, which came after the restart began, so 320 ms is enough to outlast
  // the 300 ms delay.
  await new Promise((r) => setTimeout(r, 320));
  const back = await connect(game, opts);
  assert.strictEqual((await emitAck(back, "ping2", {})).statusCode, 200);

  const gone = next(back, "disconnect");
  const restarted = await post(control + "/restart", { delayMs: 50 });
  assert.strictEqual(restarted.status, 200);
  await gone;
  back.close();
  assert.deepStrictEqual((await json(control + "/services")).body.services, lp.ready.services, "same ports");
  // Connects with the token issued before both restarts. The acknowledged event then shows that
  // the handlers are back, not just the port.
  const again = await connect(game, opts);
  t.after(() => again.close());
  assert.strictEqual((await emitAck(again, "ping2", {})).statusCode, 200, "the session survived the restart");
});
