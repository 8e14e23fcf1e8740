"use strict";
// Ids from outside never reach an object's prototype: every route of every service and of the control
// API, and every socket event, is sent ids named after Object.prototype's members in its path, query,
// body and payload. None may fail (a 500 or a handler error on the console) or change a prototype.
const test = require("node:test");
const assert = require("node:assert/strict");
/**
 * Kept as a module object and not destructured, because `withFailures` swaps its `notice` property
 * for the length of a test.
 */
const out = require("../frame/console");
const { startPlatform, json, demoToken } = require("./helpers");
const { io } = require("socket.io-client");

/**
 * A plain object answers to these names without having been given them: `({})["constructor"]` is a
 * function, not undefined. A lookup by id that does not guard against this finds something where
 * there is nothing.
 */
const HOSTILE = ["__proto__", "constructor", "toString", "hasOwnProperty", "valueOf"];
const ID_FIELDS = ["id", "_id", "gameId", "boardId", "tableId", "contestId", "tournamentId", "cid", "userId", "socketId", "roomCode",
  "roomId", "key", "queue", "event", "name", "mode", "file", "spinWheelId", "templateid", "mn", "email", "path", "service", "type", "code", "otp"];

const protos = [Object.prototype, Array.prototype, Function.prototype, String.prototype];
/**
 * Records the member names of each prototype, sorted so that order does not matter. An added or
 * removed member changes the text; `restore` relies on the entries being in the same order as
 * `protos`.
 */
const snapshot = () => protos.map((p) => Object.getOwnPropertyNames(p).sort().join(","));

// Takes away what a polluting request added, so the next request is judged on its own.
function restore(before) {
  protos.forEach((p, i) => {
    const known = new Set(before[i].split(","));
    for (const k of Object.getOwnPropertyNames(p)) if (!known.has(k)) delete p[k];
  });
}

/**
 * Puts the same id under all the known field names, so one body suits any route or event whichever
 * field it reads.
 */
function bodyWith(id) {
  return Object.fromEntries(ID_FIELDS.map((f) => [f, id]));
}

function pathWith(pattern, id) {
  // Fills parameters and wildcards and keeps fixed segments: `/boards/:id` with `toString` becomes
  // `/boards/toString`.
  return pattern.split("/").map((seg) => (seg.startsWith(":") || seg === "*" ? encodeURIComponent(id) : seg)).join("/");
}

async function withFailures(t) {
  const failures = [];
  const notice = out.notice;
  // Handler errors are reported as console notices and may not show in a reply, so matching lines
  // are collected here. The swap happens before the platform starts, so notices from its start are
  // covered too.
  out.notice = (line) => { if (/failed|uncaught|unhandled/i.test(line)) failures.push(line.split("\n")[0]); };
  t.after(() => { out.notice = notice; });
  const lp = await startPlatform();
  t.after(lp.stop);
  return { lp, failures };
}

test("hostile ids in every route's path, query and body: no server error, no prototype changed", async (t) => {
  const { lp, failures } = await withFailures(t);
  const token = await demoToken(lp.ready);
  const before = snapshot();
  const bad = [];
  // The services get the player's session; the control API its token (added by json()).
  const session = { Authorization: `Bearer ${token}`, "x-access-token": token };
  // The routes are read from the running routers, so a route added later is tested without a
  // change here.
  const targets = [
    ...[...lp.platform.services.values()].map((s) => [s.address, s.router.routes, session]),
    [lp.ready.control, lp.platform.control.router.routes, {}],
  ];
  for (const [base, routes, headers] of targets) {
    for (const route of routes) {
      for (const id of HOSTILE) {
        // The id in the path alone (so a body check cannot stop the request early), then everywhere.
        const bodies = route.path.includes(":") || route.path.endsWith("*") ? [null, bodyWith(id)] : [bodyWith(id)];
        for (const body of bodies) {
          const query = body ? `?${new URLSearchParams(body)}` : "";
          const init = { method: route.method, headers: { ...headers } };
          // `fetch` rejects a GET or HEAD request that has a body. For these methods the ids
          // travel in the path and query instead.
          if (!["GET", "HEAD", "DELETE"].includes(route.method)) {
            init.headers["Content-Type"] = "application/json";
            init.body = JSON.stringify(body ?? {});
          }
          const r = await json(`${base}${pathWith(route.path, id)}${query}`, init);
          const where = `${route.method} ${route.path} (${id}${body ? ", body" : ""})`;
          // A 401 counts as a failure too: it would mean the request stopped at the session check
          // and the handler was not tested. Other refusals, such as 400 or 404, are proper answers
          // to these ids.
          if (r.status >= 500 || r.status === 401) bad.push(`${where}: ${r.status}`);
          if (snapshot().join("|") !== before.join("|")) {
            bad.push(`${where}: a prototype changed`);
            // Without this, one change would be reported again for each request that follows.
            restore(before);
          }
        }
      }
    }
  }
  // A session token named after a member of Object.prototype is no session.
  for (const id of HOSTILE) {
    // The token is tried in both headers that can carry a session. If sessions were looked up on
    // an ordinary object, `constructor` would find an inherited function and pass for a signed-in
    // player.
    for (const headers of [{ Authorization: `Bearer ${id}` }, { "x-access-token": id }]) {
      const r = await json(lp.ready.services.accounts + "/api/Profile/GetUserProfileDetails", { headers });
      if (r.status !== 401) bad.push(`a session token ${id}: ${r.status}`);
    }
    const socket = await connectTo(lp.ready.services.ludo, "/v1/game/socket.io/", id);
    if (socket) { bad.push(`a socket token ${id} connected`); socket.close(); }
  }
  // Leaves time for errors raised after a reply was sent, such as those from short timers, to
  // reach `failures`.
  await new Promise((r) => setTimeout(r, 50));
  const found = [...bad, ...failures];
  // Findings are gathered and checked once, so a single run lists all of them instead of stopping
  // at the first.
  assert.equal(found.length, 0, `\n${found.join("\n")}`);
});

function connectTo(address, socketPath, token) {
  // A refused connection resolves to null instead of rejecting, because for some callers refusal
  // is the expected result.
  return new Promise((resolve) => {
    const s = io(address, {
      path: socketPath, transports: ["websocket"], forceNew: true, reconnection: false,
      query: { token, jwt: token, xtoken: token, appVersion: "1", deviceType: "desktop", serverVersion: "1" },
    });
    s.once("connect", () => resolve(s));
    s.once("connect_error", () => { s.close(); resolve(null); });
  });
}

function ask(socket, event, payload) {
  return new Promise((resolve) => {
    // A handler may not acknowledge an event at all, so the wait ends after 300 ms with undefined,
    // which the caller does not count as a failure.
    const t = setTimeout(() => resolve(undefined), 300);
    socket.emit(event, payload, (reply) => { clearTimeout(t); resolve(reply); });
  });
}

test("hostile ids in every socket event's payload: no handler error, no prototype changed", async (t) => {
  const { lp, failures } = await withFailures(t);
  const before = snapshot();
  const bad = [];
  for (const service of lp.platform.services.values()) {
    for (const sp of service.paths) {
      // Several modules can serve one path and share an event name; the set keeps such an event
      // from being sent twice.
      const events = [...new Set(sp.modules.flatMap((m) => Object.keys(m.events)))];
      for (const id of HOSTILE) {
        // Each id gets a new session and socket, so a connection that one id brings down does not
        // spoil the next round.
        const socket = await connectTo(service.address, sp.path, lp.ctx.sessions.issue("u1001"));
        if (!socket) { bad.push(`${service.name} ${sp.path}: no connection`); continue; }
        for (const event of events) {
          const reply = await ask(socket, event, bodyWith(id));
          // Replies may carry their code as `statusCode` or as `status`, so both are checked.
          if (reply && (reply.statusCode === 500 || reply.status === 500)) bad.push(`${service.name} ${event} (${id}): 500`);
          if (snapshot().join("|") !== before.join("|")) {
            bad.push(`${service.name} ${event} (${id}): a prototype changed`);
            restore(before);
          }
        }
        socket.close();
      }
    }
  }
  await new Promise((r) => setTimeout(r, 100));
  const found = [...bad, ...failures];
  assert.equal(found.length, 0, `\n${found.join("\n")}`);
});

test("what was added to the state between handlers has no prototype when the next request, event or timer runs", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const token = await demoToken(lp.ready);
  // Plants an ordinary object, three levels deep, the way a handler might, and returns the same
  // reference so the test can look at it afterwards.
  const added = () => {
    const o = { inner: { deeper: {} } };
    lp.ctx.state.players.u1001.added = o;
    return o;
  };
  // Checks the very objects that were planted, at each level, so the prototypes must have been
  // removed in place. A cleaned copy in the state would not pass.
  const bare = (o) => [o, o.inner, o.inner.deeper].every((x) => Object.getPrototypeOf(x) === null);
  const seen = [];
  const runs = [
    ["a request", () => json(lp.ready.services.accounts + "/api/Profile/GetUserProfileDetails", { headers: { Authorization: `Bearer ${token}` } })],
    ["a control call", () => json(lp.ready.control + "/log?since=0")],
    ["a service timer", () => new Promise((resolve) => lp.ctx.setTimeout("ludo", () => { seen.push(bare(lp.ctx.state.players.u1001.added)); resolve(); }, 1))],
  ];
  for (const [what, run] of runs) {
    // A new object for each run: one already stripped by the run before would pass whatever this
    // run did.
    const o = added();
    await run();
    assert.ok(bare(o), what);
  }
  // The check inside the loop comes after the timer has finished. This one, recorded within the
  // callback, shows the stripping happened before the callback ran.
  assert.deepEqual(seen, [true], "already bare inside the timer");
});
