"use strict";
// Everything the stand-in received (requests, connections with their query, emits) and sent
// (acks, pushes), in order, for tests to read through the control API. Kept in memory only and
// never printed: it holds tokens and headers. A window of the latest entries: at most MAX_ENTRIES
// and about MAX_BYTES of them, so a long run does not grow without end.
const MAX_ENTRIES = 20000;
const MAX_BYTES = 32 * 1024 * 1024;
// A request body larger than this is logged by its size only.
const BODY_LOG_LIMIT = 256 * 1024;

/** About how many bytes an entry holds (its JSON); an entry that is no JSON counts as a large one. */
function sizeOf(entry) {
  try { return JSON.stringify(entry)?.length ?? 0; } catch { return BODY_LOG_LIMIT; }
}

class Received {
  constructor({ maxEntries = MAX_ENTRIES, maxBytes = MAX_BYTES, now = Date.now } = {}) {
    this.now = now;
    this.entries = [];
    this.sizes = [];
    this.bytes = 0;
    this.seq = 0;
    this.maxEntries = maxEntries;
    this.maxBytes = maxBytes;
  }

  add(entry) {
    const e = { seq: ++this.seq, time: this.now(), ...entry };
    const size = sizeOf(e);
    this.entries.push(e);
    this.sizes.push(size);
    this.bytes += size;
    let drop = 0;
    let bytes = this.bytes;
    while (drop < this.entries.length - 1 && (this.entries.length - drop > this.maxEntries || bytes > this.maxBytes)) bytes -= this.sizes[drop++];
    if (drop > 0) {
      this.entries.splice(0, drop);
      this.sizes.splice(0, drop);
      this.bytes = bytes;
    }
    return e;
  }

  /** Entries after sequence number since, optionally of one kind and one service. */
  since(since = 0, { kind, service } = {}) {
    return this.entries.filter((e) => e.seq > since && (!kind || e.kind === kind) && (!service || e.service === service));
  }
}

module.exports = { Received, BODY_LOG_LIMIT };
