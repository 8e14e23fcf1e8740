"use strict";
// One Socket.IO server per socket path of a service; socket modules add namespaces and events.
// Acks are the handlers' return values; tests can withhold or delay them, push events, kick,
// freeze or drop a socket through the control API.
const { Server } = require("socket.io");
const out = require("./console");
const guard = require("./guard");
const { withinDepth } = require("./bounds");

const DEFAULT_PATH = "/socket.io/";

/** Checks a socket module's shape and fills its defaults. */
function socketModule(exported, origin) {
  const m = exported || {};
  if (!m.events || typeof m.events !== "object") throw new Error(`${origin}: a socket module needs events`);
  const events = {};
  for (const [name, entry] of Object.entries(m.events)) {
    const handler = typeof entry === "function" ? entry : entry?.handler;
    if (typeof handler !== "function") throw new Error(`${origin}: event ${name} needs a handler`);
    events[name] = { handler, when: typeof entry === "function" ? null : entry.when ?? null };
  }
  return { ...m, path: m.path ?? DEFAULT_PATH, namespace: m.namespace ?? "/", auth: m.auth ?? true, events, origin };
}

class SocketPath {
  /**
   * @param service the owning service (name, ctx, platform)
   * @param path the engine path ("/v1/game/socket.io/")
   * @param modules the socket modules on this path
   */
  constructor(service, path, modules) {
    this.service = service;
    this.path = path;
    this.modules = modules;
    this.io = null;
    this.down = new Map(); // namespace → time until which connections are refused
  }

  attach(httpServer) {
    const { platform } = this.service;
    this.io = new Server(httpServer, {
      path: this.path,
      serveClient: false,
      pingInterval: platform.options.pingInterval,
      pingTimeout: platform.options.pingTimeout,
      // Several engines share one HTTP server; the service itself ends upgrades no path claims.
      destroyUpgrade: false,
      // Every handshake (polling or WebSocket): loopback names only, no page of another origin.
      allowRequest: (req, done) => {
        const why = guard.refusal(req, this.service.port);
        done(why, !why);
      },
    });
    if (platform.clock.mode === "manual") this.io.engine.on("connection", (conn) => heartbeatOn(conn, platform.clock));
    const byNamespace = new Map();
    for (const m of this.modules) {
      if (!byNamespace.has(m.namespace)) byNamespace.set(m.namespace, []);
      byNamespace.get(m.namespace).push(m);
    }
    for (const [ns, modules] of byNamespace) this.bindNamespace(ns, modules);
  }

  bindNamespace(ns, modules) {
    const { ctx, name: service, platform } = this.service;
    const nsp = this.io.of(ns);
    const needsAuth = modules.some((m) => m.auth !== false);
    nsp.use((socket, next) => {
      const until = this.down.get(ns) ?? 0;
      if (until > platform.clock.now()) return next(new Error("server restarting"));
      const q = socket.handshake.query || {};
      platform.state.prepare();
      const custom = modules.find((m) => typeof m.authenticate === "function");
      let session;
      try {
        session = custom ? custom.authenticate(q, ctx) : ctx.sessions.find(q.token);
      } catch (e) {
        out.notice(`${service} ${this.path} authenticate failed: ${e.stack || e}`);
        return next(new Error("internal server error"));
      }
      if (needsAuth && !session) return next(new Error("unauthorized"));
      socket.session = session || null;
      socket.player = session?.player ?? null;
      next();
    });
    nsp.on("connection", (socket) => {
      const where = { service, path: this.path, namespace: ns, socketId: socket.id };
      socket.lp = { ...where, userId: socket.player?.id ?? null, frozen: false };
      platform.received.add({ kind: "connect", ...where, userId: socket.lp.userId, query: { ...socket.handshake.query } });
      out.info(`${service} ${this.path}${ns === "/" ? "" : ns} connect ${socket.id}`);
      const emit = socket.emit.bind(socket);
      socket.emit = (event, ...args) => {
        if (typeof args[args.length - 1] !== "function") platform.received.add({ kind: "push", ...where, userId: socket.lp.userId, event, args });
        return emit(event, ...args);
      };
      socket.onAny((event, ...args) => this.dispatch(socket, modules, event, args));
      socket.on("disconnect", (reason) => {
        platform.received.add({ kind: "disconnect", ...where, userId: socket.lp.userId, reason });
        out.info(`${service} ${this.path} disconnect ${socket.id} (${reason})`);
        for (const m of modules) runHook(m, "onDisconnect", socket, reason, ctx);
        platform.state.handled();
      });
      for (const m of modules) runHook(m, "onConnect", socket, ctx);
    });
  }

  async dispatch(socket, modules, event, args) {
    const { ctx, name: service, platform } = this.service;
    const ack = typeof args[args.length - 1] === "function" ? args.pop() : null;
    const where = { service, path: this.path, namespace: socket.nsp.name, socketId: socket.id, userId: socket.lp.userId };
    platform.received.add({ kind: "emit", ...where, event, args, ack: !!ack });
    // No client sends values this deep; kept, they could not be saved.
    if (!withinDepth(args)) {
      if (ack) ack({ statusCode: 400, error: "payload nested too deeply" });
      return;
    }
    let chosen = null;
    for (const m of modules) {
      const h = m.events[event];
      if (!h) continue;
      try {
        if (!h.when || h.when(args[0], socket, ctx)) { chosen = { m, h }; break; }
      } catch (e) {
        out.notice(`${service} ${event} selector failed: ${e.stack || e}`);
      }
    }
    if (!chosen) return;
    platform.state.prepare();
    let result;
    try {
      result = await chosen.h.handler(args[0], socket, ctx, ...args.slice(1));
    } catch (e) {
      out.notice(`${service} ${this.path} ${event} failed: ${e.stack || e}`);
      result = { statusCode: 500, error: "internal server error" };
      try {
        if (typeof chosen.m.errorReply === "function") result = chosen.m.errorReply(e, event);
      } catch (e2) {
        out.notice(`${service} ${this.path} ${event} error reply failed: ${e2.stack || e2}`);
      }
    }
    platform.state.handled();
    if (!ack || result === undefined) return;
    const rule = platform.takeAckRule({ service, path: this.path, event, userId: socket.lp.userId });
    const answer = () => {
      if (socket.lp.frozen) return;
      platform.received.add({ kind: "ack", ...where, event, reply: result });
      ack(result);
    };
    if (rule?.mode === "withhold") return;
    if (rule?.mode === "delay") platform.clock.setTimeout(answer, Math.max(0, Number(rule.delayMs) || 0));
    else answer();
  }

  sockets() {
    if (!this.io) return [];
    const all = [];
    for (const nsp of this.io._nsps.values()) for (const s of nsp.sockets.values()) all.push(s);
    return all;
  }

  /** Drops every socket of a namespace (or all) as a server restart does; refuses new ones for delayMs. */
  restart(ns, delayMs) {
    for (const s of this.sockets()) {
      if (ns && s.nsp.name !== ns) continue;
      dropTransport(s);
    }
    const namespaces = ns ? [ns] : [...this.io._nsps.keys()];
    for (const n of namespaces) this.down.set(n, this.service.platform.clock.now() + Math.max(0, Number(delayMs) || 0));
  }

  close() {
    if (!this.io) return;
    for (const s of this.sockets()) dropTransport(s);
    this.io.close();
    this.io = null;
  }
}

function runHook(m, hook, ...args) {
  if (typeof m[hook] !== "function") return;
  try { m[hook](...args); } catch (e) { out.notice(`${m.origin} ${hook} failed: ${e.stack || e}`); }
}

/**
 * Moves a connection's heartbeat (the server's ping and its wait for the pong) onto a manual clock, so a
 * client whose own clock is stepped in lockstep sees a ping every ping interval of the shared time, not of
 * the wall's. The engine armed its first ping on Node's timers as the connection opened: that one goes.
 */
function heartbeatOn(conn, clock) {
  const { pingInterval, pingTimeout } = conn.server.opts;
  clearTimeout(conn.pingIntervalTimer);
  clearTimeout(conn.pingTimeoutTimer);
  conn.lpClock = clock;
  conn.schedulePing = () => {
    clock.clearTimeout(conn.pingIntervalTimer);
    conn.pingIntervalTimer = clock.setTimeout(() => {
      conn.sendPacket("ping");
      conn.resetPingTimeout(pingTimeout);
    }, pingInterval);
  };
  conn.resetPingTimeout = (timeout) => {
    clock.clearTimeout(conn.pingTimeoutTimer);
    conn.pingTimeoutTimer = clock.setTimeout(() => {
      if (conn.readyState !== "closed") conn.onClose("ping timeout");
    }, timeout);
  };
  conn.once("close", () => {
    clock.clearTimeout(conn.pingIntervalTimer);
    clock.clearTimeout(conn.pingTimeoutTimer);
  });
  conn.schedulePing();
}

/** Server-side disconnect with the Socket.IO disconnect packet. */
function kick(socket) { socket.disconnect(true); }

/** Closes the underlying connection without a goodbye, as a lost network does. */
function dropTransport(socket) {
  const conn = socket.conn;
  const ws = conn?.transport?.socket;
  if (ws && typeof ws.terminate === "function") ws.terminate();
  else conn?.close();
}

/**
 * Freezes a socket: the server stops pinging it and neither reads nor writes anything on it,
 * so the client notices only by its own ping time-out.
 */
function freeze(socket) {
  const conn = socket.conn;
  socket.lp.frozen = true;
  const timers = conn.lpClock ?? { clearTimeout };
  timers.clearTimeout(conn.pingIntervalTimer);
  timers.clearTimeout(conn.pingTimeoutTimer);
  conn.schedulePing = () => {};
  conn.resetPingTimeout = () => {};
  conn.sendPacket = () => {};
  conn.transport.removeAllListeners("packet");
}

module.exports = { SocketPath, socketModule, kick, dropTransport, freeze, DEFAULT_PATH };
