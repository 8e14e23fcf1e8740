"use strict";
// One service of the stand-in: a folder, one HTTP server on its own loopback port, its routes
// and its socket paths.
const http = require("http");
const { modules } = require("./discover");
const { Router, routesOf, serve } = require("./http");
const { SocketPath, socketModule } = require("./sockets");
const out = require("./console");
const guard = require("./guard");
const { Reply } = require("./context");

class Service {
  constructor(platform, { name, dir, manifest }) {
    this.platform = platform;
    this.ctx = platform.ctx;
    this.name = name;
    this.dir = dir;
    this.manifest = manifest;
    this.port = 0;
    this.server = null;
    this.timers = new Set();
    this.router = new Router();
    for (const m of modules(dir, "routes")) {
      for (const r of routesOf(m.exports)) this.router.add(r, m.file);
    }
    const byPath = new Map();
    this.socketModules = modules(dir, "sockets").map((m) => socketModule(m.exports, m.file));
    for (const m of this.socketModules) {
      if (!byPath.has(m.path)) byPath.set(m.path, []);
      byPath.get(m.path).push(m);
    }
    this.paths = [...byPath].map(([p, ms]) => new SocketPath(this, p, ms));
    this.hooks = [...modules(dir, "routes"), ...modules(dir, "sockets")].map((m) => m.exports).filter((e) => typeof e?.start === "function");
  }

  get address() { return `http://127.0.0.1:${this.port}`; }

  /** Listens on the given port (0 = a free one; a restart passes the port it had). */
  listen(port) {
    return new Promise((resolve, reject) => {
      const server = http.createServer((req, res) => serve(this.router, req, res, {
        ctx: this.ctx,
        service: this.name,
        received: this.platform.received,
        authenticate: (r) => this.ctx.sessions.find(r.headers.authorization || r.headers["x-access-token"]),
        refuse: (r) => {
          const why = guard.refusal(r, this.port);
          return why ? new Reply(403, { error: why }) : null;
        },
        beforeHandle: () => this.platform.state.prepare(),
        onHandled: () => this.platform.state.handled(),
      }));
      server.keepAliveTimeout = 5000;
      for (const p of this.paths) p.attach(server);
      server.on("upgrade", (req, socket) => {
        const path = new URL(req.url, "http://local").pathname;
        if (!this.paths.some((p) => path.startsWith(p.path))) socket.destroy();
      });
      server.once("error", reject);
      server.listen(port, "127.0.0.1", () => {
        server.off("error", reject);
        this.server = server;
        this.port = server.address().port;
        resolve();
      });
    });
  }

  /** Start hooks run on every (re)start so modules re-arm their timers from the state. */
  started() {
    for (const h of this.hooks) {
      try { h.start(this.ctx, this.name); } catch (e) { out.notice(`${this.name} start hook failed: ${e.stack || e}`); }
    }
  }

  /**
   * A timer of this service. usesState: false is for a callback that neither reads nor adds to the shared
   * state's plain objects (a game server that holds its boards itself): it needs no walk of the tree first.
   */
  setTimeout(fn, ms, { usesState = true } = {}) {
    const handle = this.platform.clock.setTimeout(() => {
      this.timers.delete(handle);
      if (usesState) this.platform.state.prepare();
      try { fn(); } catch (e) { out.notice(`${this.name} timer failed: ${e.stack || e}`); }
      this.platform.state.handled();
    }, ms);
    this.timers.add(handle);
    return handle;
  }

  clearTimeout(handle) {
    this.platform.clock.clearTimeout(handle);
    this.timers.delete(handle);
  }

  /** Stops listening and drops every connection and timer. */
  close() {
    for (const t of this.timers) this.platform.clock.clearTimeout(t);
    this.timers.clear();
    const server = this.server;
    this.server = null;
    if (!server) return Promise.resolve();
    return new Promise((resolve) => {
      for (const p of this.paths) p.close();
      server.close(() => resolve());
      server.closeAllConnections?.();
    });
  }

  findSocketPath(path) {
    return path ? this.paths.filter((p) => p.path === path) : this.paths;
  }
}

module.exports = { Service };
