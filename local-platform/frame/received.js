"use strict";
// Everything the stand-in received (requests, connections with their query, emits) and sent
// (acks, pushes), in order, for tests to read through the control API. Kept in memory only and
// never printed: it holds tokens and headers.
const LIMIT = 20000;

class Received {
  constructor() {
    this.entries = [];
    this.seq = 0;
  }

  add(entry) {
    const e = { seq: ++this.seq, time: Date.now(), ...entry };
    this.entries.push(e);
    if (this.entries.length > LIMIT) this.entries.splice(0, this.entries.length - LIMIT);
    return e;
  }

  /** Entries after sequence number since, optionally of one kind and one service. */
  since(since = 0, { kind, service } = {}) {
    return this.entries.filter((e) => e.seq > since && (!kind || e.kind === kind) && (!service || e.service === service));
  }
}

module.exports = { Received };
