"use strict";
// Shared by the stand-in's tests: an in-process platform, JSON fetches and Socket.IO clients.
const fs = require("fs");
const os = require("os");
const path = require("path");
const { io } = require("socket.io-client");
const { Platform } = require("../frame/platform");
require("../frame/console").setQuiet(true);

// Control addresses of the stand-ins a test started, with their tokens: json() and post() send the token
// to them, as the C# fixture and the run command do.
const controlTokens = new Map();

/** Lets json() and post() reach the control API of a stand-in from its ready line. */
function knowControl(ready) {
  controlTokens.set(ready.control, ready.controlToken);
  return ready;
}

function withControlToken(url, init) {
  for (const [base, token] of controlTokens) {
    if (String(url).startsWith(base + "/")) {
      const headers = { ...(init.headers || {}) };
      if (!Object.keys(headers).some((h) => h.toLowerCase() === "authorization")) headers.Authorization = "Bearer " + token;
      return { ...init, headers };
    }
  }
  return init;
}

async function startPlatform(options = {}) {
  const platform = new Platform(options);
  const ready = knowControl(await platform.start());
  return { platform, ready, ctx: platform.ctx, stop: () => platform.stop() };
}

async function json(url, init = {}) {
  const r = await fetch(url, withControlToken(url, init));
  const text = await r.text();
  let body;
  try { body = text ? JSON.parse(text) : undefined; } catch { body = text; }
  return { status: r.status, body, headers: r.headers };
}

const post = (url, body, headers = {}) =>
  json(url, { method: "POST", headers: { "Content-Type": "application/json", ...headers }, body: typeof body === "string" ? body : JSON.stringify(body) });

/** A connected client socket, or a rejection with the connect error. */
function connect(base, { path: p = "/socket.io/", query = {}, namespace = "/" } = {}) {
  return new Promise((resolve, reject) => {
    const s = io(base + namespace, { path: p, transports: ["websocket"], query, reconnection: false, forceNew: true });
    s.once("connect", () => resolve(s));
    s.once("connect_error", (e) => { s.close(); reject(e); });
  });
}

function emitAck(socket, event, payload, timeoutMs = 2000) {
  return new Promise((resolve, reject) => {
    const t = setTimeout(() => reject(new Error(`no ack for ${event}`)), timeoutMs);
    socket.emit(event, payload, (reply) => { clearTimeout(t); resolve(reply); });
  });
}

function next(socket, event, timeoutMs = 2000) {
  return new Promise((resolve, reject) => {
    const t = setTimeout(() => reject(new Error(`no ${event}`)), timeoutMs);
    socket.once(event, (...args) => { clearTimeout(t); resolve(args); });
  });
}

/**
 * Every `event` the socket receives from now on, in order: next(timeoutMs) takes the oldest one not yet taken.
 * For a stream of events read one by one in a loop: several events that arrive in one read of the socket are
 * handed out in the same tick, before a fresh next() could listen again, and would be lost to it.
 */
function inbox(socket, event) {
  const queue = [];
  const waiting = [];
  socket.on(event, (...args) => {
    const take = waiting.shift();
    if (take) take(args);
    else queue.push(args);
  });
  return {
    next(timeoutMs = 2000) {
      if (queue.length) return Promise.resolve(queue.shift());
      return new Promise((resolve, reject) => {
        const take = (args) => { clearTimeout(t); resolve(args); };
        const t = setTimeout(() => { waiting.splice(waiting.indexOf(take), 1); reject(new Error(`no ${event}`)); }, timeoutMs);
        waiting.push(take);
      });
    },
  };
}

/** A throw-away folder of service folders: {"svc/routes/a.js": "source", ...}. */
function serviceRoot(files) {
  const root = fs.mkdtempSync(path.join(os.tmpdir(), "lp-root-"));
  for (const [rel, text] of Object.entries(files)) {
    fs.mkdirSync(path.dirname(path.join(root, rel)), { recursive: true });
    fs.writeFileSync(path.join(root, rel), text);
  }
  return root;
}

/** Session token of the demo player, from a device login. */
async function demoToken(ready, udid = "test-device") {
  const r = await post(ready.services.accounts + "/api/Device/GetDeviceInfo", { deviceTypeId: 1, deviceUDID: udid, deviceNotificationID: "", deviceName: "t" });
  return r.body.res.tkn;
}

module.exports = { startPlatform, knowControl, json, post, connect, emitAck, next, inbox, serviceRoot, demoToken };
