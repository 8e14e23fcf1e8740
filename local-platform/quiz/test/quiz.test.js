"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next } = require("../../test/helpers");

// Plays a two-question game in real time: question 1 is answered, question 2 is left to run out.
// The short times keep it quick, and each wait's last argument is its limit in ms.
test("quiz game: waiting, start, judged answers, a second answer 7, time-up, leaderboard and game end", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/quiz";
  const bank = (await json(control + "/bank")).body;
  assert.ok(bank.length >= 30);
  const [q1, q2] = bank;
  const opened = (await post(control + "/games", {
    cid: "c-1", seats: [{ userId: "u1001", name: "Demo Player" }], bots: 2, questions: [q1.id, q2.id],
    questionTime: 1500, gapMs: 200, startAfterMs: 100, preStartMs: 50, botMs: [100, 300], botRightShare: 1,
  })).body;
  assert.strictEqual(opened.serverIp, lp.ready.services.quiz);
  // The token is checked while connecting, so an unknown one rejects the connection itself rather
  // than a later event.
  await assert.rejects(connect(opened.serverIp, { path: "/v1/game/socket.io/", query: { token: "unknown" } }));
  const token = lp.ctx.sessions.issue("u1001", "free");
  const s = await connect(opened.serverIp, { path: "/v1/game/socket.io/", query: { token } });
  t.after(() => s.close());

  // The listener goes on before joinGame because the start comes only 100 ms after opening and
  // could otherwise be missed. The join ack still shows state 1 (waiting), the push state 2.
  const started = next(s, "startGame", 3000);
  const joined = await emitAck(s, "joinGame", { gameId: opened.boardId });
  assert.strictEqual(joined.statusCode, 200);
  assert.strictEqual(joined.data.state, 1);
  assert.strictEqual(joined.data.syncAfter, 2000);
  const [start] = await started;
  assert.strictEqual(start.data.state, 2);
  assert.strictEqual(start.data.players[0].userId, "u1001");
  assert.strictEqual(start.data.QuestionNo, 1);
  assert.ok(start.data.ans.every((a) => a.IsCorrectAns === false), "the answer does not travel ahead of the answer");

  const answer = await emitAck(s, "updateScore", { questionId: q1.id, optionNo: q1.right, fromLocal: true, fromServer: true });
  assert.strictEqual(answer.data.isTrue, true);
  assert.strictEqual(answer.data.rightOption, q1.right);
  assert.deepStrictEqual(answer.data.lastQuesArr, [1]);
  // Repeating the same right answer gets 7, so a question is judged once per player.
  const again = await emitAck(s, "updateScore", { questionId: q1.id, optionNo: q1.right, fromLocal: true, fromServer: true });
  assert.strictEqual(again.statusCode, 7);

  const [second] = await next(s, "nextQuestion", 4000);
  assert.strictEqual(second.data.QuestionNo, 2);
  // Nobody answers question 2 for this player, so after 1500 ms the server itself pushes
  // updateScore with isSkip. The history grows from [1] to [1, 3]: 1 marks the right answer, 3 the
  // skipped question.
  const [skip] = await next(s, "updateScore", 4000);
  assert.strictEqual(skip.data.isSkip, true);
  assert.strictEqual(skip.data.rightOption, q2.right);
  assert.deepStrictEqual(skip.data.lastQuesArr, [1, 3]);
  // Registered before waiting for the leaderboard, since gameEnd may arrive while that wait is
  // still running.
  const ended = next(s, "gameEnd", 5000);
  const [board] = await next(s, "getLeaderBoard", 3000);
  // One seated player plus two bots gives three rows.
  assert.strictEqual(board.data.leaderboard.length, 3);
  const [end] = await ended;
  assert.strictEqual(end.data.state, 3);
  assert.ok(end.data.currentPlayer && end.data.firstPlayer && end.data.secondPlayer);
  const own = end.data.players.find((p) => p.userId === "u1001");
  assert.ok([3, 4].includes(own.state));
});

test("quiz game: fixed statuses of joinGame and gameSync, and a sync after a restart keeps the question and clock", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/quiz";
  // With startAfterMs null the game stays waiting until the start control is called, which leaves
  // time to try the forced statuses first.
  const opened = (await post(control + "/games", { seats: [{ userId: "u1001", name: "Demo" }], bots: 1, totalQuestion: 3, questionTime: 20000, startAfterMs: null })).body;
  const token = lp.ctx.sessions.issue("u1001", "free");
  const connectGame = () => connect(opened.serverIp, { path: "/v1/game/socket.io/", query: { token } });
  const s = await connectGame();
  t.after(() => s.close());
  // times: 1 spends the forced 7 on the first join, so the identical second join gets 200.
  await post(control + "/status", { event: "joinGame", status: 7, times: 1 });
  assert.strictEqual((await emitAck(s, "joinGame", { gameId: opened.boardId })).statusCode, 7);
  assert.strictEqual((await emitAck(s, "joinGame", { gameId: opened.boardId })).statusCode, 200);
  // Numbers force a status code, while the two words change the data: "missing" drops the player's
  // row and "AUTOEXIT" gives the first player state 6. Each forced reply is used by the sync right
  // after it.
  for (const [status, check] of [[8, (r) => r.statusCode === 8], [400, (r) => r.statusCode === 400], ["missing", (r) => !r.data.players.some((p) => p.userId === "u1001")], ["AUTOEXIT", (r) => r.data.players[0].state === 6]]) {
    await post(control + "/status", { event: "gameSync", status, error: "Match over" });
    assert.ok(check(await emitAck(s, "gameSync", { gameId: opened.boardId })), String(status));
  }
  const started = next(s, "startGame", 3000);
  await post(`${control}/games/${opened.boardId}/start`, {});
  const [start] = await started;
  await post(lp.ready.control + "/restart", { service: "quiz", delayMs: 100 });
  // The wait must outlast the 100 ms restart delay, or the new connection would find no server.
  await new Promise((r) => setTimeout(r, 300));
  const s2 = await connectGame();
  t.after(() => s2.close());
  const sync = await emitAck(s2, "gameSync", { gameId: opened.boardId });
  assert.strictEqual(sync.data.state, 2);
  assert.strictEqual(sync.data.questionId, start.data.questionId);
  // Of 20000 ms at least the 300 ms wait is gone, so about 19700 remain; the lower bound leaves up
  // to 5 seconds for a slow machine.
  assert.ok(sync.data.nextQuestionTimeRemain < 20000 && sync.data.nextQuestionTimeRemain > 15000);
});
