"use strict";
/**
 * Exercises the joining socket from refused payloads through subscription and matching to private
 * rooms. The subtests run in order on one platform and change its options as they go, so an option
 * that is switched must be put back before the next step that relies on it. Boards are checked
 * through the control address, apart from the socket replies. A restart in the second subtest cuts
 * the first socket, which is why later steps connect again.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next } = require("../../test/helpers");

const PATH = "/v1/game/socket.io/";

test("joining socket: subscription, presence hand-over, rooms and their faults", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests/joining";
  const options = (o) => post(control + "/options", o);
  // Issues a new session and opens a connection for the given user, closed when the whole test
  // ends rather than with the subtest that asked for it.
  const socketOf = async (userId) => {
    const token = lp.ctx.sessions.issue(userId, "free");
    const s = await connect(base, { path: PATH, query: { token } });
    t.after(() => s.close());
    return s;
  };
  // The waits further down are measured against these delays: 400 ms exceeds `matchAfterMs`, and
  // 500 ms exceeds the slot delay and the match delay together (100 + 300).
  await options({ slotDelayMs: 100, presenceEveryMs: 100, matchAfterMs: 300, botJoinMs: 50 });
  const demo = await socketOf("u1001");

  await t.test("payloads of the wrong types are refused", async () => {
    // Each payload has one defect: a number sent as a string, a missing field, or a value out of
    // range. Three players is of the right type and is still refused, while 2 and 4 are accepted
    // further down.
    for (const [event, payload] of [
      ["subToContest", { contestId: "g1m1-free", clientAppVersion: "7", gameId: 1 }],
      ["subToContest", { contestId: "g1m1-free", clientAppVersion: 7 }],
      ["checkSubcription", {}],
      ["presence", { contestId: "g1m1-free", timeSlot: "1", gameId: 1 }],
      ["createRoom", { amount: "50", noOfPlayer: 4, isOffline: true }],
      ["createRoom", { amount: 50, noOfPlayer: 3, isOffline: true }],
      ["joinRoom", { roomCode: "ABCDEFGH" }],
    ]) {
      const r = await emitAck(demo, event, payload);
      assert.strictEqual(r.statusCode, 400, `${event} ${JSON.stringify(payload)}`);
      // Comparing the keys as an array fixes their order as well as their names, and shows that a
      // refusal has the full envelope.
      assert.deepStrictEqual(Object.keys(r), ["data", "error", "statusCode", "gameId", "timestamp", "msgUuid"]);
    }
  });

  await t.test("subscribe, presence pushed from the slot start, 7 while matching, then the board", async () => {
    const sub = await emitAck(demo, "subToContest", { contestId: "g1m1-free", clientAppVersion: 7, gameId: 1 });
    assert.strictEqual(sub.statusCode, 200);
    assert.strictEqual(sub.data.serverIp, lp.ready.services.ludo);
    assert.ok(Number.isInteger(sub.data.timeSlot));
    // Asking again must return the slot already held. A new slot here would make the pushed
    // presence and the answer below disagree.
    const again = await emitAck(demo, "checkSubcription", { gameId: 1 });
    assert.strictEqual(again.data.timeSlot, sub.data.timeSlot);
    const [pushed] = await next(demo, "presence", 2000);
    assert.deepStrictEqual(pushed, { contestId: "g1m1-free", timeSlot: sub.data.timeSlot });
    const answer = { contestId: "g1m1-free", timeSlot: sub.data.timeSlot, clientAppVersion: "1.0.7", gameId: 1 };
    assert.strictEqual((await emitAck(demo, "presence", answer)).statusCode, 7);
    // A slot one higher than the subscribed one is refused although the other fields are valid, so
    // the slot has to be echoed exactly.
    assert.strictEqual((await emitAck(demo, "presence", { ...answer, timeSlot: answer.timeSlot + 1 })).statusCode, 400);
    await new Promise((r) => setTimeout(r, 400));
    const matched = await emitAck(demo, "presence", answer);
    assert.strictEqual(matched.statusCode, 200);
    assert.strictEqual(matched.data.serverIp, lp.ready.services.ludo);
    assert.strictEqual(matched.data.gameServerTimeoutIn, 45000);
    const board = await json(`${lp.ready.control}/ludo/boards/${matched.data.gameId}`);
    assert.strictEqual(board.status, 200);
    assert.strictEqual(board.body.state, 1);
    // The lobby's own presence (no app version) after a restart finds the same board.
    await post(lp.ready.control + "/restart", { service: "contests" });
    const demo2 = await socketOf("u1001");
    // The slot comes from before the restart and the socket is new, so an equal game id shows that
    // the match outlived the service's connections.
    const rejoin = await emitAck(demo2, "presence", { contestId: "g1m1-free", timeSlot: sub.data.timeSlot, gameId: 1 });
    assert.strictEqual(rejoin.statusCode, 200);
    assert.strictEqual(rejoin.data.gameId, matched.data.gameId);
  });

  await t.test("maintenance answers 8; bots off answers 400 once the slot is due", async () => {
    const s = await socketOf("b2004");
    await options({ maintenance: true });
    assert.strictEqual((await emitAck(s, "subToContest", { contestId: "g2m1-free", clientAppVersion: 7, gameId: 2 })).statusCode, 8);
    // Maintenance is lifted in the same call that turns bots off; otherwise the subscription below
    // would be answered 8 again and give no slot.
    await options({ maintenance: false, botsOff: true });
    const sub = await emitAck(s, "subToContest", { contestId: "g2m1-free", clientAppVersion: 7, gameId: 2 });
    // The lack of an opponent shows only when matching is due, so the presence is sent after the
    // slot and match delays have passed.
    await new Promise((r) => setTimeout(r, 500));
    const r = await emitAck(s, "presence", { contestId: "g2m1-free", timeSlot: sub.data.timeSlot, clientAppVersion: "1", gameId: 2 });
    assert.strictEqual(r.statusCode, 400);
    assert.ok(r.error);
    await options({ botsOff: false });
  });

  await t.test("rooms: create, a bot joins, start online; offline start gives the seats; errors by text", async () => {
    const demo = await socketOf("u1001"); // the restart above dropped the first one
    const created = await emitAck(demo, "createRoom", { amount: 50, noOfPlayer: 2, isOffline: false });
    assert.strictEqual(created.statusCode, 200);
    const code = created.data.roomCode;
    assert.match(code, /^[A-Z0-9]{8}$/);
    // The bot takes the second of two seats. The room must be full before the next checks, as they
    // expect a third player to be turned away.
    const [joined] = await next(demo, "playerJoin", 2000);
    assert.strictEqual(joined.statusCode, 200);
    assert.strictEqual(joined.data.players.length, 2);
    const full = await socketOf("b2003");
    // The texts separate two cases: a known code whose room cannot be entered gives "Invalid room
    // state", and a code that matches no room gives "Invalid Room Code".
    assert.strictEqual((await emitAck(full, "joinRoom", { roomCode: code, isOffline: false })).error, "Invalid room state");
    assert.strictEqual((await emitAck(full, "prizeBreakup", { roomCode: code })).error, "Invalid room state");
    assert.strictEqual((await emitAck(full, "joinRoom", { roomCode: "ZZZZZZZZ", isOffline: false })).error, "Invalid Room Code");
    const started = await emitAck(demo, "startGame", { roomCode: code });
    assert.strictEqual(started.statusCode, 200);
    assert.ok(started.data.gameId && started.data.serverIp && started.data.gameServerTimeoutIn > 0);
    // Once the room has started, its creator gets 6 both for joining and for starting again, and
    // the join reply carries the room's state, so a client can tell that play has begun.
    const rerun = await emitAck(demo, "joinRoom", { roomCode: code, isOffline: false });
    assert.strictEqual(rerun.statusCode, 6);
    assert.strictEqual(rerun.data.state, 3);
    assert.strictEqual((await emitAck(demo, "startGame", { roomCode: code })).statusCode, 6);

    const offline = await emitAck(demo, "createRoom", { amount: 50, noOfPlayer: 4, isOffline: true });
    // An offline room needs no `playerJoin` wait: all four seats are filled in the start reply,
    // listed by position from 0 to 3.
    const state = await emitAck(demo, "startOfflineGame", { roomCode: offline.data.roomCode });
    assert.strictEqual(state.statusCode, 200);
    assert.deepStrictEqual(state.data.players.map((p) => p.pos), [0, 1, 2, 3]);
    assert.ok(state.data.players.every((p) => p.id && p.userId && p.color));

    // The expected shortfall is 100000 - (500 - 50 - 50) = 99600. Another paid room created before
    // this line would change that number.
    const rich = await emitAck(demo, "createRoom", { amount: 100000, noOfPlayer: 2, isOffline: false });
    assert.strictEqual(rich.statusCode, 501);
    // Both rooms above took their fee.
    assert.strictEqual(rich.data.balanceRequired, 100000 - (500 - 50 - 50));

    // A 1 ms lifetime followed by a 20 ms wait makes the room expire for certain. It is set only
    // now because the earlier rooms had to stay open.
    await options({ roomTimeoutMs: 1 });
    const old = await emitAck(demo, "createRoom", { amount: 5, noOfPlayer: 2, isOffline: false });
    await new Promise((r) => setTimeout(r, 20));
    assert.strictEqual((await emitAck(full, "joinRoom", { roomCode: old.data.roomCode, isOffline: false })).error, "Room Code is expired");
    await options({ roomTimeoutMs: 600000 });
  });
});
