"use strict";
/**
 * Checks the live parts around the listing: player counts pushed over a socket, the prize breakup
 * and the wallet. All three run on one platform, with control posts setting bot timing, pushes,
 * balances and faults. The counter subtest first relies on bots to cause a push, then silences
 * them so that the pushes it triggers itself can be told apart.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, connect, emitAck, next, demoToken } = require("../../test/helpers");

test("live listing: counter socket, prize breakup and wallet", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control;
  const tkn = await demoToken(lp.ready);
  await post(control + "/contests/counters/options", { botJoinMs: 100 });

  await t.test("counts are acked per game and pushed as bots join; clicks are recorded", async () => {
    const s = await connect(base, { query: { token: tkn } });
    t.after(() => s.close());
    const ack = await emitAck(s, "contestCounter", { gameId: 2 });
    assert.deepStrictEqual(Object.keys(ack), ["data", "error", "statusCode", "gameId", "timestamp", "msgUuid"]);
    assert.strictEqual(ack.gameId, 2);
    assert.ok(ack.data.length >= 5 && ack.data.every((c) => c.contestId.startsWith("g2m1-") && Number.isInteger(c.playerJoined)));
    const [push] = await next(s, "contestCounter");
    // Bots join contests of different games, so the first push may concern a game other than the
    // one asked for.
    assert.ok([1, 2, 3, 5].includes(push.gameId));
    assert.ok(push.data.some((c) => c.playerJoined > 0));
    // The acknowledgement is null, so the click is verified through the control address, where the
    // user id comes from the session and not from the payload.
    assert.strictEqual(await emitAck(s, "clickEvent", { eventType: 9, versionCode: "1.0" }), null);
    const clicks = (await json(control + "/contests/counters/clicks")).body.clicks;
    assert.deepStrictEqual(clicks.map((c) => [c.eventType, c.userId]), [[9, "u1001"]]);
    await post(control + "/contests/counters/options", { botsOff: true, botJoinMs: 60000 });
    // Gives joins already under way time to finish after the bots are turned off, so that the next
    // count push is the manual one.
    await new Promise((r) => setTimeout(r, 150));
    const manual = next(s, "contestCounter");
    // The odd game id and the timestamp 5 must come through unchanged, which lets a test send
    // clients values a real count would not have.
    await post(control + "/contests/counters/push", { gameId: "abc", timestamp: 5, counts: [{ contestId: "x", playerJoined: 3 }] });
    const [pushed] = await manual;
    assert.deepStrictEqual([pushed.gameId, pushed.timestamp, pushed.data], ["abc", 5, [{ contestId: "x", playerJoined: 3 }]]);
    const refresh = next(s, "contestRefresh");
    await post(control + "/contests/counters/refresh", {});
    assert.strictEqual(typeof (await refresh)[0].data.time, "number");
  });

  await t.test("the prize breakup needs no headers; an unknown contest is 400; faults on demand", async () => {
    const ok = await json(`${base}/server/contest/getContestPrizeBreakUp?contestId=g1m1-mega&gameId=1`);
    assert.strictEqual(ok.status, 200);
    assert.strictEqual(ok.body.statusCode, 200);
    assert.strictEqual(ok.body.data.contest.mp, 4);
    assert.deepStrictEqual(ok.body.data.breakup, [{ wf: 1, wt: 1, wa: 216 }, { wf: 2, wt: 2, wa: 144 }]);
    // Here the refusal is the HTTP status itself, unlike the league prize rows, where it is read
    // from the envelope.
    assert.strictEqual((await json(`${base}/server/contest/getContestPrizeBreakUp?contestId=nope&gameId=1`)).status, 400);
    await post(control + "/contests/prize/faults", { kind: "text", count: 1 });
    // The single-use fault replaces the reply with plain text, so the parsed body is a string for
    // a contest that answered normally above.
    assert.strictEqual(typeof (await json(`${base}/server/contest/getContestPrizeBreakUp?contestId=g1m1-mega&gameId=1`)).body, "string");
  });

  await t.test("the wallet answers the session player's figures from Authorization", async () => {
    const url = lp.ready.services.wallet + "/api/Payment/getWalletBalance";
    const r = await post(url, '{"version":"" }', { Authorization: "Bearer " + tkn });
    assert.strictEqual(r.status, 200);
    // The three parts add up to 500; the bonus is a separate figure and is left out of the sum.
    assert.strictEqual(r.body.res.winning + r.body.res.networkEarned + r.body.res.deoposited, 500);
    assert.strictEqual((await post(url, "{}", {})).status, 401);
    await post(control + "/wallet/balance", { winning: 10, networkEarned: 2.5, bonus: 4 });
    // The token is sent without a prefix this time and is still accepted. The bonus of 4 shows
    // that the posted balance replaced the seeded one.
    assert.deepStrictEqual([(await post(url, "{}", { Authorization: tkn })).body.res.bonus], [4]);
    await post(control + "/wallet/faults", { kind: "status", status: 503, count: 1 });
    assert.strictEqual((await post(url, "{}", { Authorization: tkn })).status, 503);
  });
});
