"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, connect, emitAck, next } = require("../../test/helpers");

const PATH = "/v1/game/socket.io/";

// Two players hold one socket each on the same platform. The room created in one subtest is
// started in the next, so the order of the subtests matters, and the fees are checked as
// differences because balances carry over.
test("private rooms between two people: fees, seats by user id, starts from every member, faults", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests";
  // Comes before any room exists, so that no bot takes the seat meant for u1002.
  await post(control + "/joining/options", { botsOff: true });
  // Each call issues a separate session, so the server sees two different users even though both
  // sockets live in this process.
  const socketOf = async (userId) => {
    const s = await connect(base, { path: PATH, query: { token: lp.ctx.sessions.issue(userId, "free") } });
    t.after(() => s.close());
    return s;
  };
  const a = await socketOf("u1001");
  const b = await socketOf("u1002");
  const balance = (id) => lp.ctx.state.players[id].balance;

  await t.test("the second demo player signs in from its own device, an id of the client's shape", async () => {
    const udid = "00000000000000000000000000000002";
    // Guards the sample itself: 32 lower-case hexadecimal characters.
    assert.match(udid, /^[0-9a-f]{32}$/);
    const r = await post(lp.ready.services.accounts + "/api/Device/GetDeviceInfo", { deviceTypeId: 1, deviceUDID: udid, deviceNotificationID: "", deviceName: "t" });
    // The device must lead to the same user id that socket b was given a session for above.
    assert.strictEqual(r.body.res.id, "u1002");
  });

  // Declared outside the subtests because the start subtest needs the room made by the create
  // subtest.
  let code;
  await t.test("create and join take the fee; seats carry the user id; the full room is state 2", async () => {
    const [beforeA, beforeB] = [balance("u1001"), balance("u1002")];
    const created = await emitAck(a, "createRoom", { amount: 40, noOfPlayer: 2, isOffline: false });
    code = created.data.roomCode;
    assert.strictEqual(created.data.createdBy, "u1001");
    assert.deepStrictEqual(created.data.players.map((p) => p.id), ["u1001"]);
    // The joining device asks for the room before it is a member (its scanned code).
    assert.strictEqual((await emitAck(b, "getRoom", { roomCode: code, isOffline: false })).statusCode, 200);
    // The listener is attached before b joins. The push may arrive ahead of b's own reply, and a
    // listener added afterwards would miss it and run into the 2000 ms limit.
    const pushed = next(a, "playerJoin", 2000);
    const joined = await emitAck(b, "joinRoom", { roomCode: code, isOffline: false });
    assert.strictEqual(joined.data.state, 2);
    assert.strictEqual((await pushed)[0].data.state, 2);
    assert.deepStrictEqual([balance("u1001"), balance("u1002")], [beforeA - 40, beforeB - 40]);
  });

  await t.test("the match opens once both members asked; a refused start and the time offset on demand", async () => {
    // Only one start is refused, so a has to ask twice. The first answer is the forced error; the
    // second is a 400 because b has not asked yet, but it still counts, and b's single request
    // then opens the match.
    await post(control + "/rooms/faults", { refuseStart: 1, timestampOffsetMs: 11000 });
    assert.strictEqual((await emitAck(a, "startGame", { roomCode: code })).error, "Invalid room state");
    assert.strictEqual((await emitAck(a, "startGame", { roomCode: code })).statusCode, 400);
    const room = await emitAck(a, "getRoom", { roomCode: code, isOffline: false });
    // The offset is 11000 ms and the check asks for more than 10000, which leaves a second for the
    // reply to travel.
    assert.ok(room.timestamp - Date.now() > 10000);
    const pushed = next(a, "startGame", 2000);
    const started = await emitAck(b, "startGame", { roomCode: code });
    assert.strictEqual(started.statusCode, 200);
    // Both members must land in the same match: a learns the id from the push, b from the reply.
    assert.strictEqual((await pushed)[0].data.gameId, started.data.gameId);
    await post(control + "/rooms/faults", { timestampOffsetMs: 0 });
  });

  await t.test("a lifetime ended now expires the room; a short wallet answers 501 with the missing amount", async () => {
    const created = await emitAck(a, "createRoom", { amount: 5, noOfPlayer: 2, isOffline: false });
    // Ends the room's lifetime at once, so the test need not wait for it to run out.
    await post(control + "/rooms/" + created.data.roomCode + "/lifetime", { end: true });
    assert.strictEqual((await emitAck(b, "joinRoom", { roomCode: created.data.roomCode, isOffline: false })).error, "Room Code is expired");
    await post(control + "/rooms/playable", { userId: "u1002", amount: 10 });
    const again = await emitAck(a, "createRoom", { amount: 30, noOfPlayer: 2, isOffline: false });
    const short = await emitAck(b, "joinRoom", { roomCode: again.data.roomCode, isOffline: false });
    assert.strictEqual(short.statusCode, 501);
    // The reply gives the shortfall, not the fee: a fee of 30 against a playable amount of 10
    // leaves 20 missing.
    assert.strictEqual(short.data.balanceRequired, 20);
  });
});
