"use strict";
// Console lines of the stand-in (stderr; stdout carries only the ready line). Never given a
// token, a header or an address with its query.
let quiet = false;

function setQuiet(q) { quiet = !!q; }

/** A routine line (requests, connections); suppressed by --quiet. */
function info(line) {
  if (!quiet) process.stderr.write(`[local-platform] ${line}\n`);
}

/** A line that always shows (errors, one-time codes for the person at the console). */
function notice(line) {
  process.stderr.write(`[local-platform] ${line}\n`);
}

module.exports = { info, notice, setQuiet };
