"use strict";
// The state file of a busy stand-in: changes coalesce into a few writes, each one line of JSON written whole.
const test = require("node:test");
const assert = require("node:assert");
const fs = require("fs");
const os = require("os");
const path = require("path");
const { State } = require("../frame/state");

test("a stream of changes is written about once a second, unindented, and the last one on flush", async () => {
  const file = path.join(fs.mkdtempSync(path.join(os.tmpdir(), "lp-state-")), "state.json");
  // A file an earlier version wrote, indented: read back as it stands.
  fs.writeFileSync(file, JSON.stringify({ players: { u1: { balance: 5 } } }, null, 1));
  // The defaults hold no players, so the 5 read on the next line can only have come out of the
  // file.
  const state = new State({ players: {}, boards: [] }, file);
  assert.equal(state.get("players.u1.balance"), 5);

  const renames = [];
  const rename = fs.renameSync;
  // Each completed rename is counted as one write of the state. The replacement sits on the shared
  // fs module object, so it must be put back in the finally block or it would leak into the next
  // test.
  fs.renameSync = (from, to) => { renames.push(to); return rename(from, to); };
  try {
    const started = Date.now();
    let n = 0;
    while (Date.now() - started < 1300) {
      state.set("players.u1.balance", ++n); // a change every 5 ms, as boards of bots make them
      await new Promise((r) => setTimeout(r, 5));
    }
    // At one change every 5 ms the loop makes at most about 260 changes, so a write per change
    // would land far above 3.
    assert.ok(renames.length >= 2 && renames.length <= 3, `${renames.length} writes in 1.3 s`);
    state.flush();
    const text = fs.readFileSync(file, "utf8");
    assert.ok(!text.includes("\n"), "no indentation");
    // The flush must carry the very last change, which the timed writes may not have reached yet.
    assert.equal(JSON.parse(text).players.u1.balance, n);
    assert.deepEqual(fs.readdirSync(path.dirname(file)), ["state.json"]); // written whole, no temporary file left
  } finally {
    fs.renameSync = rename;
  }
});

test("a save of an unchanged state is skipped, unless the file was changed or removed meanwhile", () => {
  const file = path.join(fs.mkdtempSync(path.join(os.tmpdir(), "lp-state-")), "state.json");
  const state = new State({ players: { u1: { balance: 1 } } }, file);
  const renames = [];
  const rename = fs.renameSync;
  fs.renameSync = (from, to) => { renames.push(to); return rename(from, to); };
  try {
    // The rows share one state and one file, so their order matters: "nothing changed" expects 0
    // writes only because the row before it saved the same data.
    const cases = [
      ["the first save", () => {}, 1],
      ["nothing changed", () => {}, 0],
      ["a value changed", () => { state.data.players.u1.balance = 2; }, 1],
      ["the file removed", () => fs.rmSync(file), 1],
      ["the file overwritten by hand", () => fs.writeFileSync(file, "{}"), 1],
      ["nothing changed again", () => {}, 0],
    ];
    for (const [what, before, writes] of cases) {
      before();
      // Counted after the row's own step, so only renames made by the flush are compared with the
      // expected number.
      const seen = renames.length;
      state.flush();
      assert.equal(renames.length - seen, writes, what);
      assert.equal(JSON.parse(fs.readFileSync(file, "utf8")).players.u1.balance, state.data.players.u1.balance, what);
    }
  } finally {
    fs.renameSync = rename;
  }
});
