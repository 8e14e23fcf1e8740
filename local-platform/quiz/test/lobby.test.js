"use strict";
/**
 * Checks the joining socket's temporary "not ready" answers and the lobby's reset, each test on a
 * platform it starts itself. Control calls set the server's options or contests first, then socket
 * acks or the contest list show the effect. In the first test each answer uses up one of the fixed
 * ones, so adding or moving a request shifts the later results.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck } = require("../../test/helpers");

const send = (method, url, body) => json(url, { method, headers: { "Content-Type": "application/json" }, body: JSON.stringify(body) });

test("quiz joining: a fixed subscription status answers N times without data, the subscription is still taken", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/quiz";
  const token = lp.ctx.sessions.issue("u1001", "free");
  // Joining quiz-main costs 10, so the wallet is filled first; a failed charge would leave no
  // subscription to find later.
  await post(lp.ready.control + "/wallet/balance", { winning: 100, networkEarned: 0, deoposited: 0, bonus: 0 });
  await post(control + "/lobby/options", { subscriptionStatus: { status: 7, times: 2 } });
  const s = await connect(lp.ready.services.quiz, { path: "/v1/game/socket.io/", query: { token } });
  t.after(() => s.close());

  // This takes the first of the two fixed answers and the check below the second, so the third
  // request gets the real reply.
  const first = await emitAck(s, "subToContest", { contestId: "quiz-main", fcm: "" });
  assert.deepStrictEqual([first.statusCode, first.data], [7, null]);
  const check = await emitAck(s, "checkSubcription", { gameId: 6 });
  assert.deepStrictEqual([check.statusCode, check.data], [7, null]);
  const taken = await emitAck(s, "checkSubcription", { gameId: 6 });
  assert.strictEqual(taken.statusCode, 200);
  assert.ok(taken.data.gameId, "the subscription answered not ready was taken all the same");

  await post(control + "/lobby/options", { subscriptionStatus: { status: 200, times: 1 } });
  const empty = await emitAck(s, "checkSubcription", { gameId: 6 });
  assert.deepStrictEqual([empty.statusCode, empty.data], [200, null]);
  // The same board id shows that the empty 200 left the subscription in place.
  assert.strictEqual((await emitAck(s, "checkSubcription", { gameId: 6 })).data.gameId, taken.data.gameId);
});

test("quiz lobby: a reset brings back the seed's contests", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/quiz";
  // The seed's size is read, not written in, so adding a seeded contest does not break the test.
  const seeded = (await json(control + "/lobby/contests")).body.length;
  await send("PUT", control + "/lobby/contests", [{ cid: "only", kind: "main", rolling: true }]);
  assert.strictEqual((await json(control + "/lobby/contests")).body.length, 1);
  await post(control + "/lobby/reset", {});
  assert.strictEqual((await json(control + "/lobby/contests")).body.length, seeded);
});
