"use strict";
// Test controls of the joining road's forced replies, under /contests/joining/forced.
const games = require("../lib/joiningGames");

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function replies(body) {
  const list = body?.replies;
  if (!Array.isArray(list) || list.some((r) => !r || !Number.isInteger(r.status))) throw bad("give {replies: [{status, data?, error?}]}");
  return list.map((r) => ({ status: r.status, data: r.data ?? null, error: r.error ?? null }));
}

module.exports = [
  // {replies: [{status, data?, error?}]}: the next "subToContest"/"checkSubcription" acknowledgements, in order
  // (data true: the subscription's own data).
  { method: "POST", path: "/joining/forced/subscription", handler: (r, ctx) => { games.forced(ctx).subscription.push(...replies(r.body)); return games.forced(ctx); } },
  // {replies: [...]}: the next "presence" acknowledgements (data true: the hand-over's own data).
  { method: "POST", path: "/joining/forced/presence", handler: (r, ctx) => { games.forced(ctx).presence.push(...replies(r.body)); return games.forced(ctx); } },
  // {serverIp}: the game-server address the replies name (null: the real one again).
  {
    method: "POST", path: "/joining/forced/server-ip",
    handler: (r, ctx) => {
      const ip = r.body?.serverIp ?? null;
      if (ip !== null && typeof ip !== "string") throw bad("give {serverIp: text or null}");
      games.forced(ctx).serverIp = ip;
      return games.forced(ctx);
    },
  },
];
