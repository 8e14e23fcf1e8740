"use strict";
/**
 * Drives the joining and counter sockets of one started platform, steering it through control
 * posts and checking socket replies, pushes, table records and the player's balance. The subtests
 * share that platform, its options and the player u1001, so they depend on running in order: later
 * ones subscribe again after the earlier match has been dealt with. Each subscription goes the
 * same way: subscribe, wait out the slot and the matching, then ask for presence and follow the
 * returned gameId to the table.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next } = require("../../test/helpers");

/**
 * The default path for connectAs; the counter subtest passes another one.
 */
const PATH = "/v1/game/socket.io/";
const sleep = (ms) => new Promise((r) => setTimeout(r, ms));

test("Rummy joining and counter sockets: subscription, presence, table, no opponent, counts", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.rummy;
  const control = lp.ready.control + "/rummy/joining";
  const options = (o) => post(control + "/options", o);
  // Issues a fresh token on each call, so two connections of one player hold different tokens; the
  // token is returned because the resume payload below needs the first one. The `t` here is the
  // outer test's, so sockets are closed when the whole test ends, not at the end of the subtest
  // that opened them.
  const connectAs = async (userId, path = PATH) => {
    const token = lp.ctx.sessions.issue(userId, "free");
    const s = await connect(base, { path, query: { token } });
    t.after(() => s.close());
    return { s, token };
  };
  // The sleeps below are sized against these waits: 400 ms after the presence push outlasts
  // matchAfterMs of 300, and 600 ms after subscribing outlasts slot and matching together, 150 +
  // 300 = 450.
  await options({ slotEndsInMs: 150, presenceEveryMs: 100, matchAfterMs: 300, table: { startDelay: 100000 } });
  const { s: demo, token } = await connectAs("u1001");
  // Looks the player up in the live state on each call, so values read before and after a request
  // can be compared.
  const balanceOf = () => lp.ctx.state.players.u1001.balance;

  await t.test("payloads of the wrong kinds are refused", async () => {
    // Each row breaks one rule: gameId as text, gameMode left out, an unknown contest, an empty
    // payload, timeSlot as text. The event and payload go into the assertion message to tell the
    // rows apart.
    for (const [event, payload] of [
      ["subToContest", { contestId: "rp-2", gameId: "4", gameMode: 1 }],
      ["subToContest", { contestId: "rp-2", gameId: 4 }],
      ["subToContest", { contestId: "nope", gameId: 4, gameMode: 1 }],
      ["checkSubcription", {}],
      ["presence", { contestId: "rp-2", timeSlot: "1", gameId: 4, gameMode: 1 }],
    ]) {
      const r = await emitAck(demo, event, payload);
      assert.strictEqual(r.statusCode, 400, `${event} ${JSON.stringify(payload)}`);
      // Comparing the key list as an array pins the order of the envelope's keys as well as their
      // names.
      assert.deepStrictEqual(Object.keys(r), ["data", "error", "statusCode", "gameId", "timestamp", "msgUuid"]);
    }
  });

  await t.test("the fee is taken, presence pushed from the slot's end, 7 while matching, then the table and again after a restart", async () => {
    // The seeded contest's window is open now: make it so.
    await post(control + "/contest", { templateid: "rp-2", StartTime: Date.now() - 1000, WaitingTime: 60000, DelayTime: 1000 });
    const before = balanceOf();
    const sub = await emitAck(demo, "subToContest", { contestId: "rp-2", gameId: 4, gameMode: 1 });
    assert.strictEqual(sub.statusCode, 200);
    // `before` is read just ahead of subscribing, so the drop of 40 is this subscription's fee
    // alone.
    assert.strictEqual(balanceOf(), before - 40);
    const check = await emitAck(demo, "checkSubcription", { gameId: 4 });
    assert.strictEqual(check.data.timeSlot, sub.data.timeSlot);
    const [pushed] = await next(demo, "presence", 2000);
    assert.strictEqual(pushed.contestId, "rp-2");
    assert.strictEqual(pushed.timeSlot, sub.data.timeSlot);
    const answer = { contestId: "rp-2", timeSlot: sub.data.timeSlot, gameMode: 1, gameId: 4 };
    // Must be asked promptly after the push, while matching still runs; later the same payload
    // answers 200.
    assert.strictEqual((await emitAck(demo, "presence", answer)).statusCode, 7);
    // One slot further than the subscribed one is refused, even while the player is waiting for a
    // match.
    assert.strictEqual((await emitAck(demo, "presence", { ...answer, timeSlot: answer.timeSlot + 1 })).statusCode, 400);
    await sleep(400);
    const matched = await emitAck(demo, "presence", answer);
    assert.strictEqual(matched.statusCode, 200);
    assert.strictEqual(matched.data.serverIp, base);
    const table = await json(`${lp.ready.control}/rummy/tables/${matched.data.gameId}`);
    assert.strictEqual(table.status, 200);
    assert.strictEqual(table.body.seats.length, 2);
    assert.strictEqual(table.body.betValue, 0.5);   // a Point table's stake is its point value
    await post(lp.ready.control + "/restart", { service: "rummy" });
    const { s: again } = await connectAs("u1001");
    // After the restart the new socket has its own token, yet the payload carries the first one,
    // so the earlier session and the match must both outlive the restart.
    const resume = { jwt: "Bearer " + token, eventName: "presence", ...answer };
    const resumed = await emitAck(again, "presence", resume);
    assert.strictEqual(resumed.data.gameId, matched.data.gameId);
    // The socket itself connected with a good token, so this refusal shows that the payload's jwt
    // is checked separately.
    assert.strictEqual((await emitAck(again, "presence", { ...resume, jwt: "forged" })).statusCode, 400);
    again.close();
  });

  await t.test("bots off answers 400 and gives the fee back; noOpponentFound on demand; maintenance is 8", async () => {
    // Needs the match left by the previous subtest: its table is put into state 3 before u1001
    // subscribes again.
    await post(lp.ready.control + "/rummy/tables/" + lp.ctx.state.rummy.joining.subs.u1001.match.tableId + "/state", { state: 3 });
    await options({ botsOff: true });
    const { s } = await connectAs("u1001");
    await post(control + "/contest", { templateid: "rd-2", StartTime: Date.now() - 1000, WaitingTime: 60000, DelayTime: 1000 });
    const before = balanceOf();
    const sub = await emitAck(s, "subToContest", { contestId: "rd-2", gameId: 4, gameMode: 2 });
    assert.strictEqual(sub.statusCode, 200, JSON.stringify(sub));
    await sleep(600);
    const r = await emitAck(s, "presence", { contestId: "rd-2", timeSlot: sub.data.timeSlot, gameMode: 2, gameId: 4 });
    assert.strictEqual(r.statusCode, 400);
    // Compared with the balance before subscribing, so it holds only when the whole fee has come
    // back.
    assert.strictEqual(balanceOf(), before);
    await options({ botsOff: false });
    const sub2 = await emitAck(s, "subToContest", { contestId: "rd-2", gameId: 4, gameMode: 2 });
    assert.strictEqual(sub2.statusCode, 200);
    // The listener is set before the control post; set afterwards, it could miss the push.
    const pushed = next(s, "noOpponentFound", 2000);
    await post(control + "/no-opponent", { userId: "u1001" });
    assert.strictEqual((await pushed)[0].contestId, "rd-2");
    // Stays queued past this subtest, as no presence request follows here; the next subtest's
    // request takes it.
    await post(control + "/replies", { queue: "presence", replies: [{ status: 9, data: true }] });
    await options({ maintenance: true });
    assert.strictEqual((await emitAck(s, "subToContest", { contestId: "rd-2", gameId: 4, gameMode: 2 })).statusCode, 8);
    // Options outlive the subtest, so maintenance has to be switched off for the subscription that
    // follows.
    await options({ maintenance: false });
  });

  await t.test("a paid Deal table's stake is its entry fee", async () => {
    const { s } = await connectAs("u1001");
    const sub = await emitAck(s, "subToContest", { contestId: "rd-2", gameId: 4, gameMode: 2 });
    assert.strictEqual(sub.statusCode, 200, JSON.stringify(sub));
    await sleep(600);
    const matched = await emitAck(s, "presence", { contestId: "rd-2", timeSlot: sub.data.timeSlot, gameMode: 2, gameId: 4 });
    assert.ok(matched.data?.gameId, JSON.stringify(matched));   // (the reply queued above answers 9 with the real data)
    const table = await json(`${lp.ready.control}/rummy/tables/${matched.data.gameId}`);
    assert.strictEqual(table.body.mode, 2);
    // Here fee and stake are both 10, unlike the Point contest above, where a fee of 40 gave a
    // stake of 0.5.
    assert.strictEqual(table.body.betValue, 10);
  });

  await t.test("counts answer by templateid with gameId 4; pushes carry any gameId and timestamp", async () => {
    const { s } = await connectAs("u1001", "/socket.io/");
    const r = await emitAck(s, "contestCounter", { gameId: 4, gameMode: 1 });
    assert.strictEqual(r.gameId, 4);
    assert.ok(r.data.some((row) => row.contestId === "1"));
    assert.strictEqual((await emitAck(s, "joinCounter", { gameId: 4 })).statusCode, 200);
    const pushed = next(s, "contestCounter", 2000);
    await post(control + "/counter-push", { rows: [{ contestId: "1", playerJoined: 9 }], gameId: "2", timestamp: 5 });
    const [env] = await pushed;
    // The strict comparison with text "2" shows the pushed gameId is passed on unconverted, though
    // replies carry the number 4.
    assert.strictEqual(env.gameId, "2");
    assert.strictEqual(env.timestamp, 5);
  });
});
