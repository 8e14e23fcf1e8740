"use strict";
/**
 * Checks the contest listing: its content per game and mode, its session check, and the controls
 * that shift its clock, inject faults, replace it or alter one contest. The subtests share one
 * platform, so each one that changes the listing or its clock undoes the change before the next
 * reads it. Reads go through one helper that sends the session headers by default. The last two
 * subtests look at the banner pictures and the request log.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, demoToken } = require("../../test/helpers");

test("contest listings: per game and mode, stamped by the stand-in's clock, with faults on demand", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests";
  const tkn = await demoToken(lp.ready);
  const headers = { "x-access-token": tkn, "x-token": "host-second-token", "Content-Type": "application/json" };
  // Passing `{}` as the second argument sends no headers at all; the default applies only when the
  // argument is left out.
  const get = (query, h = headers) => json(`${base}/api/v2/contest/getContest?${query}`, { headers: h });

  await t.test("each game lists its contests; Ludo one play mode at a time", async () => {
    // Each row is the query, the game and the mode expected back. Games 2, 3 and 5 are asked
    // without a mode and must list mode 1.
    for (const [query, game, mode] of [["gameId=2", 2, 1], ["gameId=3", 3, 1], ["gameId=5", 5, 1], ["gameMode=1&gameId=1", 1, 1], ["gameMode=2&gameId=1", 1, 2]]) {
      // Taken before the request, so the reply's timestamp must fall between this moment and the
      // time of the check.
      const before = Date.now();
      const r = await get(query);
      assert.strictEqual(r.status, 200, query);
      assert.deepStrictEqual(Object.keys(r.body), ["data", "error", "statusCode", "gameId", "timestamp", "msgUuid"]);
      assert.strictEqual(r.body.statusCode, 200);
      assert.ok(r.body.timestamp >= before && r.body.timestamp <= Date.now());
      const d = r.body.data;
      assert.ok(d.categorisation.some((c) => c.catid === (game === 1 ? "15" : "4")), query);
      assert.ok(d.match_contest.every((c) => c.GameMode === mode && c.cid.startsWith(`g${game}m${mode}-`)), query);
      // The kind follows from two amounts: `ja` 0 with `wa` 0 is practice, `ja` 0 with `wa` 5 is
      // free, and `ja` 10 is paid whatever `wa` holds.
      const kinds = d.match_contest.map((c) => (c.ja === 0 ? (c.wa === 0 ? "practice" : "free") : "paid"));
      assert.ok(["practice", "free", "paid"].every((k) => kinds.includes(k)), query);
      assert.ok(d.match_contest.some((c) => c.jf > c.ja && c.mba > 0));
      assert.ok(d.match_contest.some((c) => !c.IsStart));
      // The remainder is taken of the whole product. With `total_winners` 25 and `mp` 2 the
      // product is 0.5 and counts; with 50 and 2 it is 1 and does not. The listing must hold at
      // least one fractional case, so that rounding down matters.
      assert.ok(d.match_contest.some((c) => (c.total_winners / 100) * c.mp % 1 !== 0), "winners that truncate");
      assert.ok(d.match_contest.every((c) => c.StartTime < before && c.WaitingTime > 0 && c.DelayTime > 0));
      assert.ok(d.match_contest.some((c) => c.WaitingTime === 60000 && c.DelayTime === 30000));
      assert.ok(d.match_contest.some((c) => c.WaitingTime < 60000));
      assert.strictEqual(d.league.length, 3);
      assert.strictEqual(typeof d.socket_url, "string");
      assert.strictEqual(typeof d.isUiBlocked, "boolean");
      assert.ok(d.bannerRedirectUrl.startsWith("https://"));
    }
  });

  await t.test("league times follow the clock: entry open now, results later", async () => {
    const r = await get("gameMode=1&gameId=1");
    const now = r.body.timestamp;
    for (const l of r.body.data.league) {
      assert.strictEqual(l.relative, undefined);
      // The chain fixes the order of a league's times: entry is open now, closes later, and
      // results follow. The contest starts at the very moment entry closes.
      assert.ok(l.joinTime < now && now < l.endTime && l.endTime < l.resultTime && l.contestStart === l.endTime);
      assert.ok(Number.isInteger(l.ja) && Number.isInteger(l.wa));
    }
  });

  await t.test("the session is checked; a game or mode the server does not know is refused", async () => {
    assert.strictEqual((await get("gameId=2", {})).status, 401);
    assert.strictEqual((await get("gameId=2", { "x-access-token": "Bearer nobody" })).status, 401);
    // The token is accepted with the `Bearer ` prefix as well as bare, as the other subtests send
    // it.
    assert.strictEqual((await get("gameId=2", { "x-access-token": "Bearer " + tkn })).status, 200);
    // Game 1 needs a mode while game 2 must not be given one. An unknown game, an unknown mode and
    // an empty query are refused in the same way.
    for (const q of ["gameId=1", "gameId=4", "gameMode=3&gameId=1", "gameMode=1&gameId=2", ""]) {
      const r = await get(q);
      assert.strictEqual(r.status, 400, q);
      assert.strictEqual(r.body.statusCode, 400);
    }
  });

  await t.test("the clock offset moves every timestamp and league time", async (st) => {
    await post(control + "/listing/clock", { offsetMs: 3 * 3600 * 1000 });
    // Registered on the subtest, so the offset is cleared even when an assertion below fails; a
    // shift of three hours would upset later time checks.
    st.after(() => post(control + "/listing/clock", { offsetMs: 0 }));
    const r = await get("gameId=5");
    // The 2000 ms margin covers the time between the server's stamp and this comparison.
    assert.ok(Math.abs(r.body.timestamp - (Date.now() + 3 * 3600 * 1000)) < 2000);
    assert.strictEqual((await post(control + "/listing/clock", {})).status, 400);
  });

  await t.test("faults answer one listing at a time, then the listing comes back", async () => {
    // Each row pairs a fault with a test of its effect. `status` changes the HTTP status,
    // `envelope` keeps HTTP 200 and puts the error in the body, `nodata` leaves the data out, and
    // `text` gives a body that is not an object.
    const cases = [
      [{ kind: "status", status: 503 }, (r) => r.status === 503],
      [{ kind: "envelope", status: 400 }, (r) => r.status === 200 && r.body.statusCode === 400 && r.body.data === null],
      [{ kind: "nodata" }, (r) => r.status === 200 && r.body.data === undefined && r.body.statusCode === 200],
      [{ kind: "text" }, (r) => r.status === 200 && typeof r.body === "string"],
    ];
    for (const [fault, check] of cases) {
      assert.strictEqual((await post(control + "/listing/faults", { ...fault, gameId: 3, count: 1 })).status, 200);
      // This read uses up the single count. The next two lines then show that game 2 was never
      // affected and that game 3 is back to normal, so their order matters.
      assert.ok(check(await get("gameId=3")), JSON.stringify(fault));
      assert.strictEqual((await get("gameId=2")).status, 200, "another game is not touched");
      assert.strictEqual((await get("gameId=3")).body.statusCode, 200, "the fault was used up");
    }
    // Without a `gameId` the fault also applies to game 2.
    await post(control + "/listing/faults", { kind: "delay", delayMs: 300, count: 1 });
    const started = Date.now();
    assert.strictEqual((await get("gameId=2")).status, 200);
    // The limit is 280 rather than 300 to leave room for timer and clock rounding.
    assert.ok(Date.now() - started >= 280);
    await post(control + "/listing/faults", { kind: "status", status: 500 });
    assert.strictEqual((await get("gameId=5")).status, 500);
    assert.strictEqual((await get("gameId=5")).status, 500, "without a count it stays");
    // A fault without a count does not run out, so it has to be deleted before the listing can
    // answer 200 again.
    await json(control + "/listing/faults", { method: "DELETE" });
    assert.strictEqual((await get("gameId=5")).status, 200);
    assert.strictEqual((await post(control + "/listing/faults", { kind: "boom" })).status, 400);
  });

  await t.test("a game's listing can be replaced and reset", async () => {
    const listing = { categorisation: [], match_contest: [{ cid: "only", cn: "x", catid: "1" }], league: [] };
    assert.strictEqual((await post(control + "/listing", { gameId: 1, gameMode: 2, listing })).status, 200);
    const r = await get("gameMode=2&gameId=1");
    assert.deepStrictEqual(r.body.data.match_contest.map((c) => c.cid), ["only"]);
    // The replacement is kept per game and mode: mode 1 still lists its six contests while mode 2
    // shows only the new one.
    assert.strictEqual((await get("gameMode=1&gameId=1")).body.data.match_contest.length, 6);
    await json(control + "/listing", { method: "DELETE" });
    assert.strictEqual((await get("gameMode=2&gameId=1")).body.data.match_contest.length, 6);
    assert.strictEqual((await post(control + "/listing", { gameId: 9, listing })).status, 400);
  });

  await t.test("a contest's slot times can be set; bad times and unknown contests are refused", async () => {
    const start = Date.now() - 5000;
    const r = await post(control + "/listing/contest", { contestId: "g1m1-free", StartTime: start, WaitingTime: 8000, DelayTime: 2000 });
    assert.strictEqual(r.status, 200);
    const listed = (await get("gameMode=1&gameId=1")).body.data.match_contest.find((c) => c.cid === "g1m1-free");
    assert.deepStrictEqual([listed.StartTime, listed.WaitingTime, listed.DelayTime], [start, 8000, 2000]);
    // Only the named contest changes; the similar contest in mode 2 keeps its 60000 ms.
    assert.strictEqual((await get("gameMode=2&gameId=1")).body.data.match_contest.find((c) => c.cid === "g1m2-free").WaitingTime, 60000);
    // Times must be whole and not negative. An unknown contest is 404, while a missing id is 400.
    assert.strictEqual((await post(control + "/listing/contest", { contestId: "g1m1-free", WaitingTime: 1.5 })).status, 400);
    assert.strictEqual((await post(control + "/listing/contest", { contestId: "g1m1-free", DelayTime: -1 })).status, 400);
    assert.strictEqual((await post(control + "/listing/contest", { contestId: "nope" })).status, 404);
    assert.strictEqual((await post(control + "/listing/contest", {})).status, 400);
    await json(control + "/listing", { method: "DELETE" });
  });

  await t.test("the league banners are PNG pictures on the static-content address", async () => {
    for (const file of ["card.png", "SnakeLadderCard.png"]) {
      const r = await fetch(`${lp.ready.settings["Client:StaticContent"]}/ludobranding/images/${file}`);
      assert.strictEqual(r.status, 200);
      assert.strictEqual(r.headers.get("content-type"), "image/png");
      const bytes = Buffer.from(await r.arrayBuffer());
      // Compares bytes 1 to 3 with the letters in the PNG signature; the end index 4 is not
      // included.
      assert.deepStrictEqual([...bytes.subarray(1, 4)], [0x50, 0x4e, 0x47]);
      // A PNG holds its width as a big-endian number at offset 16, after the 8-byte signature and
      // the length and type of the first chunk (8 + 4 + 4). Both banners must be 1000 pixels wide.
      assert.strictEqual(bytes.readUInt32BE(16), 1000);
    }
  });

  await t.test("the client's requests and their headers are in the received log", async () => {
    await get("gameId=2");
    const log = (await json(lp.ready.control + "/log?kind=request&service=contests")).body;
    // Accepts the log as an object with `entries` or `items`, or as a bare array.
    const entries = log.entries ?? log.items ?? log;
    // Earlier subtests requested the same path, so the last match is the one sent just above. Its
    // query value is compared as a string.
    const last = entries.filter((e) => e.path === "/api/v2/contest/getContest").at(-1);
    assert.strictEqual(last.query.gameId, "2");
    assert.strictEqual(last.headers["x-token"], "host-second-token");
  });
});
