// Reference Socket.IO v3 server for the network tests, scripted over stdin/stdout with JSON lines.
//
// Start: node socketio-peer.js [--port N] [--path /socket.io/] [--pingInterval ms] [--pingTimeout ms]
// Prints {"type":"listening","port":N} once bound to 127.0.0.1 (port 0 = a free port).
//
// Reports (stdout): http (every plain HTTP request on the engine path, with its transport),
// upgrade, connection (query and raw url), event (name, args, hasAck), clientAck, disconnect.
// Commands (stdin), each answered with {"type":"ok","seq":…}:
//   ack {"mode":"echo"|"withhold"|"reply","reply":[…]}   how events asking for an ack are answered
//   push {"name","args":[…]}                                 emit to every client
//   flood {"name","count"}                                  emit count pushes at once, each carrying its number
//   pushWithAck {"name","args":[…]}                          emit asking the client for an ack
//   hold {"on":true|false}                                   leave new sockets' connect requests unanswered
//   refuse {"message":"…"|null}                               refuse new sockets with a connect error (as an auth check does)
//   raw {"packet":"…"|null}                                   answer new sockets' connect requests with this Socket.IO packet text
//                                                            instead (e.g. '0{"sid":5}'), to script a server that breaks the protocol
//   kick                                                     server-side disconnect of every client
//   closeTransport                                           drop every client's underlying connection
//   closeServer                                              stop the server (port released)
//   restart {"delayMs"}                                      stop, then listen again on the same port
//   freeze {"ms"}                                            block the whole process (no pings, no replies)
//   reset                                                    disconnect every client, drop held connections, back to the start modes
//   exit
// Any command may carry its arguments as one JSON text instead, {"cmd":…,"json":"{…}"}: texts the
// client's JSON writer will not write (a lone surrogate, "\ud83d") are scripted that way.
"use strict";
const http = require("http");
const readline = require("readline");
const { Server } = require("socket.io");

const argv = process.argv.slice(2);
function arg(name, fallback) {
  const i = argv.indexOf("--" + name);
  return i >= 0 ? argv[i + 1] : fallback;
}
const path = arg("path", "/socket.io/");
const pingInterval = Number(arg("pingInterval", 25000));
const pingTimeout = Number(arg("pingTimeout", 20000));
let port = Number(arg("port", 0));
// --quiet: events are not reported (the benchmark's peer: a line per event would measure the pipe).
const quiet = argv.includes("--quiet");

let ackMode = { mode: "echo", reply: [] };
let holdConnects = false;
let refuseWith = null;
let rawAnswer = null;
let httpServer = null;
let io = null;

function report(obj) {
  process.stdout.write(JSON.stringify(obj) + "\n");
}

function transportOf(url) {
  const m = /[?&]transport=([^&]*)/.exec(url || "");
  return m ? m[1] : "";
}

function start(done) {
  httpServer = http.createServer();
  httpServer.on("request", (req) => {
    if ((req.url || "").startsWith(path)) report({ type: "http", method: req.method, transport: transportOf(req.url) });
  });
  httpServer.on("upgrade", (req) => {
    report({ type: "upgrade", transport: transportOf(req.url) });
  });
  io = new Server(httpServer, { path, pingInterval, pingTimeout, serveClient: false });
  io.use((socket, next) => {
    if (rawAnswer !== null) socket.conn.write(rawAnswer); // and the namespace never answers itself
    else if (refuseWith) next(new Error(refuseWith));
    else if (!holdConnects) next(); // held: the namespace never answers
  });
  io.on("connection", (socket) => {
    const url = socket.handshake.url || "";
    report({ type: "connection", id: socket.id, query: socket.handshake.query, url, transport: socket.conn.transport.name });
    socket.onAny((name, ...args) => {
      let ack = null;
      if (args.length && typeof args[args.length - 1] === "function") ack = args.pop();
      if (!quiet) report({ type: "event", id: socket.id, name, args, hasAck: !!ack });
      if (!ack) return;
      if (ackMode.mode === "echo") ack(...args);
      else if (ackMode.mode === "reply") ack(...ackMode.reply);
    });
    socket.on("disconnect", (reason) => report({ type: "disconnect", id: socket.id, reason }));
  });
  httpServer.listen(port, "127.0.0.1", () => {
    port = httpServer.address().port;
    done();
  });
}

function stop(done) {
  const s = httpServer;
  io.close();
  // io.close() closes the http server too; make sure every connection is gone before we report.
  if (s && s.listening) s.close(() => done());
  else setImmediate(done);
}

start(() => report({ type: "listening", port }));

const rl = readline.createInterface({ input: process.stdin });
rl.on("line", (line) => {
  line = line.trim();
  if (!line) return;
  let c;
  try {
    c = JSON.parse(line);
    if (typeof c.json === "string") c = Object.assign(c, JSON.parse(c.json));
  } catch (e) { report({ type: "bad", line }); return; }
  const ok = (extra) => report(Object.assign({ type: "ok", cmd: c.cmd, seq: c.seq }, extra || {}));
  switch (c.cmd) {
    case "ack": ackMode = { mode: c.mode, reply: c.reply || [] }; ok(); break;
    case "hold": holdConnects = !!c.on; ok(); break;
    case "refuse": refuseWith = c.message || null; ok(); break;
    case "raw": rawAnswer = typeof c.packet === "string" ? c.packet : null; ok(); break;
    case "push": io.emit(c.name, ...(c.args || [])); ok(); break;
    case "flood": for (let i = 0; i < (c.count || 1); i++) io.emit(c.name, i); ok(); break;
    case "pushWithAck":
      for (const s of io.of("/").sockets.values()) {
        s.emit(c.name, ...(c.args || []), (...ackArgs) => report({ type: "clientAck", id: s.id, name: c.name, args: ackArgs }));
      }
      ok();
      break;
    case "kick": for (const s of io.of("/").sockets.values()) s.disconnect(); ok(); break;
    case "closeTransport": for (const s of io.of("/").sockets.values()) s.conn.close(); ok(); break;
    case "closeServer": stop(() => ok()); break;
    case "restart": stop(() => setTimeout(() => start(() => ok({ port })), c.delayMs || 0)); break;
    case "freeze": {
      ok();
      const until = Date.now() + (c.ms || 1000);
      // Let the "ok" line leave before the process stops answering anything.
      setTimeout(() => { while (Date.now() < until) { /* frozen */ } report({ type: "thawed" }); }, 20);
      break;
    }
    case "reset":
      ackMode = { mode: "echo", reply: [] };
      holdConnects = false;
      refuseWith = null;
      rawAnswer = null;
      for (const s of io.of("/").sockets.values()) s.disconnect(true); // reported before the "ok"
      for (const c of Object.values(io.engine.clients)) c.close();    // sessions whose socket was never let in
      setTimeout(ok, 20); // and the goodbyes of clients that closed just before are in
      break;
    case "exit": ok(); process.exit(0); break;
    default: report({ type: "bad", line });
  }
});
rl.on("close", () => process.exit(0));
