"use strict";
// Finds the services (one folder each) and their modules. Later services and features only add
// files: nothing here lists them by name.
const fs = require("fs");
const path = require("path");

const ROOT = path.resolve(__dirname, "..");
const NOT_SERVICES = new Set(["frame", "test", "node_modules"]);
const PARTS = ["routes", "sockets", "control", "seed"];

function isDir(p) {
  try { return fs.statSync(p).isDirectory(); } catch { return false; }
}

/** Every service folder: one with a service.json or any of routes/, sockets/, control/, seed/. */
function services(root = ROOT) {
  return fs.readdirSync(root).sort()
    .filter((name) => !NOT_SERVICES.has(name) && !name.startsWith(".") && !name.startsWith("_"))
    .map((name) => ({ name, dir: path.join(root, name) }))
    .filter((s) => isDir(s.dir) && (fs.existsSync(path.join(s.dir, "service.json")) || PARTS.some((p) => isDir(path.join(s.dir, p)))))
    .map((s) => ({ ...s, manifest: readManifest(s.dir) }));
}

function readManifest(dir) {
  const file = path.join(dir, "service.json");
  if (!fs.existsSync(file)) return {};
  try { return JSON.parse(fs.readFileSync(file, "utf8")); } catch (e) { throw new Error(`${file}: ${e.message}`); }
}

/** The modules of one part of a service (its *.js files, or *.json for seed data), in file-name order. */
function modules(dir, part, exts = [".js"]) {
  const folder = path.join(dir, part);
  if (!isDir(folder)) return [];
  return fs.readdirSync(folder).sort()
    .filter((f) => exts.includes(path.extname(f)) && !f.endsWith(".test.js"))
    .map((f) => {
      const file = path.join(folder, f);
      return { file, name: path.basename(f, path.extname(f)), exports: f.endsWith(".json") ? JSON.parse(fs.readFileSync(file, "utf8")) : require(file) };
    });
}

module.exports = { ROOT, services, modules };
