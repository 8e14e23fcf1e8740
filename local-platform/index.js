#!/usr/bin/env node
"use strict";
// Starts every service of the stand-in on 127.0.0.1 and prints one JSON line once all listen:
// {"ready":true,"pid":…,"services":{name: address},"control":address,"settings":{key: address}}.
//
//   node local-platform [--port SERVICE=N]... [--control-port N] [--state FILE]
//                       [--ping-interval MS] [--ping-timeout MS] [--pacing brisk|default] [--clock wall|manual]
//                       [--quiet] [--exit-with-stdin]
//
// Ports default to free ones. With --state FILE the state is kept in that JSON file.
// --pacing brisk: bots and referees act at server time, never waiting for what a screen still shows.
// --clock manual: the stand-in's time stands still until the control API advances it (POST /clock/advance).
// --exit-with-stdin ends the stand-in when its standard input closes (its parent is gone).
const { Platform } = require("./frame/platform");
const out = require("./frame/console");
const pacing = require("./frame/pacing");
const clock = require("./frame/clock");

function parse(argv) {
  const o = { ports: {} };
  for (let i = 0; i < argv.length; i++) {
    const a = argv[i];
    const value = () => {
      if (i + 1 >= argv.length) throw new Error(`${a} needs a value`);
      return argv[++i];
    };
    const number = () => {
      const n = Number(value());
      if (!Number.isInteger(n) || n < 0 || n > 65535) throw new Error(`${a} needs a whole number`);
      return n;
    };
    switch (a) {
      case "--port": {
        const m = /^([\w-]+)=(\d+)$/.exec(value());
        if (!m) throw new Error("--port takes SERVICE=N");
        o.ports[m[1]] = Number(m[2]);
        break;
      }
      case "--control-port": o.controlPort = number(); break;
      case "--state": o.stateFile = value(); break;
      case "--ping-interval": o.pingInterval = number(); break;
      case "--ping-timeout": o.pingTimeout = number(); break;
      case "--pacing": o.pacing = pacing.check(value()); break;
      case "--clock": o.clock = clock.check(value()); break;
      case "--quiet": o.quiet = true; break;
      case "--exit-with-stdin": o.exitWithStdin = true; break;
      default: throw new Error(`unknown option ${a}`);
    }
  }
  return o;
}

async function main() {
  let options;
  try {
    options = parse(process.argv.slice(2));
  } catch (e) {
    process.stderr.write(`${e.message}\n`);
    process.exit(2);
  }
  out.setQuiet(options.quiet);
  const platform = new Platform(options);
  for (const name of Object.keys(options.ports)) platform.requireService(name);
  const ready = await platform.start();
  process.stdout.write(JSON.stringify(ready) + "\n");
  let stopping = false;
  const stop = async () => {
    if (stopping) return;
    stopping = true;
    try { await platform.stop(); } finally { process.exit(0); }
  };
  process.on("SIGINT", stop);
  process.on("SIGTERM", stop);
  if (options.exitWithStdin) {
    process.stdin.on("end", stop);
    process.stdin.on("error", stop);
    process.stdin.resume();
  }
  process.on("uncaughtException", (e) => out.notice(`uncaught: ${e.stack || e}`));
  process.on("unhandledRejection", (e) => out.notice(`unhandled: ${e?.stack || e}`));
}

main().catch((e) => {
  out.notice(`could not start: ${e.stack || e}`);
  process.exit(1);
});
