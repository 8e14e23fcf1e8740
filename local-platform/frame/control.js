"use strict";
// The control API for tests, on its own loopback port (never a service port). Services extend it
// with <service>/control/*.js, mounted under "/<service>".
const http = require("http");
const discover = require("./discover");
const { Router, routesOf, serve } = require("./http");
const { freeze, dropTransport } = require("./sockets");
const pacing = require("./pacing");
const { turn } = require("./clock");
const guard = require("./guard");
const { Reply } = require("./context");
const { storeRefusal } = require("./bounds");
const { dict } = require("./dict");

// A page must not drive the control API: loopback and no other origin (as every service), the run's
// token, and JSON bodies only (a page's form or text/plain post is none).
function refusal(req, port, token) {
  const why = guard.refusal(req, port);
  if (why) return new Reply(403, { error: why });
  if (!guard.carriesToken(req, token)) return new Reply(401, { error: "the control token is missing or wrong" });
  const hasBody = Number(req.headers["content-length"] || 0) > 0 || req.headers["transfer-encoding"] !== undefined;
  if (hasBody && !/^application\/json\s*(;|$)/i.test(String(req.headers["content-type"] ?? ""))) {
    return new Reply(415, { error: "control bodies are JSON (Content-Type: application/json)" });
  }
  return null;
}

function socketInfo(s) {
  return { socketId: s.id, service: s.lp.service, path: s.lp.path, namespace: s.lp.namespace, userId: s.lp.userId, frozen: s.lp.frozen };
}

function filterOf(b) {
  const f = { service: b.service, path: b.path, namespace: b.namespace, userId: b.userId, socketId: b.socketId };
  if (f.userId == null && !f.socketId) throw Object.assign(new Error("give userId or socketId"), { status: 400 });
  return f;
}

// One advance is at most a day: a bigger one is a mistake in the test, not a wait.
const MAX_ADVANCE_MS = 24 * 60 * 60 * 1000;

function clockInfo(p) {
  const info = { clock: p.clock.mode, now: p.clock.now(), seq: p.received.seq };
  return p.clock.mode === "manual" ? { ...info, ...p.clock.pending() } : info;
}

function bad(message) { return Object.assign(new Error(message), { status: 400 }); }

function generic(platform) {
  const p = platform;
  return [
    { method: "GET", path: "/services", handler: () => p.addresses() },
    {
      method: "GET", path: "/log",
      handler: (r) => {
        const entries = p.received.since(Number(r.query.since) || 0, { kind: r.query.kind, service: r.query.service });
        return { entries, next: p.received.seq };
      },
    },
    { method: "GET", path: "/codes", handler: (_, ctx) => ({ codes: ctx.state.codes }) },
    { method: "GET", path: "/fixtures", handler: () => ({ fixtures: p.fixtures }) },
    {
      // {queue, key?, values: [...]}: appended to the queue that referees take from.
      method: "POST", path: "/fixtures",
      handler: (r) => {
        const { queue, key, values } = r.body ?? {};
        if (typeof queue !== "string" || !queue || !Array.isArray(values)) throw bad("give queue and values");
        const q = (p.fixtures[queue] ??= dict());
        (q[key != null ? String(key) : ""] ??= []).push(...values);
        return { queued: q[key != null ? String(key) : ""].length };
      },
    },
    { method: "DELETE", path: "/fixtures", handler: () => { p.fixtures = dict(); return { ok: true }; } },
    {
      // {service?, path?, namespace?, userId? | socketId?, event, args: [...]} (or payload for one argument)
      method: "POST", path: "/push",
      handler: (r) => {
        const b = r.body ?? {};
        if (typeof b.event !== "string" || !b.event) throw bad("give event");
        const args = Array.isArray(b.args) ? b.args : [b.payload];
        return { sent: p.push(filterOf(b), b.event, args) };
      },
    },
    {
      // {event, mode: "withhold"|"delay", delayMs?, count?, service?, path?, userId?}
      method: "POST", path: "/acks",
      handler: (r) => {
        const b = r.body ?? {};
        if (typeof b.event !== "string" || !["withhold", "delay"].includes(b.mode)) throw bad("give event and mode withhold or delay");
        p.ackRules.push({ event: b.event, mode: b.mode, delayMs: Number(b.delayMs) || 0, count: b.count ?? null, service: b.service, path: b.path, userId: b.userId });
        return { rules: p.ackRules.length };
      },
    },
    { method: "DELETE", path: "/acks", handler: () => { p.ackRules = []; return { ok: true }; } },
    { method: "GET", path: "/sockets", handler: (r) => ({ sockets: p.findSockets(r.query).map(socketInfo) }) },
    { method: "POST", path: "/sockets/kick", handler: (r) => ({ affected: p.kick(filterOf(r.body ?? {})) }) },
    {
      method: "POST", path: "/sockets/freeze",
      handler: (r) => { const s = p.findSockets(filterOf(r.body ?? {})); s.forEach(freeze); return { affected: s.length }; },
    },
    {
      method: "POST", path: "/sockets/drop",
      handler: (r) => { const s = p.findSockets(filterOf(r.body ?? {})); s.forEach(dropTransport); return { affected: s.length }; },
    },
    {
      // {service?, path?, namespace?, delayMs?}: with a path or namespace only that Socket.IO
      // namespace restarts (its sockets dropped, new ones refused for delayMs); else the service,
      // or without a service the whole stand-in, stops and listens again on the same ports.
      method: "POST", path: "/restart",
      handler: async (r) => {
        const b = r.body ?? {};
        if (b.path || b.namespace) {
          if (!b.service) throw bad("give the service of the namespace");
          const paths = p.requireService(b.service).findSocketPath(b.path);
          if (!paths.length) throw bad("no such socket path");
          paths.forEach((sp) => sp.restart(b.namespace, b.delayMs));
        } else {
          await p.restart({ service: b.service, delayMs: Number(b.delayMs) || 0 });
        }
        return { ok: true };
      },
    },
    { method: "GET", path: "/pacing", handler: () => ({ pacing: p.pacing }) },
    {
      // {pacing: "brisk" | "default"}: timers armed from now on follow it.
      method: "POST", path: "/pacing",
      handler: (r) => { p.pacing = pacing.check(r.body?.pacing); return { pacing: p.pacing }; },
    },
    {
      // The stand-in's clock: its mode, its time, the timers it holds and the received log's latest entry.
      method: "GET", path: "/clock", handler: () => clockInfo(p),
    },
    {
      // {ms}: a manual clock moves on by ms; answered once every timer due by then has run and what it sent
      // has been written to its sockets.
      method: "POST", path: "/clock/advance",
      handler: async (r) => {
        const ms = r.body?.ms;
        if (typeof ms !== "number" || !Number.isFinite(ms) || ms < 0 || ms > MAX_ADVANCE_MS) throw bad(`give ms from 0 to ${MAX_ADVANCE_MS}`);
        if (p.clock.mode !== "manual") throw Object.assign(new Error("the clock is the wall clock: start with --clock manual"), { status: 409 });
        const { ran } = await p.clock.advance(ms);
        await turn();
        return { ...clockInfo(p), ran };
      },
    },
    { method: "GET", path: "/state", handler: (r, ctx) => ({ value: r.query.path ? p.state.get(r.query.path) ?? null : ctx.state }) },
    {
      // {path: "players.u1001.balance", value}
      method: "POST", path: "/state",
      handler: (r) => {
        const b = r.body ?? {};
        if (typeof b.path !== "string" || !b.path || !("value" in b)) throw bad("give path and value");
        const tooBig = storeRefusal(b.value);
        if (tooBig) throw bad(`not stored: ${tooBig}`);
        p.state.set(b.path, b.value);
        return { ok: true };
      },
    },
  ];
}

class Control {
  constructor(platform, services) {
    this.platform = platform;
    this.router = new Router();
    this.server = null;
    this.port = 0;
    for (const r of generic(platform)) this.router.add({ ...r, auth: false }, "control");
    for (const s of services) {
      for (const m of discover.modules(s.dir, "control")) {
        for (const r of routesOf(m.exports)) this.router.add({ ...r, auth: false, path: `/${s.name}${r.path}` }, m.file);
      }
    }
  }

  get address() { return `http://127.0.0.1:${this.port}`; }

  listen(port) {
    return new Promise((resolve, reject) => {
      const server = http.createServer((req, res) => serve(this.router, req, res, {
        ctx: this.platform.ctx,
        service: "control",
        authenticate: () => null,
        refuse: (r) => refusal(r, this.port, this.platform.controlToken),
        beforeHandle: () => this.platform.state.prepare(),
        onHandled: () => this.platform.state.handled(),
      }));
      server.once("error", reject);
      server.listen(port, "127.0.0.1", () => {
        this.server = server;
        this.port = server.address().port;
        resolve();
      });
    });
  }

  close() {
    const server = this.server;
    this.server = null;
    if (!server) return Promise.resolve();
    return new Promise((resolve) => { server.close(() => resolve()); server.closeAllConnections?.(); });
  }
}

module.exports = { Control };
