"use strict";
// No web page can drive the stand-in while it runs: the services and the control API serve loopback
// names only (a DNS-rebinding page names its own host) and nothing sent on another origin's behalf; the
// control API also needs the run's token and JSON bodies. The client itself (no Origin) is served.
const test = require("node:test");
const assert = require("node:assert/strict");
const http = require("http");
const { io } = require("socket.io-client");
const { startPlatform } = require("./helpers");

/** A request with exactly these headers (node's http: any Host and Origin). */
function request(url, { method = "GET", headers = {}, body } = {}) {
  return new Promise((resolve, reject) => {
    const req = http.request(url, { method, headers: { ...headers, ...(body ? { "Content-Length": Buffer.byteLength(body) } : {}) } }, (res) => {
      let text = "";
      res.on("data", (d) => { text += d; });
      res.on("end", () => resolve({ status: res.statusCode, text }));
    });
    req.on("error", reject);
    req.end(body);
  });
}

async function withPlatform(t) {
  const lp = await startPlatform();
  t.after(lp.stop);
  const port = (address) => new URL(address).port;
  return { lp, port };
}

test("a service answers its client but no other host, origin or cross-site fetch", async (t) => {
  const { lp, port } = await withPlatform(t);
  const url = lp.ready.services.accounts + "/api/Device/GetDeviceInfo";
  const p = port(lp.ready.services.accounts);
  const body = JSON.stringify({ deviceTypeId: 1, deviceUDID: "web", deviceNotificationID: "", deviceName: "t" });
  const json = { "Content-Type": "application/json" };
  const cases = [
    // headers, status
    [{}, 200],
    [{ Host: `localhost:${p}` }, 200],
    [{ Host: `[::1]:${p}` }, 200],
    [{ Origin: `http://127.0.0.1:${p}` }, 200], // a page this service served itself
    [{ "Sec-Fetch-Site": "none" }, 200],
    [{ Host: `evil.example:${p}` }, 403], // DNS rebinding: the page's own name
    [{ Host: `127.0.0.1.evil.example:${p}` }, 403],
    [{ Origin: "http://evil.example" }, 403],
    [{ Origin: "null" }, 403],
    [{ Origin: `http://127.0.0.1:${Number(p) + 1}` }, 403], // another port is another origin
    [{ Origin: `https://127.0.0.1:${p}` }, 403],
    [{ "Sec-Fetch-Site": "cross-site" }, 403],
    [{ "Sec-Fetch-Site": "same-site" }, 403],
  ];
  for (const [headers, status] of cases) {
    const r = await request(url, { method: "POST", headers: { ...json, ...headers }, body });
    assert.equal(r.status, status, JSON.stringify(headers));
  }
  // A refused request is not handled: no device login came of the hostile ones.
  assert.equal(lp.platform.received.since(0, { kind: "request" }).filter((e) => e.status === 200).length, 5);
});

test("the control API needs the run's token, a loopback host, no other origin and JSON bodies", async (t) => {
  const { lp, port } = await withPlatform(t);
  const { control, controlToken } = lp.ready;
  const p = port(control);
  const auth = { Authorization: `Bearer ${controlToken}` };
  const json = { "Content-Type": "application/json" };
  const balance = JSON.stringify({ path: "players.u1001.balance", value: 999999 });
  const before = lp.ctx.state.players.u1001.balance;
  const cases = [
    // method, path, headers, body, status
    ["GET", "/codes", {}, undefined, 401],
    ["GET", "/codes", { Authorization: "Bearer wrong" }, undefined, 401],
    ["GET", "/codes", { Authorization: controlToken }, undefined, 401],
    ["POST", "/state", json, balance, 401],
    ["POST", "/state", { ...auth, "Content-Type": "text/plain" }, balance, 415], // a page's simple post
    ["POST", "/state", { ...auth, "Content-Type": "application/x-www-form-urlencoded" }, balance, 415],
    ["POST", "/state", { ...auth }, balance, 415],
    ["POST", "/state", { ...auth, ...json, Origin: "http://evil.example" }, balance, 403],
    ["GET", "/state", { ...auth, Host: `rebound.example:${p}` }, undefined, 403],
    ["GET", "/state", { ...auth, "Sec-Fetch-Site": "cross-site" }, undefined, 403],
  ];
  for (const [method, path, headers, body, status] of cases) {
    const r = await request(control + path, { method, headers, body });
    assert.equal(r.status, status, `${method} ${path} ${JSON.stringify(headers)}`);
  }
  assert.equal(lp.ctx.state.players.u1001.balance, before, "no refused call changed the state");
  assert.equal((await request(control + "/state", { method: "POST", headers: { ...auth, ...json }, body: balance })).status, 200);
  assert.equal(lp.ctx.state.players.u1001.balance, 999999);
  assert.equal((await request(control + "/auth/tokens", { method: "POST", headers: { ...json }, body: "{}" })).status, 401, "a service's controls too");

  const services = JSON.parse((await request(control + "/services", { headers: auth })).text);
  assert.equal(services.control, control);
  assert.equal(services.controlToken, undefined, "the token is on the ready line only");
});

function handshake(lp, headers, transports = ["websocket"]) {
  return new Promise((resolve) => {
    const token = lp.ctx.sessions.issue("u1001");
    const s = io(lp.ready.services.ludo, {
      path: "/v1/game/socket.io/", transports, forceNew: true, reconnection: false, extraHeaders: headers, query: { token },
    });
    s.once("connect", () => { s.close(); resolve("connected"); });
    s.once("connect_error", () => { s.close(); resolve("refused"); });
  });
}

test("a socket handshake from another host or origin is refused, by WebSocket and by polling; the client's passes", async (t) => {
  const { lp, port } = await withPlatform(t);
  const p = port(lp.ready.services.ludo);
  for (const transports of [["websocket"], ["polling"]]) {
    assert.equal(await handshake(lp, {}, transports), "connected", transports[0]);
    assert.equal(await handshake(lp, { Origin: "http://evil.example" }, transports), "refused", transports[0]);
  }
  assert.equal(await handshake(lp, { Host: `evil.example:${p}` }), "refused");
  assert.equal(await handshake(lp, { Origin: `http://localhost:${p}`, Host: `localhost:${p}` }), "connected");
  // The polling handshake as a rebinding page's script sends it (the client library cannot set Host).
  const token = lp.ctx.sessions.issue("u1001");
  const poll = `${lp.ready.services.ludo}/v1/game/socket.io/?EIO=4&transport=polling&token=${token}`;
  assert.equal((await request(poll, { headers: { Host: `evil.example:${p}` } })).status, 403);
  assert.equal((await request(poll)).status, 200);
  assert.equal(lp.platform.received.since(0, { kind: "connect" }).length, 3);
});
