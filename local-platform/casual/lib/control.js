"use strict";
// What the casual control modules share: a refusal and the board a path names.
const api = require("../api");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function board(ctx, r) {
  const b = api.section(ctx).boards[r.params.boardId];
  if (!b) throw Object.assign(new Error(`no board ${r.params.boardId}`), { status: 404 });
  return b;
}

module.exports = { bad, board };
