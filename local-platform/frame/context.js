"use strict";
// What every route, socket, control and seed module is handed: the state, sessions, players,
// one-time codes, fixture queues, timers, pushes, envelopes and the addresses of the services.
const { randomBytes, randomInt } = require("crypto");
const envelopes = require("./envelopes");
const out = require("./console");

/** A reply with a status other than 200, extra headers or a body that is not JSON. */
class Reply {
  constructor(status, body, { headers = {}, contentType, drop = false } = {}) {
    this.status = status;
    this.body = body;
    this.headers = headers;
    this.contentType = contentType;
    this.drop = drop; // no answer at all: the connection is cut (a lost reply)
  }
}

/** Removes every "Bearer " the client may have left in a token. */
function bareToken(raw) {
  if (raw == null) return "";
  return String(Array.isArray(raw) ? raw[0] : raw).replace(/bearer\s+/gi, "").trim();
}

function createContext(platform) {
  const ctx = {
    platform,
    envelopes,
    Reply,
    reply: (status, body, options) => new Reply(status, body, options),
    bareToken,
    now: () => platform.clock.now(),
    /** A promise that resolves after ms on the stand-in's clock (a reply a test delays). */
    delay: (ms) => platform.clock.delay(ms),
    /** "brisk" or "default" (frame/pacing.js); brisk() is true when bots and referees wait for no screen. */
    pacing: () => platform.pacing,
    brisk: () => platform.pacing === "brisk",
    get state() { return platform.state.data; },
    /** Marks the state changed (the frame already does so after every handled request and event). */
    changed: () => platform.state.changed(),
    log: out.info,
    notice: out.notice,

    /** Base address of a service ("http://127.0.0.1:PORT"); undefined for an unknown one. */
    addressOf: (service) => platform.services.get(service)?.address,

    sessions: {
      /** Issues a session token for a player; kind tells the edition ("free", "rmg"). */
      issue(userId, kind = "free") {
        const token = randomBytes(24).toString("hex");
        ctx.state.sessions[token] = { userId: String(userId), kind, issued: ctx.now() };
        ctx.changed();
        return token;
      },
      /** The session and its player for a token (any "Bearer " removed), or null. */
      find(raw) {
        const token = bareToken(raw);
        const s = token ? ctx.state.sessions[token] : undefined;
        if (!s) return null;
        const player = ctx.state.players[s.userId];
        return player ? { token, ...s, player } : null;
      },
      revoke(raw) {
        delete ctx.state.sessions[bareToken(raw)];
        ctx.changed();
      },
    },

    players: {
      get: (id) => ctx.state.players[String(id)],
      demo: () => ctx.state.players[ctx.state.demoPlayerId],
      bots: () => Object.values(ctx.state.players).filter((p) => p.bot),
    },

    bots: {
      /** Up to n bot players for empty seats, none of them among the taken user ids. */
      pick(n, taken = []) {
        const busy = new Set(taken.map((id) => String(id).toLowerCase()));
        return ctx.players.bots().filter((b) => !busy.has(b.id.toLowerCase())).slice(0, Math.max(0, n));
      },
      /** Runs a bot's move after its think time (state bots.thinkMs [min, max]; tests shorten it). */
      think(service, fn) {
        const [min, max] = ctx.state.bots?.thinkMs ?? [700, 1500];
        return ctx.setTimeout(service, fn, min + Math.random() * Math.max(0, max - min));
      },
    },

    codes: {
      /**
       * Issues a one-time code. It is never sent anywhere: it is printed on the console for the
       * person at the run command and kept for tests (control API "/codes").
       */
      issue(purpose, key, digits = 4) {
        const code = String(randomInt(0, 10 ** digits)).padStart(digits, "0");
        ctx.state.codes.push({ purpose, key: String(key ?? ""), code, time: ctx.now(), used: false });
        ctx.changed();
        out.notice(`one-time code for ${purpose} ${key ?? ""}: ${code}`);
        return code;
      },
      /** True once for the latest unused code of that purpose and key. */
      use(purpose, key, code) {
        const c = [...ctx.state.codes].reverse().find((x) => x.purpose === purpose && x.key === String(key ?? "") && !x.used);
        if (!c || c.code !== String(code ?? "")) return false;
        c.used = true;
        ctx.changed();
        return true;
      },
    },

    fixtures: {
      /**
       * The next fixed value a test queued for this queue ("dice", "deck", "questions", ...),
       * taken from the keyed queue (a board or user id) first, else from the queue's unkeyed
       * list; undefined when none is queued, and the referee chooses freely.
       */
      take(queue, key) {
        const q = platform.fixtures[queue];
        if (!q) return undefined;
        for (const k of key != null ? [String(key), ""] : [""]) {
          if (q[k]?.length) return q[k].shift();
        }
        return undefined;
      },
      peek: (queue, key) => platform.fixtures[queue]?.[key != null ? String(key) : ""]?.[0],
    },

    /**
     * setTimeout owned by a service: cleared when the service restarts (its start hooks re-arm from state).
     * options: {usesState: false} for a callback that never touches ctx.state (see Service.setTimeout).
     */
    setTimeout: (service, fn, ms, options) => platform.services.get(service).setTimeout(fn, ms, options),
    clearTimeout: (service, handle) => platform.services.get(service).clearTimeout(handle),

    /**
     * Sends an event to sockets: target is a socket, or {service, path?, namespace?, userId?,
     * socketId?}. Returns how many sockets it reached.
     */
    push: (target, event, ...args) => platform.push(target, event, args),
    /** Connected sockets matching a filter {service, path, namespace, userId, socketId}. */
    sockets: (filter) => platform.findSockets(filter),
  };
  return ctx;
}

module.exports = { createContext, Reply, bareToken };
