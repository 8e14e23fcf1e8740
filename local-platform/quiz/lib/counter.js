"use strict";
// The quiz counter server (the list's socket_url: the quiz server's own port at Socket.IO's default path):
// the contests' counts on request and pushed as they change, "contestRefresh", and the leaderboards of the
// contests: every finished game's entries (api.js adds them), the seeded ones, or a test's fixed reply.
const api = require("../api");
const lobby = require("./lobby");

const PATH = "/socket.io/";

function section(ctx) {
  const s = api.section(ctx);
  const c = s.counter ??= {};
  c.fixed ??= {};
  c.refuse ??= false;
  return c;
}

function envelope(data, statusCode = 200, error = "") {
  return api.envelope(data, statusCode, error);
}

// Every entry of a contest ranked by score (ties keep the order they came in), each numbered per player.
function rowsOf(ctx, cid, userId) {
  const entries = api.section(ctx).leaderboards[cid] ?? [];
  const seen = {};
  const numbered = entries.map((e, i) => ({ ...e, at: i, entryNo: String((seen[e.userId] = (seen[e.userId] ?? 0) + 1)) }));
  numbered.sort((a, b) => b.score - a.score || a.at - b.at);
  return numbered.map((e, i) => ({ rank: i + 1, name: e.name, score: e.score, winningAmount: e.prize, playerId: e.userId, entryNo: e.entryNo, isMyRank: e.userId === userId }));
}

// The reply of "getLeaderBoard" for one player: a test's fixed reply when there is one.
function leaderboardOf(ctx, cid, userId) {
  const fixed = section(ctx).fixed[cid];
  if (fixed) return envelope({ cid, ...fixed });
  const rows = rowsOf(ctx, cid, userId);
  return envelope({ cid, isUserJoined: rows.some((r) => r.isMyRank), top: rows.slice(0, 3), leaderboard: rows });
}

function sockets(ctx, userId) {
  return ctx.sockets({ service: api.SERVICE, path: PATH, ...(userId ? { userId } : {}) });
}

// Pushes the counts (a test's rows, game id and timestamp when given) to every counter socket, or one player's.
function pushCounts(ctx, { rows, gameId, withoutGameId, timestamp, userId } = {}) {
  const base = lobby.counters(ctx);
  const payload = { ...base, data: rows ?? base.data };
  if (gameId !== undefined) payload.gameId = gameId;
  if (withoutGameId) delete payload.gameId;
  if (timestamp !== undefined) payload.timestamp = timestamp;
  for (const s of sockets(ctx, userId)) ctx.push(s, "contestCounter", payload);
  return payload;
}

function pushRefresh(ctx, time) {
  const payload = lobby.envelope(ctx, { time: time ?? ctx.now() });
  for (const s of sockets(ctx)) ctx.push(s, "contestRefresh", payload);
  return payload;
}

function pushLeaderboard(ctx, cid, userId) {
  const pushed = [];
  for (const s of sockets(ctx, userId)) {
    ctx.push(s, "getLeaderBoard", leaderboardOf(ctx, cid, s.lp.userId));
    pushed.push(s.lp.userId);
  }
  return pushed;
}

module.exports = { PATH, section, rowsOf, leaderboardOf, pushCounts, pushRefresh, pushLeaderboard };
