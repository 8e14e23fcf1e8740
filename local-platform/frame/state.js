"use strict";
// The stand-in's whole state: one plain JSON tree, seeded at start and, with a state file, kept
// on disk (written atomically) so a client restart mid-match finds the same server state.
const fs = require("fs");
const path = require("path");

const SAVE_DELAY_MS = 20;

class State {
  /**
   * @param {object} seed the freshly seeded tree
   * @param {string|null} file the state file, or null to keep everything in memory
   */
  constructor(seed, file) {
    this.file = file ? path.resolve(file) : null;
    this.data = seed;
    this.timer = null;
    if (this.file && fs.existsSync(this.file)) {
      const saved = JSON.parse(fs.readFileSync(this.file, "utf8"));
      if (!saved || typeof saved !== "object" || Array.isArray(saved)) throw new Error(`${this.file}: not a state object`);
      // Saved values win; what a newer seed adds appears beside them.
      merge(this.data, saved);
    }
  }

  /** Marks the state changed: it is written shortly after (many changes, one write). */
  changed() {
    if (!this.file || this.timer) return;
    this.timer = setTimeout(() => { this.timer = null; this.flush(); }, SAVE_DELAY_MS);
    this.timer.unref?.();
  }

  /** Writes now: a temporary file beside the target, synced, then renamed over it. */
  flush() {
    if (!this.file) return;
    if (this.timer) { clearTimeout(this.timer); this.timer = null; }
    const tmp = `${this.file}.${process.pid}.tmp`;
    const fd = fs.openSync(tmp, "w");
    try {
      fs.writeSync(fd, JSON.stringify(this.data, null, 1));
      fs.fsyncSync(fd);
    } finally {
      fs.closeSync(fd);
    }
    fs.renameSync(tmp, this.file);
  }

  /** Reads a value by a dotted path ("players.u1001.balance"); undefined when absent. */
  get(dotted) {
    return split(dotted).reduce((o, k) => (o == null ? undefined : o[k]), this.data);
  }

  /** Sets a value by a dotted path, creating objects on the way. */
  set(dotted, value) {
    const keys = split(dotted);
    if (keys.length === 0) throw Object.assign(new Error("empty state path"), { status: 400 });
    let o = this.data;
    for (const k of keys.slice(0, -1)) {
      if (o[k] == null || typeof o[k] !== "object") o[k] = {};
      o = o[k];
    }
    o[keys[keys.length - 1]] = value;
    this.changed();
  }
}

function isPlain(v) { return v !== null && typeof v === "object" && !Array.isArray(v); }

/** Deep merge of saved over seeded objects; arrays and other values are taken whole from saved. */
function merge(into, saved) {
  for (const [k, v] of Object.entries(saved)) {
    if (k === "__proto__" || k === "constructor" || k === "prototype") continue;
    into[k] = isPlain(v) && isPlain(into[k]) ? merge(into[k], v) : v;
  }
  return into;
}

function split(dotted) {
  const keys = String(dotted ?? "").split(".").filter((k) => k.length > 0);
  if (keys.some((k) => k === "__proto__" || k === "constructor" || k === "prototype")) throw Object.assign(new Error("bad state path"), { status: 400 });
  return keys;
}

module.exports = { State };
