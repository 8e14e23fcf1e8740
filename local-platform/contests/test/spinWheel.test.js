"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, demoToken } = require("../../test/helpers");

// The balance runs through the subtests on one platform: 500 at first, 600 after the lucky spin,
// 800 after the video claim. Those amounts are literals, so reordering the early subtests breaks
// them; later ones read the balance first and compare the difference.
test("contest server: spin wheel and balance", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests";
  const tkn = await demoToken(lp.ready);
  const headers = { "x-access-token": "Bearer " + tkn, "x-token": "anything" };
  const get = (path) => json(base + path, { headers });
  // isWatchAd decides the credit: false pays the sector's coins once, true pays them twice.
  const claim = (spinWheelId, isWatchAd = false) => post(base + "/api/user/claimSpinWheel", { spinWheelId, isWatchAd }, headers);

  await t.test("every route needs a session the stand-in issued in x-access-token", async () => {
    for (const path of ["/api/user/balanceInfo", "/api/user/dailySpinWheel", "/api/user/rewardedSpinWheel"]) {
      // One request has no token and the other an unknown one. The path is the assertion message,
      // so a failure names the route.
      for (const h of [{}, { "x-access-token": "not-issued" }]) assert.strictEqual((await json(base + path, { headers: h })).status, 401, path);
    }
    assert.strictEqual((await post(base + "/api/user/claimSpinWheel", { spinWheelId: "x" })).status, 401);
  });

  await t.test("the balance is the account service's", async () => {
    const r = await get("/api/user/balanceInfo");
    assert.strictEqual(r.status, 200);
    assert.deepStrictEqual(Object.keys(r.body), ["data", "error", "statusCode", "timestamp"]);
    assert.deepStrictEqual(r.body.data, { balance: 500 });
  });

  await t.test("a lucky spin: eight sectors, empty ones with a served picture, claimed once and credited", async () => {
    // Fixes the winning sector before the offer is fetched. Without it the credited amount could
    // not be known in advance; here it is 100.
    await post(control + "/spinWheel/result", { resultCoinId: 5 });
    const offer = (await get("/api/user/dailySpinWheel")).body;
    assert.strictEqual(offer.statusCode, 200);
    const d = offer.data;
    assert.deepStrictEqual(Object.keys(d), ["spinWheelType", "spinWheelValues", "resultCoinId", "spinWheelId", "remainingCount"]);
    assert.strictEqual(d.spinWheelValues.length, 8);
    assert.strictEqual(d.resultCoinId, 5);
    assert.strictEqual(d.remainingCount, 1);
    const empty = d.spinWheelValues.filter((v) => v.Coins === 0);
    // The length is tested first because every() is true for an empty list, so a wheel without
    // empty sectors would pass unnoticed.
    assert.ok(empty.length > 0 && empty.every((v) => v.Icon.startsWith(base)));
    const icon = await fetch(empty[0].Icon);
    assert.strictEqual(icon.headers.get("content-type"), "image/png");
    // These are the first four bytes of the PNG signature. They prove that the body is an image,
    // which the content type alone would not.
    assert.deepStrictEqual([...new Uint8Array(await icon.arrayBuffer()).slice(0, 4)], [0x89, 0x50, 0x4e, 0x47]);

    const first = await claim(d.spinWheelId);
    assert.strictEqual(first.body.statusCode, 200);
    assert.deepStrictEqual((await get("/api/user/balanceInfo")).body.data, { balance: 600 });
    // Repeating the claim as a video claim must not bring a second credit either. The refusal is
    // an HTTP 200 with 400 in the envelope, and the balance stays at 600.
    const again = await claim(d.spinWheelId, true);
    assert.strictEqual(again.status, 200);
    assert.strictEqual(again.body.statusCode, 400);
    assert.match(again.body.error, /already claimed/);
    assert.deepStrictEqual((await get("/api/user/balanceInfo")).body.data, { balance: 600 });
  });

  await t.test("a video claim credits twice; spent counters answer 400 until the refill", async () => {
    // A short refill time, so the test can see the counter run out and come back without a long
    // wait.
    await post(control + "/spinWheel/counters", { refillMs: 300 });
    const video = (await get("/api/user/rewardedSpinWheel")).body.data;
    assert.strictEqual(video.remainingCount, 0);
    await claim(video.spinWheelId, true);
    // The sector's 100 coins are paid twice, which takes 600 to 800.
    assert.deepStrictEqual((await get("/api/user/balanceInfo")).body.data, { balance: 800 });
    const spent = await get("/api/user/rewardedSpinWheel");
    assert.deepStrictEqual([spent.status, spent.body.statusCode, typeof spent.body.error], [200, 400, "string"]);
    const rows = (await json(control + "/spinWheel")).body.rows;
    assert.strictEqual(rows.find((r) => r.id === 1).totalCount, 0);
    // While the counter is empty, its row tells how long is left until the next spin. This has to
    // be read before the 300 ms are over.
    assert.ok(rows.find((r) => r.id === 1).timeForNext > 0);
    // 50 ms longer than the refill time, so the counter is due again when the next request
    // arrives.
    await new Promise((r) => setTimeout(r, 350));
    assert.strictEqual((await get("/api/user/rewardedSpinWheel")).body.statusCode, 200);
  });

  await t.test("offers fetched beyond the count are not all credited", async () => {
    await post(control + "/spinWheel/counters", { daily: 1 });
    // Both offers are fetched before either is claimed, while one daily spin is left. Holding an
    // offer therefore secures nothing: the first claim uses up the count and the second is
    // refused.
    const first = (await get("/api/user/dailySpinWheel")).body.data;
    const second = (await get("/api/user/dailySpinWheel")).body.data;
    const before = (await get("/api/user/balanceInfo")).body.data.balance;
    assert.strictEqual((await claim(first.spinWheelId)).body.statusCode, 200);
    const late = (await claim(second.spinWheelId)).body;
    assert.deepStrictEqual([late.statusCode, typeof late.error], [400, "string"]);
    // One credit of 100 for two claims.
    assert.strictEqual((await get("/api/user/balanceInfo")).body.data.balance, before + 100);
  });

  await t.test("unknown ids, another player's offer and bad bodies are refused", async () => {
    // An unknown text, null and a number all get an ordinary refusal in the envelope instead of a
    // server error.
    for (const id of ["nope", null, 5]) assert.strictEqual((await claim(id)).body.statusCode, 400, String(id));
    // The offer exists and is unclaimed, but it was made for b2001, so claiming it with the demo
    // player's session must fail.
    const theirs = (await post(control + "/spinWheel/offer", { userId: "b2001" })).body;
    assert.strictEqual((await claim(theirs.spinWheelId)).body.statusCode, 400);
    const bad = await post(base + "/api/user/claimSpinWheel", "{", headers);
    // A malformed body is refused with the HTTP status, while a refused claim answers in the
    // envelope.
    assert.strictEqual(bad.status, 400);
  });

  await t.test("a post-match offer from the control API is claimed on the same route, without a counter", async () => {
    // With the daily count at zero, a claim that succeeds below cannot have drawn on it.
    await post(control + "/spinWheel/counters", { daily: 0 });
    const offer = (await post(control + "/spinWheel/offer", { values: [{ Id: 7, Coins: 25 }, { Id: 8, Coins: 0 }], resultCoinId: 7 })).body;
    assert.deepStrictEqual(offer.spinWheelValues, [{ Id: 7, Coins: 25, Icon: "" }, { Id: 8, Coins: 0, Icon: "" }]);
    const before = (await get("/api/user/balanceInfo")).body.data.balance;
    assert.strictEqual((await claim(offer.spinWheelId, true)).body.statusCode, 200);
    // The winning sector holds 25 coins and the claim is a video claim, so 2 × 25 = 50 is added.
    assert.strictEqual((await get("/api/user/balanceInfo")).body.data.balance, before + 50);
    // Row 2 is the daily counter. It is still 0, so the claim did not push it below zero.
    assert.strictEqual((await json(control + "/spinWheel")).body.rows.find((r) => r.id === 2).totalCount, 0);
    // The control API checks its own input too: an offer without sectors and a result id that is
    // not a number both get HTTP 400.
    assert.strictEqual((await post(control + "/spinWheel/offer", { values: [] })).status, 400);
    assert.strictEqual((await post(control + "/spinWheel/result", { resultCoinId: "x" })).status, 400);
  });
});
