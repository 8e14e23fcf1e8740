"use strict";
// Routing by method and path, strict body reading and replies, shared by the services and the
// control API. A handler that throws is logged and answered with a server error; the server runs on.
const out = require("./console");
const { Reply } = require("./context");
const { parseMultipart } = require("./multipart");
const { withinDepth } = require("./bounds");
const { BODY_LOG_LIMIT } = require("./received");

const BODY_LIMIT = 8 * 1024 * 1024;
const strictUtf8 = new TextDecoder("utf-8", { fatal: true, ignoreBOM: false });

/** Compiles "/api/x/:id" or "/files/*" into a matcher returning the parameters, or null. */
function compilePath(pattern) {
  const parts = pattern.split("/");
  return (path) => {
    const segs = path.split("/");
    const params = {};
    for (let i = 0; i < parts.length; i++) {
      const p = parts[i];
      if (p === "*" && i === parts.length - 1) { params["*"] = segs.slice(i).join("/"); return params; }
      if (i >= segs.length) return null;
      if (p.startsWith(":")) {
        if (segs[i] === "") return null;
        try { params[p.slice(1)] = decodeURIComponent(segs[i]); } catch { throw Object.assign(new Error("malformed path"), { status: 400 }); }
      } else if (p !== segs[i]) return null;
    }
    return segs.length === parts.length ? params : null;
  };
}

class Router {
  constructor() { this.routes = []; }

  add(route, origin) {
    for (const k of ["method", "path", "handler"]) {
      if (!route[k]) throw new Error(`${origin}: a route needs ${k}`);
    }
    this.routes.push({ ...route, method: route.method.toUpperCase(), match: compilePath(route.path), origin });
  }

  /** The route and parameters for a request; {allowed} lists the methods when only the method differs. */
  find(method, path) {
    const allowed = [];
    for (const r of this.routes) {
      const params = r.match(path);
      if (!params) continue;
      if (r.method === method || (r.method === "GET" && method === "HEAD")) return { route: r, params };
      allowed.push(r.method);
    }
    return { allowed };
  }
}

/** Route modules export an array of routes, or {routes: [...]}. */
function routesOf(exported) {
  if (Array.isArray(exported)) return exported;
  if (exported && Array.isArray(exported.routes)) return exported.routes;
  throw new Error("a route module exports an array of routes or {routes}");
}

// A body over the limit is read on and dropped, so its sender gets the 413; past this much more the
// connection is cut.
const DRAIN_LIMIT = 8 * BODY_LIMIT;

function readBody(req) {
  return new Promise((resolve, reject) => {
    const chunks = [];
    let size = 0;
    req.on("data", (c) => {
      size += c.length;
      if (size > DRAIN_LIMIT) { req.destroy(); return; }
      if (size <= BODY_LIMIT) chunks.push(c);
    });
    req.on("end", () => {
      if (size > BODY_LIMIT) reject(Object.assign(new Error(`body over ${BODY_LIMIT} bytes`), { status: 413 }));
      else resolve(Buffer.concat(chunks));
    });
    req.on("error", reject);
    req.on("close", () => reject(Object.assign(new Error("body cut short"), { status: 400 })));
  });
}

/** Decodes the body as the route asks: "json" (strict), "text", "raw", "multipart" or "none". */
function decodeBody(mode, buf, contentType) {
  switch (mode) {
    case "multipart": {
      const form = parseMultipart(buf, contentType);
      return form ? { ok: true, value: form } : { ok: false };
    }
    case "none": return { ok: true, value: undefined };
    case "raw": return { ok: true, value: buf };
    case "text": return { ok: true, value: buf.toString("utf8") };
    case "json": {
      // Bytes that are not UTF-8 are a malformed body too, not text with replacement characters; so is
      // a value nested deeper than anything the client sends (it could not be stored and saved).
      try {
        const text = strictUtf8.decode(buf);
        if (text.trim() === "") return { ok: false };
        const value = JSON.parse(text);
        return withinDepth(value) ? { ok: true, value } : { ok: false };
      } catch { return { ok: false }; }
    }
    default: throw new Error(`unknown body mode ${mode}`);
  }
}

/** Sends a reply; close: the connection ends after it (a request whose body was not read whole). */
function send(res, reply, { close = false } = {}) {
  if (res.headersSent || res.destroyed) return;
  const r = reply instanceof Reply ? reply : new Reply(200, reply);
  if (r.drop) { res.socket?.destroy(); return; }
  const headers = { ...r.headers };
  if (close) headers.Connection = "close";
  let payload;
  if (r.body === undefined || r.body === null && r.status === 204) payload = Buffer.alloc(0);
  else if (Buffer.isBuffer(r.body)) { payload = r.body; headers["Content-Type"] = r.contentType ?? "application/octet-stream"; }
  else if (typeof r.body === "string" && r.contentType) { payload = Buffer.from(r.body, "utf8"); headers["Content-Type"] = r.contentType; }
  else { payload = Buffer.from(JSON.stringify(r.body), "utf8"); headers["Content-Type"] = "application/json; charset=utf-8"; }
  headers["Content-Length"] = payload.length;
  res.writeHead(r.status, headers);
  res.end(payload);
}

/**
 * Serves one request: finds the route, checks the session, decodes the body, runs the handler.
 * hooks: {ctx, service, received, refuse(req) → Reply|null, beforeHandle(), authenticate(req) → session|null, onHandled()}.
 */
async function serve(router, req, res, hooks) {
  const url = new URL(req.url, "http://local");
  const method = req.method.toUpperCase();
  const path = url.pathname;
  const query = Object.fromEntries(url.searchParams);
  // Logged when it has arrived, before its handler runs, so the log keeps the order of what the
  // stand-in received (a push the handler sends comes after the request); the status follows.
  let logged = { kind: "request", service: hooks.service, method, path, query, headers: { ...req.headers } };
  let status = 500;
  try {
    // A request a web page made (another host, another origin) or without the control token is not read.
    const refused = hooks.refuse?.(req);
    if (refused) {
      status = refused.status;
      send(res, refused, { close: true });
      return;
    }
    const buf = await readBody(req);
    const { route, params, allowed } = router.find(method, path);
    logged.body = bodyForLog(buf, req.headers["content-type"]);
    logged = hooks.received?.add(logged) ?? logged;
    if (!route) {
      status = allowed.length ? 405 : 404;
      send(res, new Reply(status, { error: allowed.length ? "method not allowed" : "not found" }, allowed.length ? { headers: { Allow: allowed.join(", ") } } : {}));
      return;
    }
    hooks.beforeHandle?.();
    const session = hooks.authenticate(req);
    const auth = route.auth ?? true;
    const carried = !!(req.headers.authorization || req.headers["x-access-token"]);
    const r = { method, path, query, params, headers: req.headers, raw: buf, session, player: session?.player ?? null };
    let reply;
    if ((auth === true && !session) || (auth === "optional" && carried && !session)) {
      reply = route.unauthorized ? await route.unauthorized(r, hooks.ctx) : new Reply(401, { error: "unauthorized" });
    } else {
      const mode = route.body ?? (method === "GET" || method === "HEAD" || method === "DELETE" ? "none" : "json");
      const decoded = decodeBody(mode, buf, req.headers["content-type"]);
      if (!decoded.ok) reply = route.badBody ? await route.badBody(r, hooks.ctx) : new Reply(400, { error: `malformed ${mode} body` });
      else reply = await route.handler({ ...r, body: decoded.value }, hooks.ctx);
    }
    status = reply instanceof Reply ? reply.status : 200;
    send(res, reply);
    hooks.onHandled?.();
  } catch (e) {
    status = e.status ?? 500;
    if (status === 500) out.notice(`${hooks.service} ${method} ${path} failed: ${e.stack || e}`);
    send(res, new Reply(status, { error: status === 500 ? "internal server error" : e.message }), { close: status === 413 });
  } finally {
    logged.status = status;
    if (logged.seq === undefined) hooks.received?.add(logged); // the body never arrived whole
    out.info(`${hooks.service} ${method} ${path} ${status}`);
  }
}

function bodyForLog(buf, contentType) {
  if (buf.length === 0) return undefined;
  if (buf.length > BODY_LOG_LIMIT) return { bytes: buf.length, contentType };
  const text = buf.toString("utf8");
  if (/json/i.test(contentType || "") || /^\s*[[{]/.test(text)) {
    try { return JSON.parse(text); } catch { return text; }
  }
  return /multipart|octet-stream|image\//i.test(contentType || "") ? { bytes: buf.length, contentType } : text;
}

module.exports = { Router, routesOf, serve, send, decodeBody, compilePath };
