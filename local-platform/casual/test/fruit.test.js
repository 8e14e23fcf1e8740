"use strict";
/**
 * Follows a fruit board from a paid subscription to its final state, with the bot scoring
 * alongside the player. The subscription opens the board, the socket joins it, and the controls
 * then script the bot, bend single broadcasts and end the clock. Bot and player broadcasts share
 * one inbox, so each read picks out its sender by playedBy.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next, inbox, demoToken } = require("../../test/helpers");

test("fruit board from a coin subscription: the bot scores, bent broadcasts, the pool to the winner, a wheel offer, the final state kept", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/casual";
  // Set before subscribing, since a board takes its gameTime and preStartMs from the settings when
  // it is opened.
  await post(control + "/fruit/settings", { gameTime: 60000, preStartMs: 50, botEveryMs: 100 });
  const token = await demoToken(lp.ready);
  const sub = await post(lp.ready.services.contests + "/api/casual/contest/subscribe", { contestId: 212, gameId: 2 }, { "x-access-token": token, "x-token": "second" });
  assert.strictEqual(sub.body.statusCode, 200, JSON.stringify(sub.body));
  const { gameId: boardId, serverIp } = sub.body.data;
  assert.strictEqual(serverIp, lp.ready.services.casual);

  const s = await connect(serverIp, { path: "/v1/game/socket.io/", query: { token } });
  t.after(() => s.close());
  const started = next(s, "startGame", 3000);
  await emitAck(s, "joinGame", { gameId: boardId, gameServerTimeoutIn: 45000 });
  const [start] = await started;
  assert.strictEqual(start.data.contestType, 2);
  const bot = start.data.players.find((p) => p.userId !== "u1001");
  // The bot's and the player's broadcasts come close together: none may slip by between two reads.
  const scores = inbox(s, "updateScore");

  // The bot's events come with its own playedBy.
  await post(`${control}/boards/${boardId}/bot`, { scores: [4, 1], everyMs: 50 });
  const [botScore] = await scores.next(5000);
  assert.strictEqual(botScore.data.playedBy, bot.userId);

  await post(control + "/score-rules", { mode: "status400" });
  s.emit("updateScoreV2", { gameId: boardId, score: 1, eventId: 1 });
  // The bot goes on scoring meanwhile: its broadcasts are passed over.
  let refused;
  do [refused] = await scores.next(5000);
  while (refused.data?.playedBy === bot.userId);
  assert.strictEqual(refused.statusCode, 400);
  await post(control + "/score-rules", { mode: "textEventId" });
  // Each rule lasts for one broadcast and they are used in the order given: event 2 gets the text
  // id, event 3 the upper-cased sender.
  await post(control + "/score-rules", { mode: "playedByCase" });
  s.emit("updateScoreV2", { gameId: boardId, score: 9, eventId: 2 });
  const texts = [];
  while (texts.length < 1) {
    const [b] = await scores.next(5000);
    if (b.data.playedBy.toLowerCase() === "u1001") texts.push(b);
  }
  assert.strictEqual(texts[0].data.eventId, "2");
  s.emit("updateScoreV2", { gameId: boardId, score: 20, eventId: 3 });
  for (;;) {
    const [b] = await scores.next(5000);
    if (b.data.playedBy === "U1001") break;
  }

  await post(`${control}/boards/${boardId}/bot`, { stop: true });
  await post(`${control}/boards/${boardId}/spin-wheel`, { userId: "u1001" });
  // Nothing remaining moves the start back by the whole 60000 ms, so the end is due at once. The
  // wheel offer has to be in place by then to be part of the final state.
  await post(`${control}/boards/${boardId}/game-time`, { remainingMs: 0 });
  const [end] = await next(s, "gameEnd", 3000);
  const own = end.data.players.find((p) => p.userId === "u1001");
  // All three events count, even the one broadcast with status 400: 1 + 9 + 20 = 30.
  assert.deepStrictEqual([own.state, own.rank, own.score], [3, 1, 30]);
  assert.strictEqual(own.prize, 90);
  assert.ok(own.spinWheelData);
  assert.strictEqual(end.data.players.find((p) => p.userId === bot.userId).state, 4);
  const sync = await emitAck(s, "gameSync", { gameId: boardId });
  assert.strictEqual(sync.data.state, 3);
  const latest = (await json(`${control}/fruit/boards/latest?userId=u1001`)).body;
  // Only the player's events are listed, and event 2 keeps its numeric id although it was
  // broadcast as text.
  assert.deepStrictEqual(latest.received.map((e) => e.eventId), [1, 2, 3]);
});
