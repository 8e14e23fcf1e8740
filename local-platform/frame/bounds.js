"use strict";
// How deep and how large a value from outside may be before the stand-in keeps it: every value it keeps
// must still be saved to the state file and sent back as JSON.
const MAX_DEPTH = 32;
const MAX_STORED_BYTES = 1024 * 1024;

/** True when no object or array in value lies deeper than maxDepth levels (checked without recursion). */
function withinDepth(value, maxDepth = MAX_DEPTH) {
  const stack = [[value, 1]];
  while (stack.length) {
    const [v, depth] = stack.pop();
    if (v === null || typeof v !== "object") continue;
    if (depth > maxDepth) return false;
    for (const child of Array.isArray(v) ? v : Object.values(v)) {
      if (child !== null && typeof child === "object") stack.push([child, depth + 1]);
    }
  }
  return true;
}

/** Why a value may not be stored (too deep, too large, not JSON), or null. */
function storeRefusal(value) {
  if (!withinDepth(value)) return `a value nested deeper than ${MAX_DEPTH} levels`;
  let text;
  try { text = JSON.stringify(value); } catch { return "a value that is not JSON"; }
  if (text !== undefined && Buffer.byteLength(text) > MAX_STORED_BYTES) return `a value over ${MAX_STORED_BYTES} bytes`;
  return null;
}

module.exports = { MAX_DEPTH, MAX_STORED_BYTES, withinDepth, storeRefusal };
