"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck } = require("../../test/helpers");

/**
 * Has to be passed on connecting, since Socket.IO clients otherwise use /socket.io/.
 */
const PATH = "/v1/game/socket.io/";

// The room started here serves the first two subtests, which depend on its code and state. The
// second one declares its result, so the cancel subtest has to start a room of its own.
test("offline rooms: the start, the log upload, the declaration and its lost reply, the cancel", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests";
  // Issued directly in the session store, so no sign-in is needed. The socket sends the token bare
  // and the HTTP calls send it behind "Bearer ", a prefix that bareToken in frame/context.js
  // strips.
  const token = lp.ctx.sessions.issue("u1001", "free");
  const demo = await connect(base, { path: PATH, query: { token } });
  t.after(() => demo.close());
  const headers = { "x-access-token": "Bearer " + token, "x-token": "Bearer second" };
  // A given h replaces the default headers entirely instead of adding to them, which is how the
  // 401 cases leave one token out.
  const call = (path, body, h = headers) => post(base + "/api/offlineRoom/" + path, body, h);

  const created = await emitAck(demo, "createRoom", { amount: 50, noOfPlayer: 2, isOffline: true });
  const code = created.data.roomCode;
  // Fills the second seat of the two-player room with a bot before the start is asked for.
  assert.strictEqual((await post(`${control}/joining/rooms/${code}/bot-join`, {})).body.joined, true);
  const started = await emitAck(demo, "startOfflineGame", { roomCode: code });
  assert.strictEqual(started.statusCode, 200);
  const state = started.data;
  assert.ok(Number.isInteger(state.roomId));
  // With two players the positions are 0 and 2, not 0 and 1.
  assert.deepStrictEqual(state.players.map((p) => p.pos), [0, 2]);
  assert.strictEqual(state.players[0].userId, "u1001");
  assert.strictEqual(state.turnTime, 10000);
  // A repeated start gives the same room.
  assert.strictEqual((await emitAck(demo, "startOfflineGame", { roomCode: code })).data.roomId, state.roomId);

  await t.test("tokens and bodies are checked", async () => {
    // The first call lacks x-access-token and the second lacks x-token. Either one missing is
    // enough for a 401, even when the other is right.
    assert.strictEqual((await call("saveLog", { RoomCode: code, RoomId: state.roomId, participantScores: null, logs: [] }, { "x-token": "x" })).status, 401);
    assert.strictEqual((await call("saveLog", { RoomCode: code, RoomId: state.roomId, participantScores: null, logs: [] }, { "x-access-token": token })).status, 401);
    // Bad bodies are reported in the envelope's statusCode, unlike the missing tokens above, which
    // give an HTTP 401. Here RoomId is text instead of a number; the next call has a number that
    // belongs to no room of this test.
    assert.strictEqual((await call("saveLog", { RoomCode: code, RoomId: "1" })).body.statusCode, 400);
    assert.strictEqual((await call("declareResult", { RoomCode: code, RoomId: 999, participantScores: [], logs: null })).body.statusCode, 400);
  });

  await t.test("the log is kept and the declaration after a lost reply ranks the players", async () => {
    const logs = [{ evName: "StartGame", roomId: state.roomId, evTimestamp: 1, data: null }];
    // A refused upload is answered but not kept; the next one is.
    await post(control + "/offlineRoom/refuse-save-log", {});
    const refused = await call("saveLog", { RoomCode: code, RoomId: state.roomId, participantScores: null, logs });
    assert.notStrictEqual(refused.body.statusCode, 200);
    // The log count is read from the server before the second upload. Later it could no longer be
    // told whether the refused upload had been stored too.
    assert.strictEqual((await json(`${control}/offlineRoom/rooms/${state.roomId}`)).body.logs.length, 0);
    const saved = await call("saveLog", { RoomCode: code, RoomId: state.roomId, participantScores: null, logs });
    assert.strictEqual(saved.body.statusCode, 200);
    await post(control + "/offlineRoom/fail-declarations", {});
    // Scores are keyed by the player's id within the room state, not by userId.
    const scores = [{ UserId: state.players[0].id, Score: 456 }, { UserId: state.players[1].id, Score: 0 }];
    // The reply is lost, so the request itself rejects and there is no envelope to inspect. The
    // client cannot know whether its result arrived and sends the same declaration again.
    await assert.rejects(call("declareResult", { RoomCode: code, RoomId: state.roomId, participantScores: scores, logs: null }));
    const declared = await call("declareResult", { RoomCode: code, RoomId: state.roomId, participantScores: scores, logs: null });
    assert.strictEqual(declared.body.statusCode, 200);
    assert.strictEqual(declared.body.data.state, 3);
    // Each row is state, rank, score and prize. Two stakes of 50 make 100, of which the winner
    // with 456 points gets 90 and the other player nothing.
    assert.deepStrictEqual(declared.body.data.players.map((p) => [p.state, p.rank, p.score, p.prize]), [[3, 1, 456, 90], [4, 2, 0, 0]]);
    const room = (await json(`${control}/offlineRoom/rooms/${state.roomId}`)).body;
    assert.strictEqual(room.declarations.length, 1);
    // Both declarations sent logs as null, so the logs found here can only come from the earlier
    // saveLog. The single entry above shows that the repeated declaration was not recorded twice.
    assert.deepStrictEqual(room.declarations[0].logs, logs);
    // A room whose result is declared can no longer be cancelled.
    assert.strictEqual((await call("cancel", { RoomCode: "", RoomId: state.roomId, participantScores: [], logs: [] })).body.statusCode, 400);
  });

  await t.test("a running room is cancelled", async () => {
    const other = await emitAck(demo, "createRoom", { amount: 20, noOfPlayer: 2, isOffline: true });
    // This room is started without the bot-join call used for the first one.
    const s = (await emitAck(demo, "startOfflineGame", { roomCode: other.data.roomCode })).data;
    const cancelled = await call("cancel", { RoomCode: "", RoomId: s.roomId, participantScores: [], logs: [] });
    assert.strictEqual(cancelled.body.statusCode, 200);
    // Checks the stored status as well, since the reply alone would not prove that the room
    // changed.
    assert.strictEqual((await json(`${control}/offlineRoom/rooms/${s.roomId}`)).body.status, "cancelled");
  });
});
