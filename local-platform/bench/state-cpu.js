"use strict";
// The stand-in's CPU time a second with a hundred all-bot Ludo boards playing, with its state file and without
// it, side by side in one run (the file is what the client's restart tests need; its writes should cost little).
// A first round, not counted, warms the process up: whichever way ran first would otherwise pay for compiling.
// Usage: node bench/state-cpu.js [boards] [seconds]
const fs = require("fs");
const os = require("os");
const path = require("path");
const { Platform } = require("../frame/platform");
require("../frame/console").setQuiet(true);

const boards = Number(process.argv[2] || 100);
const seconds = Number(process.argv[3] || 4);

async function measure(stateFile) {
  const platform = new Platform({ stateFile });
  const ready = await platform.start();
  const headers = { "Content-Type": "application/json", Authorization: "Bearer " + ready.controlToken };
  for (let i = 0; i < boards; i++) {
    const r = await fetch(`${ready.control}/ludo/boards`, {
      method: "POST", headers, body: JSON.stringify({ bots: 4, preStartMs: 0, gameTime: 3600000 }),
    });
    if (!r.ok) throw new Error(`board ${i}: ${r.status} ${await r.text()}`);
  }
  await new Promise((r) => setTimeout(r, 1000)); // the boards under way
  const start = process.cpuUsage();
  const wall = performance.now();
  await new Promise((r) => setTimeout(r, seconds * 1000));
  const used = process.cpuUsage(start);
  const elapsed = (performance.now() - wall) / 1000;
  await platform.stop();
  return (used.user + used.system) / 1000 / elapsed;
}

(async () => {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), "lp-state-bench-"));
  try {
    await measure(null);
    const withFile = await measure(path.join(dir, "state.json"));
    const inMemory = await measure(null);
    const size = fs.statSync(path.join(dir, "state.json")).size;
    console.log(`stand-in, ${boards} all-bot Ludo boards, ${seconds} s each way; state file ${size} bytes`);
    console.log(`standin.cpu_ms_per_s.state_file value=${withFile.toFixed(1)}`);
    console.log(`standin.cpu_ms_per_s.memory value=${inMemory.toFixed(1)}`);
    console.log(`standin.cpu_ms_per_s.file_share ours=${withFile.toFixed(1)} reference=${inMemory.toFixed(1)} ratio=${(withFile / inMemory).toFixed(2)} (goal under 30 ms with the file)`);
  } finally {
    fs.rmSync(dir, { recursive: true, force: true });
  }
})().catch((e) => { console.error(e); process.exit(1); });
