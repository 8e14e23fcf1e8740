"use strict";
// The stand-in's whole state: one plain JSON tree, seeded at start and, with a state file, kept
// on disk (written atomically) so a client restart mid-match finds the same server state.
const fs = require("fs");
const path = require("path");
const out = require("./console");
const { withoutPrototypes } = require("./dict");

const SAVE_DELAY_MS = 20;
// A busy stand-in (a hundred boards of bots) changes its state all the time: it is written at most this often,
// and at once when the stand-in stops or restarts a service.
const SAVE_INTERVAL_MS = 1000;
// The file holds every session token: for this user only.
const FILE_MODE = 0o600;

class State {
  /**
   * @param {object} seed the freshly seeded tree
   * @param {string|null} file the state file, or null to keep everything in memory
   */
  constructor(seed, file) {
    this.file = file ? path.resolve(file) : null;
    this.data = seed;
    this.timer = null;
    this.lastWrite = -Infinity; // when the last save began (monotonic milliseconds)
    this.failing = null; // the message of the last failed save, so a run of failures is told once
    this.written = null; // the text of the last save and the file it left, so an unchanged state is not written again
    if (!this.file) return;
    removeLeftovers(this.file);
    const saved = readSaved(this.file);
    // Saved values win; what a newer seed adds appears beside them.
    if (saved) merge(this.data, saved);
    withoutPrototypes(this.data);
  }

  /**
   * Marks the state changed: it is written shortly after (many changes, one write). What was added
   * meanwhile loses its prototype here.
   */
  changed() {
    this.prepare();
    this.handled();
  }

  /**
   * The frame's mark after each request, event and timer it ran: the change is written shortly after, and
   * what the handler added loses its prototype at the next handler's prepare() (one walk of the tree per
   * handler, not two).
   */
  handled() {
    if (!this.file || this.timer) return;
    const wait = Math.max(SAVE_DELAY_MS, this.lastWrite + SAVE_INTERVAL_MS - performance.now());
    this.timer = setTimeout(() => { this.timer = null; this.flush(); }, wait);
    this.timer.unref?.();
  }

  /** Takes the prototype from whatever plain objects were added to the state: run before each handler. */
  prepare() {
    withoutPrototypes(this.data);
  }

  /** Writes now: a temporary file beside the target, synced, then renamed over it. */
  // A save that fails (a full disk, a value that is no JSON) is told on the console and leaves no temporary
  // file; the next change tries again, and a section that cannot be written never keeps the others from it.
  flush() {
    if (!this.file) return;
    if (this.timer) { clearTimeout(this.timer); this.timer = null; }
    const tmp = `${this.file}.${process.pid}.tmp`;
    this.lastWrite = performance.now();
    try {
      const text = serialize(this.data);
      if (this.unchanged(text)) return;
      const fd = fs.openSync(tmp, "w", FILE_MODE);
      try {
        fs.fchmodSync(fd, FILE_MODE);
        fs.writeSync(fd, text);
        fs.fsyncSync(fd);
      } finally {
        fs.closeSync(fd);
      }
      fs.renameSync(tmp, this.file);
      this.written = { text, file: fileStamp(this.file) };
      if (this.failing) out.notice(`the state file is saved again: ${this.file}`);
      this.failing = null;
    } catch (e) {
      try { fs.rmSync(tmp, { force: true }); } catch { /* nothing to remove */ }
      const message = e.message || String(e);
      if (this.failing !== message) out.notice(`could not save the state file ${this.file}: ${message}`);
      this.failing = message;
    }
  }

  /** True when the file still holds exactly this text, as the last save left it. */
  unchanged(text) {
    if (!this.written || this.written.text !== text) return false;
    const now = fileStamp(this.file);
    return now !== null && now === this.written.file;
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
      if (o[k] == null || typeof o[k] !== "object") o[k] = Object.create(null);
      o = o[k];
    }
    o[keys[keys.length - 1]] = value;
    this.changed();
  }
}

/** The whole tree as JSON; a section that cannot be written is left out with a notice, the rest is kept. */
function serialize(data) {
  try {
    return JSON.stringify(data);
  } catch {
    const parts = [];
    for (const [key, value] of Object.entries(data)) {
      try {
        const text = JSON.stringify(value);
        if (text !== undefined) parts.push(`${JSON.stringify(key)}: ${text}`);
      } catch (e) {
        out.notice(`the state section ${JSON.stringify(key)} is left out of the state file: ${e.message || e}`);
      }
    }
    return `{${parts.join(",")}}`;
  }
}

/** The file's identity, size and change time as one string; null when it cannot be read. */
function fileStamp(file) {
  try {
    const st = fs.statSync(file, { bigint: true });
    return `${st.dev}:${st.ino}:${st.size}:${st.mtimeNs}:${st.ctimeNs}`;
  } catch {
    return null;
  }
}

/** Temporary files of saves a killed stand-in never finished (its process gone). */
function removeLeftovers(file) {
  const dir = path.dirname(file);
  const pattern = new RegExp(`^${escapeRegExp(path.basename(file))}\\.(\\d+)\\.tmp$`);
  let names = [];
  try { names = fs.readdirSync(dir); } catch { return; }
  for (const name of names) {
    const m = pattern.exec(name);
    if (!m || (Number(m[1]) !== process.pid && running(Number(m[1])))) continue;
    try { fs.rmSync(path.join(dir, name), { force: true }); } catch (e) { out.notice(`could not remove ${name}: ${e.message}`); }
  }
}

function running(pid) {
  try { process.kill(pid, 0); return true; } catch (e) { return e.code === "EPERM"; }
}

function escapeRegExp(text) {
  return text.replace(/[.*+?^${}()|[\]\\]/g, "\\$&");
}

/**
 * The saved tree, or null when there is none. A file that cannot be read as a state object is set aside
 * beside it ("<file>.damaged-<time>") with a notice, and the stand-in starts from its seed.
 */
function readSaved(file) {
  if (!fs.existsSync(file)) return null;
  try { fs.chmodSync(file, FILE_MODE); } catch { /* read-only file system: reading still works */ }
  let saved;
  try {
    saved = JSON.parse(fs.readFileSync(file, "utf8"));
    if (!isPlain(saved)) throw new Error("not a state object");
  } catch (e) {
    const aside = `${file}.damaged-${new Date().toISOString().replace(/[:.]/g, "-")}`;
    fs.renameSync(file, aside);
    out.notice(`the state file ${file} is damaged (${e.message}); set aside as ${aside}, starting fresh`);
    return null;
  }
  return saved;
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
