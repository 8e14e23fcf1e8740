"use strict";
/**
 * Drives one player's counter socket against a started platform, changing the server through HTTP
 * control calls and checking what reaches the socket. The steps share that socket and the server's
 * state, so their order matters: the seeded count and leaderboards are read before a fixed reply
 * replaces one, and refusing connections comes last.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, connect, emitAck, next } = require("../../test/helpers");

test("quiz counter socket: counts on request, pushed counts and refreshes, leaderboards seeded, fixed and refused connections", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/quiz";
  const token = lp.ctx.sessions.issue("u1001", "free");
  const s = await connect(lp.ready.services.quiz, { query: { token } });
  t.after(() => s.close());

  const counts = await emitAck(s, "contestCounter", { gameId: 6 });
  assert.strictEqual(counts.gameId, 6);
  // Nobody has joined through the lobby yet, so the count falls back to the seed's total_joined of
  // 120.
  assert.ok(counts.data.some((r) => r.contestId === "quiz-main" && r.playerJoined === 120));

  // Listening starts before the post, since the push could otherwise arrive with nobody waiting
  // for it.
  const pushed = next(s, "contestCounter", 2000);
  await post(control + "/counter/counts", { rows: [{ contestId: "quiz-main", playerJoined: 7 }], gameId: "6", timestamp: 10 });
  const [push] = await pushed;
  assert.deepStrictEqual([push.gameId, push.timestamp, push.data[0].playerJoined], ["6", 10, 7]);
  const bare = next(s, "contestCounter", 2000);
  await post(control + "/counter/counts", { withoutGameId: true });
  assert.ok(!("gameId" in (await bare)[0]));
  const refreshed = next(s, "contestRefresh", 2000);
  await post(control + "/counter/refresh", { time: 55 });
  assert.strictEqual((await refreshed)[0].data.time, 55);

  const board = await emitAck(s, "getLeaderBoard", { contestId: "quiz-main" });
  assert.strictEqual(board.data.isUserJoined, true);
  assert.deepStrictEqual(board.data.top.map((r) => r.rank), [1, 2, 3]);
  const own = board.data.leaderboard.filter((r) => r.isMyRank);
  // The player's scores of 310 and 150 are numbered in stored order before the sort by score, so
  // they come out as "1" and "2".
  assert.deepStrictEqual(own.map((r) => r.entryNo), ["1", "2"]);
  assert.strictEqual((await emitAck(s, "getLeaderBoard", { contestId: "quiz-giveaway" })).data.isUserJoined, false);

  await post(control + "/leaderboards/quiz-main/fixed", { isUserJoined: true, top: [{ rank: 1, name: "" }], leaderboard: [] });
  const pushedBoard = next(s, "getLeaderBoard", 2000);
  // With no userId in the body, the push goes to every counter socket.
  await post(control + "/leaderboards/quiz-main/push", {});
  assert.strictEqual((await pushedBoard)[0].data.top[0].name, "");

  await post(control + "/counter/options", { refuse: true });
  await assert.rejects(connect(lp.ready.services.quiz, { query: { token } }));
});
