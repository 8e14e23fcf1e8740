"use strict";
/**
 * Checks the Rummy lobby's HTTP routes on one started platform, with control posts setting faults,
 * clock and wallet figures that the following requests must show. The subtests share this state,
 * so each one uses up its faults or resets the clock before it ends. Refusals are read from the
 * HTTP status, while some faults show only in the body's statusCode.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post } = require("../../test/helpers");

test("Rummy lobby REST: the listing with its headers checked, faults, clock, prize breakup, wallet", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.rummy;
  const control = lp.ready.control + "/rummy/lobby";
  const token = lp.ctx.sessions.issue("u1001", "free");
  // Authorization takes the Bearer form and x-access-token the bare token; the refusal subtest
  // swaps these forms.
  const headers = { "Content-Type": "application/json", Authorization: "Bearer " + token, "x-access-token": token, "x-token": "x1" };
  const listing = (mode, h = headers) => json(`${base}/api/v2/contest/getContest?gameMode=${mode}&gameId=4`, { headers: h });

  await t.test("both modes list their categories and contests with the counter address and the time", async () => {
    const before = Date.now();
    for (const mode of [1, 2]) {
      const r = await listing(mode);
      assert.strictEqual(r.status, 200);
      assert.strictEqual(r.body.statusCode, 200);
      assert.ok(r.body.timestamp >= before);
      assert.strictEqual(r.body.data.socket_url, base);
      assert.ok(r.body.data.categorisation.length > 0);
      // `every` also passes on an empty list; the `some` below additionally requires a matching
      // mode 2 contest.
      assert.ok(r.body.data.match_contest.every((c) => c.GameMode === mode));
    }
    const deal = (await listing(2)).body.data.match_contest;
    assert.ok(deal.some((c) => c.round > 0 && c.wa > 0));
  });

  await t.test("a listing without its headers, or with Bearer in the wrong one, is refused", async () => {
    for (const drop of ["Content-Type", "Authorization", "x-access-token"]) {
      // Works on a copy, since the shared headers serve every other request.
      const h = { ...headers };
      delete h[drop];
      assert.strictEqual((await listing(1, h)).status, 401, drop);
    }
    assert.strictEqual((await listing(1, { ...headers, "x-access-token": "Bearer " + token })).status, 401);
    assert.strictEqual((await listing(1, { ...headers, "x-token": "Bearer x1" })).status, 401);
    // The headers are complete here, so the 400 comes from the unknown mode and not from the
    // session check.
    assert.strictEqual((await json(`${base}/api/v2/contest/getContest?gameMode=3&gameId=4`, { headers })).status, 400);
  });

  await t.test("faults are taken in turn and the clock can run ahead", async () => {
    // Three faults are queued for four requests: HTTP 503, then an envelope saying 400, then a
    // body without data, and the fourth listing is normal again.
    await post(control + "/faults", { route: "listing", kind: "status", status: 503 });
    await post(control + "/faults", { route: "listing", kind: "envelope", status: 400 });
    await post(control + "/faults", { route: "listing", kind: "nodata" });
    assert.strictEqual((await listing(1)).status, 503);
    assert.strictEqual((await listing(1)).body.statusCode, 400);
    assert.strictEqual((await listing(1)).body.data, undefined);
    assert.strictEqual((await listing(1)).body.statusCode, 200);
    await post(control + "/clock", { offsetMs: 3600000 });
    // The offset is one hour, 3600000 ms; asking for 3500000 leaves 100 seconds of slack between
    // the two clock readings.
    assert.ok((await listing(1)).body.timestamp >= Date.now() + 3500000);
    await post(control + "/clock", { offsetMs: 0 });
    assert.strictEqual((await post(control + "/faults", { route: "listing", kind: "nope" })).status, 400);
  });

  await t.test("the prize breakup needs no session and names an unknown contest 400", async () => {
    const ok = await json(`${base}/server/contest/getContestPrizeBreakUp?contestId=rp-2&gameId=4`);
    assert.strictEqual(ok.status, 200);
    assert.strictEqual(ok.body.data.contest.templateid, "rp-2");
    assert.ok(ok.body.data.breakup.length >= 1);
    assert.strictEqual((await json(`${base}/server/contest/getContestPrizeBreakUp?contestId=nope&gameId=4`)).status, 400);
    // Faults are kept by route, so this one hits the breakup although the earlier ones named the
    // listing.
    await post(control + "/faults", { route: "breakup", kind: "status", status: 500 });
    assert.strictEqual((await json(`${base}/server/contest/getContestPrizeBreakUp?contestId=rp-2&gameId=4`)).status, 500);
  });

  await t.test("the wallet's figures are set for the Rummy form of the request", async () => {
    // The key `deoposited` is spelled the same in the control post and in the wallet's reply, so
    // both must change together.
    await post(control + "/wallet", { winning: 10, networkEarned: 5, deoposited: 20, bonus: 3 });
    // The body is a literal because its space before the closing brace is something JSON.stringify
    // would not produce.
    const r = await json(`${lp.ready.services.wallet}/api/Payment/getWalletBalance`, {
      method: "POST", headers: { "Content-Type": "application/json", Authorization: "Bearer " + token }, body: "{\"version\":\"\" }",
    });
    assert.strictEqual(r.status, 200);
    assert.deepStrictEqual([r.body.res.winning, r.body.res.networkEarned, r.body.res.deoposited, r.body.res.bonus], [10, 5, 20, 3]);
  });
});
