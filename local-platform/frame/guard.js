"use strict";
// What keeps web pages away from the stand-in while it runs on the player's machine. Only loopback names
// are served (a DNS-rebinding page names its own host), nothing a browser sends on another origin's behalf
// is served, and the control API also needs the run's own token. The client is no browser: its requests
// carry no Origin and pass.
const { randomBytes, timingSafeEqual } = require("crypto");

const LOOPBACK_NAMES = new Set(["127.0.0.1", "localhost", "[::1]"]);
// "none" is a person typing an address; "same-origin" a page the stand-in served itself.
const OWN_FETCH_SITES = new Set(["none", "same-origin"]);

/** The host name of a Host header, lower case, without its port; "" when there is none. */
function hostName(header) {
  const h = String(header ?? "").trim().toLowerCase();
  if (h.startsWith("[")) return h.slice(0, h.indexOf("]") + 1);
  const colon = h.indexOf(":");
  return colon < 0 ? h : h.slice(0, colon);
}

/**
 * Why a request must be refused, or null. `port` is the port the request came in on: an Origin is
 * accepted only when it is that very address under a loopback name.
 */
function refusal(req, port) {
  const headers = req.headers || {};
  if (!LOOPBACK_NAMES.has(hostName(headers.host))) return "host not served";
  const origin = headers.origin;
  if (origin !== undefined) {
    let u = null;
    try { u = new URL(String(origin)); } catch { u = null; }
    const same = u && u.protocol === "http:" && LOOPBACK_NAMES.has(u.hostname.toLowerCase()) && Number(u.port || 80) === port;
    if (!same) return "cross-origin request";
  }
  const site = headers["sec-fetch-site"];
  if (site !== undefined && !OWN_FETCH_SITES.has(String(site).toLowerCase())) return "cross-site request";
  return null;
}

/** A fresh control token: handed out on the ready line only. */
function newToken() {
  return randomBytes(24).toString("hex");
}

/** True when the request carries the control token ("Authorization: Bearer …"). */
function carriesToken(req, token) {
  const raw = String(req.headers?.authorization ?? "");
  const m = /^Bearer\s+(\S+)$/i.exec(raw.trim());
  if (!m) return false;
  const given = Buffer.from(m[1]);
  const wanted = Buffer.from(token);
  return given.length === wanted.length && timingSafeEqual(given, wanted);
}

module.exports = { refusal, newToken, carriesToken, hostName };
