"use strict";
/**
 * Plays the casual game server as a client would, over its socket, while the /casual controls open
 * boards, bend broadcasts and read back what arrived. The first test takes one board from opening
 * through score events to the end of its clock, and shows that counting an event and broadcasting
 * it are separate matters. The second asks for the state before and after a join. Each test starts
 * a platform of its own and stops it afterwards.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next } = require("../../test/helpers");

test("casual board: start, score events counted once, broadcast rules, the end", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/casual";
  const opened = (await post(control + "/boards", { gameId: 3, seats: [{ userId: "u1001", name: "Demo Player" }], gameTime: 1500, preStartMs: 50 })).body;
  assert.strictEqual(opened.serverIp, lp.ready.services.casual);
  const token = lp.ctx.sessions.issue("u1001", "free");
  const s = await connect(opened.serverIp, { path: "/v1/game/socket.io/", query: { token } });
  t.after(() => s.close());
  // Listening starts before the join, because with preStartMs at 50 the start can be pushed while
  // the acknowledgement is still being awaited.
  const started = next(s, "startGame", 3000);
  const joined = await emitAck(s, "joinGame", { gameId: opened.boardId, gameServerTimeoutIn: 45000 });
  assert.strictEqual(joined.statusCode, 200);
  const [start] = await started;
  assert.strictEqual(start.data.state, 2);

  const broadcast = next(s, "updateScore");
  s.emit("updateScoreV2", { gameId: opened.boardId, score: 5, boardId: 2, eventId: 1 });
  const [first] = await broadcast;
  assert.strictEqual(first.data.playedBy, "u1001");
  assert.strictEqual(first.data.eventId, 1);
  // The same event again: broadcast again, not counted again.
  const again = next(s, "updateScore");
  s.emit("updateScoreV2", { gameId: opened.boardId, score: 5, eventId: 1, fromLocal: true });
  await again;
  // Without a count the rule covers a single broadcast. It is set only once the repeat has
  // arrived, so it hits event 2 and not the repeat.
  await post(control + "/score-rules", { mode: "drop" });
  s.emit("updateScoreV2", { gameId: opened.boardId, score: -2, eventId: 2 });
  await assert.rejects(next(s, "updateScore", 300));
  const [end] = await next(s, "gameEnd", 3000);
  assert.strictEqual(end.data.state, 3);
  const own = end.data.players.find((p) => p.userId === "u1001");
  // Event 1 counts once despite its repeat, and event 2 counts although its broadcast was dropped:
  // 5 - 2 = 3.
  assert.strictEqual(own.score, 3);
  const board = (await json(`${control}/boards/${opened.boardId}`)).body;
  // The received list keeps the repeat that the score ignores; an omitted fromLocal is stored as
  // false and an omitted boardId as null.
  assert.deepStrictEqual(board.received.map((e) => [e.eventId, e.fromLocal, e.boardId]), [[1, false, 2], [1, true, null], [2, false, null]]);
  // Late events are neither counted nor broadcast; the final state stays.
  s.emit("updateScoreV2", { gameId: opened.boardId, score: 9, eventId: 3 });
  const sync = await emitAck(s, "gameSync", { gameId: opened.boardId });
  assert.strictEqual(sync.data.players.find((p) => p.userId === "u1001").score, 3);
});

test("a gameSync before the join on a waiting board has no state yet and refuses nothing", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/casual";
  const opened = (await post(control + "/boards", { gameId: 2, seats: [], gameTime: 60000, preStartMs: 50 })).body;
  const token = lp.ctx.sessions.issue("u1001", "free");
  const s = await connect(opened.serverIp, { path: "/v1/game/socket.io/", query: { token } });
  t.after(() => s.close());
  const early = await emitAck(s, "gameSync", { gameId: opened.boardId });
  // A known board that nobody has joined answers 7 with null data, which differs from the 400 for
  // an unknown id below.
  assert.deepStrictEqual([early.statusCode, early.data], [7, null]);
  assert.strictEqual((await emitAck(s, "joinGame", { gameId: opened.boardId, gameServerTimeoutIn: 45000 })).statusCode, 200);
  assert.strictEqual((await emitAck(s, "gameSync", { gameId: opened.boardId })).statusCode, 200);
  assert.strictEqual((await emitAck(s, "gameSync", { gameId: "no-such-board" })).statusCode, 400);
});
