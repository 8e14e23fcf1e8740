"use strict";
/**
 * Checks the frame that hosts the services, using two made-up ones written to a temporary folder
 * once and loaded by a new platform in each test. Requests and sockets go in through the services'
 * own ports, while the control port reads the log, pushes events and bends acks or state. Because
 * the platform runs in this process, tests also reach into its ctx to issue sessions or take
 * fixtures directly. Within a test the order matters, since counters, log entries and ack rules
 * carry over from one step to the next.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, connect, emitAck, next, serviceRoot } = require("./helpers");

// Two made-up services, laid out as real ones are: discovered by folder, modules by file.
const root = serviceRoot({
  "alpha/service.json": JSON.stringify({ settings: { "Client:Alpha:Production": "", "Client:AlphaCheck": "/ping" } }),
  "alpha/seed/counter.json": JSON.stringify({ hits: 0 }),
  "alpha/seed/players.js": `module.exports = (state) => { state.players.p7 = { id: "p7", name: "Seven", balance: 3 }; };`,
  "alpha/routes/a.js": `module.exports = [
    { method: "GET", path: "/open", auth: false, handler: (r, ctx) => ({ hits: ++ctx.state.alpha.hits, q: r.query }) },
    { method: "POST", path: "/login", auth: false, handler: (r, ctx) => ({ token: ctx.sessions.issue(r.body.id) }) },
    { method: "GET", path: "/me", handler: (r) => ({ id: r.player.id }) },
    { method: "GET", path: "/items/:id", auth: false, handler: (r) => ({ id: r.params.id }) },
    { method: "GET", path: "/crash", auth: false, handler: () => { throw new Error("boom"); } },
    { method: "POST", path: "/strict", auth: false, handler: (r) => r.body,
      badBody: (r, ctx) => ctx.reply(200, { rs: 3, error: "bad body" }) },
    { method: "POST", path: "/plain", auth: false, handler: (r) => r.body },
    { method: "POST", path: "/upload", auth: false, body: "multipart",
      handler: (r) => ({ fields: r.body.fields, files: r.body.files.map((f) => [f.field, f.filename, f.contentType, f.data.toString("hex")]) }) },
    { method: "GET", path: "/guarded", unauthorized: (r, ctx) => ctx.reply(200, { rs: 102 }), handler: () => ({ rs: 1 }) },
    { method: "POST", path: "/poke", auth: false, handler: (r, ctx) => ({ sent: ctx.push({ service: "alpha", userId: r.body.userId }, "poked", {}) }) },
  ];`,
  "alpha/sockets/one.js": `module.exports = {
    path: "/v1/game/socket.io/",
    events: {
      subToContest: { when: (p) => p && p.gameId === 1, handler: (p, s, ctx) => ctx.envelopes.subContest({ by: "one" }, { gameId: p.gameId }) },
      hello: (p, s, ctx) => ctx.envelopes.responseBase({ to: s.player.id }),
      crash: () => { throw new Error("socket boom"); },
    },
  };`,
  "alpha/sockets/two.js": `module.exports = {
    path: "/v1/game/socket.io/",
    events: {
      subToContest: { when: (p) => p && p.gameId === 5, handler: (p, s, ctx) => ctx.envelopes.subContest({ by: "two" }, { gameId: p.gameId }) },
      crashTwice: () => { throw new Error("first boom"); },
    },
    errorReply: () => { throw new Error("second boom"); },
  };`,
  "alpha/control/bump.js": `module.exports = [{ method: "POST", path: "/bump", handler: (r, ctx) => ({ hits: ctx.state.alpha.hits += r.body.by }) }];`,
  "beta/sockets/open.js": `module.exports = { auth: false, events: { echo: (p) => p } };`,
  "beta/sockets/broken.js": `module.exports = { path: "/broken/socket.io/", authenticate: () => { throw new Error("auth boom"); }, events: { echo: (p) => p } };`,
  "notaservice/readme.txt": "no service folders inside",
});

/** Runs fn while collecting what the stand-in writes on its console. */
async function consoleOf(fn) {
  const lines = [];
  const write = process.stderr.write;
  // Returning true tells the writer that it need not wait for a drain. The replacement catches
  // everything the process writes to stderr meanwhile, not only the platform's lines.
  process.stderr.write = (chunk, ...rest) => { lines.push(String(chunk)); return true; };
  // The finally puts the real write back even when an assertion inside fn fails; otherwise the
  // test runner's later stderr output would vanish into the array.
  try { await fn(); } finally { process.stderr.write = write; }
  return lines.join("");
}

async function withPlatform(t, options = {}) {
  // The options are spread after root, so a test could pass a root of its own. Each call starts a
  // separate platform, so changes to state do not leak between tests.
  const lp = await startPlatform({ root, ...options });
  t.after(lp.stop);
  return lp;
}

test("service folders, their seeds and client settings are discovered", async (t) => {
  const { ready, ctx } = await withPlatform(t);
  // The folder holding only a readme yields no service, so two names remain out of three folders.
  assert.deepStrictEqual(Object.keys(ready.services), ["alpha", "beta"]);
  assert.notStrictEqual(ready.services.alpha, ready.services.beta);
  assert.match(ready.services.alpha, /^http:\/\/127\.0\.0\.1:\d+$/);
  // A setting's value is a path added to the address of its service: "/ping" becomes the alpha
  // address followed by /ping. The port is known only after the start, hence the comparison with
  // ready.services.
  assert.deepStrictEqual(ready.settings, { "Client:Alpha:Production": ready.services.alpha, "Client:AlphaCheck": ready.services.alpha + "/ping" });
  // The JSON seed's fields land directly in state.alpha; the file name counter does not become a
  // level of its own.
  assert.strictEqual(ctx.state.alpha.hits, 0);
  assert.strictEqual(ctx.players.get("p7").name, "Seven");
  // The players.js seed writes into state.players without creating it, so it relies on the frame
  // having filled that first.
  assert.ok(ctx.players.demo(), "the frame's own seed comes first");
});

test("bots fill seats others have not taken and move after their think time", async (t) => {
  const { ctx } = await withPlatform(t);
  const all = ctx.players.bots();
  assert.ok(all.length >= 5 && all.every((b) => b.bot));
  // Taken ids are matched without regard to case: the first bot is excluded by its upper-cased id,
  // so the three picked are those at positions 1 to 3.
  const picked = ctx.bots.pick(3, ["u1001", all[0].id.toUpperCase()]);
  assert.deepStrictEqual(picked.map((b) => b.id), all.slice(1, 4).map((b) => b.id));
  // Asking for more bots than there are gives all of them, with no error and no padding.
  assert.strictEqual(ctx.bots.pick(99).length, all.length);
  ctx.state.bots.thinkMs = [20, 30];
  const t0 = Date.now();
  await new Promise((resolve) => ctx.bots.think("alpha", resolve));
  // The bound is 15 ms and not the configured minimum of 20, leaving room for timer and clock
  // rounding.
  assert.ok(Date.now() - t0 >= 15);
});

test("routing, sessions, strict bodies and crashing handlers", async (t) => {
  const { ready } = await withPlatform(t);
  const a = ready.services.alpha;
  // Each request is wrapped in a function so that it is sent only when its turn comes in the loop
  // below, while the console is being captured.
  const cases = [
    // [what, request, status]
    ["unknown path", () => json(a + "/nope"), 404],
    ["known path, other method", () => post(a + "/open", {}), 405],
    ["no session", () => json(a + "/me"), 401],
    ["unknown session", () => json(a + "/me", { headers: { Authorization: "Bearer x" } }), 401],
    ["malformed JSON", () => post(a + "/plain", "{nope"), 400],
    ["empty JSON body", () => post(a + "/plain", ""), 400],
    ["malformed escape in a path parameter", () => json(a + "/items/%E0%A4%A"), 400],
    ["JSON that is not UTF-8", () => json(a + "/plain", { method: "POST", headers: { "Content-Type": "application/json" }, body: Buffer.from([0x7b, 0x22, 0xff, 0x22, 0x3a, 0x31, 0x7d]) }), 400],
    ["handler throws", () => json(a + "/crash"), 500],
  ];
  const logged = await consoleOf(async () => {
    for (const [what, send, status] of cases) assert.strictEqual((await send()).status, status, what);
  });
  assert.match(logged, /alpha GET \/crash failed: Error: boom/, "the crash is logged with its stack");
  assert.deepStrictEqual((await post(a + "/plain", { "ü": "€" })).body, { "ü": "€" }, "UTF-8 bodies read as they are");

  // Same kind of broken body as the 400 case for /plain, but this route has a badBody hook, whose
  // reply is sent with status 200 in its place.
  assert.deepStrictEqual((await post(a + "/strict", "[1,")).body, { rs: 3, error: "bad body" }, "a route's own bad-body reply");
  // Path parameters arrive as strings, so the id is "42" and not a number.
  assert.deepStrictEqual((await json(a + "/items/42")).body, { id: "42" });
  assert.deepStrictEqual((await json(a + "/guarded")).body, { rs: 102 }, "a route's own reply without a session");

  // No Content-Type is set by hand: fetch derives it from the FormData, including the boundary the
  // server needs to split the parts. The file comes back as hex so that any changed or dropped
  // byte shows.
  const form = new FormData();
  form.append("id", "upload");
  form.append("File", new Blob([Buffer.from([0xff, 0xd8, 0x00, 0x0d, 0x0a])], { type: "image/jpeg" }), "image.jpg");
  assert.deepStrictEqual((await json(a + "/upload", { method: "POST", body: form })).body,
    { fields: { id: "upload" }, files: [["File", "image.jpg", "image/jpeg", "ffd8000d0a"]] });
  // The part is opened but the closing boundary never comes, so the body counts as cut off and
  // gets 400, not a partial result.
  const cut = "--b\r\nContent-Disposition: form-data; name=\"x\"\r\n\r\nno end";
  assert.strictEqual((await json(a + "/upload", { method: "POST", headers: { "Content-Type": "multipart/form-data; boundary=b" }, body: cut })).status, 400);
  // The count is 1 because the earlier POST to /open was turned away with 405 before the handler
  // could raise it.
  assert.deepStrictEqual((await json(a + "/open?x=1")).body, { hits: 1, q: { x: "1" } }, "still serving after the crash");

  const { token } = (await post(a + "/login", { id: "p7" })).body;
  // The same token is accepted in three forms: with the Bearer prefix, bare in Authorization, and
  // in x-access-token.
  for (const headers of [{ Authorization: "Bearer " + token }, { Authorization: token }, { "x-access-token": token }]) {
    assert.deepStrictEqual((await json(a + "/me", { headers })).body, { id: "p7" }, JSON.stringify(Object.keys(headers)));
  }
});

test("sockets: token checked at connect, handlers chosen by payload, envelopes, crash answered", async (t) => {
  const { ready, ctx } = await withPlatform(t);
  const a = ready.services.alpha;
  const p = "/v1/game/socket.io/";
  await assert.rejects(connect(a, { path: p, query: { token: "nope" } }), /unauthorized/);
  const token = ctx.sessions.issue("p7");
  const s = await connect(a, { path: p, query: { token, appVersion: "1" } });
  t.after(() => s.close());

  // Both alpha modules listen on the same path and both handle subToContest, so one socket reaches
  // either. The when test on the payload decides: gameId 1 goes to the first module, 5 to the
  // second.
  const one = await emitAck(s, "subToContest", { gameId: 1 });
  assert.deepStrictEqual(Object.keys(one), ["data", "error", "statusCode", "gameId", "timestamp", "msgUuid"]);
  assert.deepStrictEqual([one.data.by, one.statusCode, one.gameId], ["one", 200, 1]);
  assert.strictEqual((await emitAck(s, "subToContest", { gameId: 5 })).data.by, "two");
  const hello = await emitAck(s, "hello", {});
  assert.deepStrictEqual(Object.keys(hello), ["data", "error", "msgUuid", "statusCode"]);
  assert.strictEqual(hello.data.to, "p7");
  assert.strictEqual((await emitAck(s, "crash", {})).statusCode, 500);
  // This module's errorReply throws as well, so the 500 must come from the frame's own fallback;
  // without it the client would wait until emitAck times out.
  assert.strictEqual((await emitAck(s, "crashTwice", {})).statusCode, 500, "an error reply that throws too still answers");
  assert.strictEqual((await emitAck(s, "hello", {})).statusCode, 200, "the socket survives a crash");

  // The open module names no path, so the client's default /socket.io/ reaches it.
  const open = await connect(ready.services.beta, { query: {} });
  t.after(() => open.close());
  assert.deepStrictEqual(await emitAck(open, "echo", { a: 1 }), { a: 1 }, "a socket module may do without sessions");
  // The client is told only a general error, while the thrown error's text goes to the console,
  // which is why both are checked.
  const refused = await consoleOf(() => assert.rejects(connect(ready.services.beta, { path: "/broken/socket.io/" }), /internal server error/));
  assert.match(refused, /authenticate failed: Error: auth boom/);
  assert.deepStrictEqual(await emitAck(open, "echo", { a: 2 }), { a: 2 }, "the service runs on after a failing connection check");
});

test("control API: received log, pushes, ack rules, fixtures, extensions, state", async (t) => {
  const { ready, ctx } = await withPlatform(t);
  const c = ready.control;
  const a = ready.services.alpha;
  const p = "/v1/game/socket.io/";
  const token = ctx.sessions.issue("p7");
  const s = await connect(a, { path: p, query: { token, deviceType: "desk" } });
  t.after(() => s.close());
  await json(a + "/open?k=v", { headers: { "X-Probe": "1" } });
  await emitAck(s, "hello", { n: 1 });

  const log = (await json(c + "/log")).body.entries;
  // Exactly four entries: issuing the session through ctx leaves none, and neither does the
  // control request that reads the log.
  assert.deepStrictEqual(log.map((e) => e.kind), ["connect", "request", "emit", "ack"]);
  assert.deepStrictEqual(log[0].query.deviceType, "desk");
  assert.strictEqual(log[1].headers["x-probe"], "1");
  assert.deepStrictEqual([log[2].event, log[2].args, log[2].userId], ["hello", [{ n: 1 }], "p7"]);
  // since is exclusive: asking from the last entry's own number returns nothing, so a test can
  // keep that number as a mark and later read only what followed.
  const since = log[3].seq;
  assert.deepStrictEqual((await json(`${c}/log?since=${since}`)).body.entries, []);
  // The listener is set up before the request that triggers the push, because the event could
  // arrive before the HTTP reply and would then be missed.
  const poked = next(s, "poked");
  assert.deepStrictEqual((await post(a + "/poke", { userId: "p7" })).body, { sent: 1 });
  await poked;
  const order = (await json(`${c}/log?since=${since}`)).body.entries;
  // The request's entry keeps its place ahead of the push even though it also carries the status,
  // which is settled only once the handler has returned.
  assert.deepStrictEqual(order.map((e) => [e.kind, e.status]), [["request", 200], ["push", undefined]], "a request comes before what its handler pushed");

  const pushed = next(s, "presence");
  assert.deepStrictEqual((await post(c + "/push", { userId: "p7", event: "presence", payload: { timeSlot: 1 } })).body, { sent: 1 });
  assert.deepStrictEqual(await pushed, [{ timeSlot: 1 }]);
  assert.strictEqual((await post(c + "/push", { event: "x" })).status, 400, "a push names its target");

  // With count 1 the rule swallows a single ack and is then used up, so the delay rule that
  // follows meets the next hello on its own. The 300 ms limit keeps the wait for the missing ack
  // short.
  await post(c + "/acks", { event: "hello", mode: "withhold", count: 1 });
  await assert.rejects(emitAck(s, "hello", {}, 300), /no ack/);
  await post(c + "/acks", { event: "hello", mode: "delay", delayMs: 150, count: 1 });
  const t0 = Date.now();
  await emitAck(s, "hello", {});
  assert.ok(Date.now() - t0 >= 140, "delayed ack");
  assert.strictEqual((await emitAck(s, "hello", {})).statusCode, 200, "rules with a count run out");

  await post(c + "/fixtures", { queue: "dice", values: [6, 1] });
  await post(c + "/fixtures", { queue: "dice", key: "board-9", values: [3] });
  // A keyed take uses its own queue first, then falls back to the shared one. So board-9 gets 3
  // and then 6, the first take without a key gets the remaining 1, and later ones get undefined.
  assert.deepStrictEqual([ctx.fixtures.take("dice", "board-9"), ctx.fixtures.take("dice", "board-9"), ctx.fixtures.take("dice"), ctx.fixtures.take("dice"), ctx.fixtures.take("dice")], [3, 6, 1, undefined, undefined]);

  // The one earlier GET of /open left the counter at 1, and adding 5 gives 6. The extension
  // declares only /bump; the service name is put in front of it on the control port.
  assert.deepStrictEqual((await post(c + "/alpha/bump", { by: 5 })).body, { hits: 6 }, "a service's control extension");
  await post(c + "/state", { path: "players.p7.balance", value: 99 });
  assert.strictEqual((await json(c + "/state?path=players.p7.balance")).body.value, 99);
  // A path through __proto__ would lead to the prototype shared by plain objects across the whole
  // process, so the write is refused with 400.
  assert.strictEqual((await post(c + "/state", { path: "__proto__.x", value: 1 })).status, 400);
  assert.strictEqual((await json(a + "/open")).status, 200, "control routes are not on service ports");
  // The control port's /push is unknown on a service port, hence 404 here and not the 400 that a
  // push without a target gets there.
  assert.strictEqual((await post(a + "/push", {})).status, 404);
});
