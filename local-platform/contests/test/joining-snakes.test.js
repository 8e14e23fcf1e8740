"use strict";
/**
 * Runs one user through the joining socket for game 5, from subscription to a matched board. The
 * subscription's time slot is carried by the presence requests that follow, and control posts in
 * between queue forced replies or replace the server address. The steps share one platform and one
 * socket and depend on their order: the board found by the unforced match is compared again in the
 * last forced reply.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck } = require("../../test/helpers");

const PATH = "/v1/game/socket.io/";

test("joining socket for Snake and Ladder: its own game server and forced replies", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/contests/joining";
  await post(control + "/options", { slotDelayMs: 50, presenceEveryMs: 100, matchAfterMs: 100 });
  const token = lp.ctx.sessions.issue("u1001", "free");
  const demo = await connect(lp.ready.services.contests, { path: PATH, query: { token } });
  t.after(() => demo.close());

  const sub = await emitAck(demo, "subToContest", { contestId: "g5m1-free", clientAppVersion: 7, gameId: 5 });
  assert.strictEqual(sub.statusCode, 200);
  assert.strictEqual(sub.data.serverIp, lp.ready.services.snakes);
  const answer = { contestId: "g5m1-free", timeSlot: sub.data.timeSlot, clientAppVersion: "1.0.7", gameId: 5 };

  // Each queued reply serves one request, so the first check gets 500 and the second gets the
  // normal 200.
  await post(control + "/forced/subscription", { replies: [{ status: 500, error: "late" }] });
  assert.strictEqual((await emitAck(demo, "checkSubcription", { gameId: 5 })).statusCode, 500);
  assert.strictEqual((await emitAck(demo, "checkSubcription", { gameId: 5 })).statusCode, 200);

  // Forced replies are used in the order given. The forced 200 has no `data` flag, so it must
  // arrive with null data rather than a board.
  await post(control + "/forced/presence", { replies: [{ status: 7 }, { status: 200 }] });
  assert.strictEqual((await emitAck(demo, "presence", answer)).statusCode, 7);
  const empty = await emitAck(demo, "presence", answer);
  assert.deepStrictEqual([empty.statusCode, empty.data], [200, null]);
  // Waits longer than the 100 ms of `matchAfterMs`, so the next presence can be answered with a
  // match.
  await new Promise((r) => setTimeout(r, 250));
  await post(control + "/forced/server-ip", { serverIp: "http://127.0.0.1:9" });
  const matched = await emitAck(demo, "presence", answer);
  assert.strictEqual(matched.statusCode, 200);
  assert.strictEqual(matched.data.serverIp, "http://127.0.0.1:9");
  const board = await json(`${lp.ready.control}/snakes/boards/${matched.data.gameId}`);
  assert.strictEqual(board.status, 200);

  // With `data: true` the forced status still carries the match, so status 10 comes with the same
  // game id as before.
  await post(control + "/forced/presence", { replies: [{ status: 10, data: true }] });
  const ten = await emitAck(demo, "presence", answer);
  assert.deepStrictEqual([ten.statusCode, ten.data.gameId], [10, matched.data.gameId]);
  assert.strictEqual((await json(`${control}/subs/u1001`)).body.done, true);
});
