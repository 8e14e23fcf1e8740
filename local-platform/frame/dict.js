"use strict";
// Maps keyed by ids from outside (boards, tables, sessions, players, fixture queues): objects without a
// prototype, so an id named "__proto__", "constructor" or "toString" is just an id that is not there,
// never Object.prototype or one of its functions.

/** A new empty map without a prototype. */
function dict() {
  return Object.create(null);
}

/**
 * Takes the prototype from every plain object in a tree (in place: references stay valid), so every
 * map of the state answers only its own keys. Class instances (a game server with its Maps) keep theirs
 * and are not entered. Iterative, so no depth of tree can overflow the stack.
 */
function withoutPrototypes(tree) {
  const stack = [tree];
  while (stack.length) {
    const o = stack.pop();
    if (o === null || typeof o !== "object") continue;
    if (!Array.isArray(o)) {
      const proto = Object.getPrototypeOf(o);
      if (proto === Object.prototype) Object.setPrototypeOf(o, null);
      else if (proto !== null) continue;
    }
    for (const v of Array.isArray(o) ? o : Object.values(o)) if (v !== null && typeof v === "object") stack.push(v);
  }
  return tree;
}

/** The value of an own key only (for maps that may still have a prototype). */
function own(map, key) {
  return map != null && Object.prototype.hasOwnProperty.call(map, key) ? map[key] : undefined;
}

module.exports = { dict, withoutPrototypes, own };
