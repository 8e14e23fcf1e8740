"use strict";
// The whole stand-in: every service folder, the shared state, the received log and the control API.
const path = require("path");
const discover = require("./discover");
const { State } = require("./state");
const { Received } = require("./received");
const { createContext } = require("./context");
const { Service } = require("./service");
const { Control } = require("./control");
const { kick } = require("./sockets");
const pacing = require("./pacing");
const clock = require("./clock");
const guard = require("./guard");
const { dict } = require("./dict");

class Platform {
  /**
   * options: {ports: {service: port}, controlPort, stateFile, pingInterval, pingTimeout, pacing, clock, root}
   */
  constructor(options = {}) {
    this.options = { pingInterval: 25000, pingTimeout: 20000, ports: {}, controlPort: 0, stateFile: null, ...options };
    // Not state: a test sets it for the run (start option or control call), a restart keeps it.
    this.pacing = pacing.check(this.options.pacing ?? "default");
    // The control API's token: on the ready line only (the run's own tools read it from there).
    this.controlToken = guard.newToken();
    // "wall" (the default) or "manual": the clock of every time stamp and timer, advanced by the control API.
    this.clock = clock.create(this.options.clock ?? "wall");
    clock.use(this.clock);
    this.root = this.options.root ?? discover.ROOT;
    this.received = new Received({ now: () => this.clock.now() });
    this.fixtures = dict(); // queue name → {key → values}
    this.ackRules = [];
    this.ctx = createContext(this);
    this.services = new Map();
    const found = discover.services(this.root);
    for (const s of found) this.services.set(s.name, new Service(this, s));
    this.state = new State(this.seed(found), this.options.stateFile);
    this.control = new Control(this, found);
  }

  /** The frame's shared seed first, then each service's seed modules in folder order. */
  seed(found) {
    const data = {};
    const frameSeed = { name: "frame", dir: path.join(__dirname) };
    for (const s of [frameSeed, ...found]) {
      for (const m of discover.modules(s.dir, "seed", [".js", ".json"])) {
        if (typeof m.exports === "function") m.exports(data, this.ctx);
        else Object.assign((data[s.name] ??= {}), m.exports);
      }
    }
    data.sessions ??= {};
    data.codes ??= [];
    data.players ??= {};
    return data;
  }

  async start() {
    for (const s of this.services.values()) await s.listen(this.options.ports[s.name] ?? 0);
    await this.control.listen(this.options.controlPort);
    for (const s of this.services.values()) s.started();
    return this.ready();
  }

  /** The ready line: each service's base address, the control address and token, the client settings to point at them. */
  ready() {
    return { ...this.addresses(), controlToken: this.controlToken };
  }

  /** The ready line without the control token. */
  addresses() {
    const services = {};
    const settings = {};
    for (const s of this.services.values()) {
      services[s.name] = s.address;
      for (const [key, suffix] of Object.entries(s.manifest.settings ?? {})) settings[key] = s.address + (suffix || "");
    }
    return { ready: true, pid: process.pid, services, control: this.control.address, settings };
  }

  async stop() {
    await this.control.close();
    for (const s of this.services.values()) await s.close();
    this.state.flush();
  }

  /**
   * Restarts one service (or all) on the same ports after delayMs; the state is kept. On the wall clock it
   * resolves once they listen again; on a manual clock once they are closed, and they listen again when the
   * clock has been advanced by delayMs (the caller is the one who advances it).
   */
  async restart({ service, delayMs = 0 } = {}) {
    const targets = service ? [this.requireService(service)] : [...this.services.values()];
    for (const s of targets) await s.close();
    this.state.flush();
    const reopen = async () => {
      for (const s of targets) await s.listen(s.port);
      for (const s of targets) s.started();
    };
    if (delayMs > 0 && this.clock.mode === "manual") {
      this.clock.setTimeout(reopen, delayMs);
      return;
    }
    if (delayMs > 0) await this.clock.delay(delayMs);
    await reopen();
  }

  requireService(name) {
    const s = this.services.get(name);
    if (!s) throw Object.assign(new Error(`no service ${name}`), { status: 404 });
    return s;
  }

  findSockets({ service, path: p, namespace, userId, socketId } = {}) {
    const found = [];
    for (const s of this.services.values()) {
      if (service && s.name !== service) continue;
      for (const sp of s.findSocketPath(p)) {
        for (const sock of sp.sockets()) {
          if (namespace && sock.nsp.name !== namespace) continue;
          if (socketId && sock.id !== socketId) continue;
          if (userId != null && String(sock.lp.userId).toLowerCase() !== String(userId).toLowerCase()) continue;
          found.push(sock);
        }
      }
    }
    return found;
  }

  push(target, event, args) {
    const sockets = target && typeof target.emit === "function" ? [target] : this.findSockets(target);
    for (const s of sockets) s.emit(event, ...args);
    return sockets.length;
  }

  /** The first matching ack rule, counted down (a rule without count lasts until cleared). */
  takeAckRule({ service, path: p, event, userId }) {
    const i = this.ackRules.findIndex((r) => r.event === event && (!r.service || r.service === service) && (!r.path || r.path === p)
      && (r.userId == null || String(r.userId).toLowerCase() === String(userId).toLowerCase()));
    if (i < 0) return null;
    const rule = this.ackRules[i];
    if (rule.count != null && --rule.count <= 0) this.ackRules.splice(i, 1);
    return rule;
  }

  kick(filter) {
    const s = this.findSockets(filter);
    s.forEach(kick);
    return s.length;
  }
}

module.exports = { Platform };
