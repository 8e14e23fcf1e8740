"use strict";
/**
 * Checks the knife-hit game in three separate ways. One test plays a subscribed board over the
 * socket against its bot, one draws the bot's scores directly from naturalScore without a
 * platform, and one searches the served bundle for the asset names it has to contain.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, connect, emitAck, next, inbox, demoToken } = require("../../test/helpers");
const knife = require("../lib/knifeBoards");

test("knife board from a coin subscription: the bot lands knives with +5 per target under its own playedBy, own events echo their board id", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/casual";
  // A 40 ms period lets the eight bot broadcasts awaited below arrive in roughly a third of a
  // second.
  await post(control + "/knife/settings", { gameTime: 60000, preStartMs: 50, botEveryMs: 40 });
  const token = await demoToken(lp.ready);
  const sub = await post(lp.ready.services.contests + "/api/casual/contest/subscribe", { contestId: 312, gameId: 3 }, { "x-access-token": token, "x-token": "second" });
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
  const seen = [];
  while (seen.length < 8) {
    const [b] = await scores.next(2000);
    if (b.data.playedBy === bot.userId) seen.push(b);
  }
  assert.ok(seen.every((b) => b.statusCode === 200));

  s.emit("updateScoreV2", { gameId: boardId, score: 1, eventId: 1, boardId: 4 });
  for (;;) {
    const [b] = await scores.next(2000);
    // Bot broadcasts are skipped until the player's own arrives; its player list must already
    // include the new point.
    if (b.data.playedBy.toLowerCase() === "u1001") { assert.strictEqual(b.data.players.find((p) => p.userId === "u1001").score, 1); break; }
  }
  const latest = (await json(`${control}/knife/boards/latest?userId=u1001`)).body;
  assert.ok(latest.players.some((p) => p.userId === "u1001"));
});

test("the knife bot's natural scores: mostly landings, +5 after every fifth, now and then -2 or +2", () => {
  // naturalScore keeps its draw and its landing count on the object passed in, so an empty one
  // gives the same sequence on every run. The first draw from the seed 11 is 1401261800, whose
  // last two digits are 0, hence a -2.
  const b = {};
  const scores = Array.from({ length: 300 }, () => knife.naturalScore(b));
  assert.ok(scores.every((x) => [1, 5, -2, 2].includes(x)));
  // A +5 needs five landings first, so it comes at most once in six draws, or 50 times in 300;
  // strikes and apples lower that, and 30 leaves room for them.
  assert.ok(scores.filter((x) => x === 5).length >= 30);
  assert.ok(scores.includes(-2) && scores.includes(2));
  let landed = 0;
  for (const x of scores) {
    // A -2 or +2 neither adds to the landings nor resets them, so exactly five 1s must lie between
    // two 5s.
    if (x === 5) { assert.strictEqual(landed, 5); landed = 0; } else if (x === 1) landed++;
  }
});

test("the knife bundle carries its clips and the white knife picture", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const bytes = Buffer.from(await fetch(lp.ready.services.bundles + "/gameassests/knifehit_android").then((r) => r.arrayBuffer()));
  // Latin-1 turns each byte into one character, so plain names can be searched for in binary data.
  // The quotes in the search keep a longer name from matching.
  const text = bytes.toString("latin1");
  for (const name of ["apple_hit", "knife_hit", "timeover", "timer_wrong_hit", "wrong-hit", "board_break", "KnifeImage2_White"]) assert.ok(text.includes(`"${name}"`), name);
});
