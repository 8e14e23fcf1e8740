"use strict";
/**
 * Checks leagues over HTTP, over the joining and game sockets, and over the counter socket. The
 * first test follows a player from the list through a paid subscription to a running match; the
 * second covers leaderboards and pushed counts on a platform of its own. Control posts change
 * league times, force answers and trigger pushes. Within each test the steps share state, so the
 * entry counts and balances expected later depend on which subscriptions were accepted before.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next } = require("../../test/helpers");

const PATH = "/v1/game/socket.io/";
const HOUR = 3600 * 1000;

test("league scene road: list, prize rows, subscription with its faults, rejoin push", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests/leagues";
  const token = lp.ctx.sessions.issue("u1001", "free");
  const headers = { "x-access-token": token };
  // The default path serves both the joining service and the Ludo service, so callers give only
  // the service name.
  const socketOf = async (service, p = PATH) => {
    const s = await connect(lp.ready.services[service], { path: p, query: { token } });
    t.after(() => s.close());
    return s;
  };

  await t.test("the list carries every phase, relative times resolved, no game id needed", async () => {
    const r = await json(base + "/api/tournament", { headers });
    assert.strictEqual(r.body.statusCode, 200);
    // The reply's own timestamp is the reference for the phases, which keeps the comparisons on
    // the server's clock.
    const now = r.body.timestamp;
    const byId = Object.fromEntries(r.body.data.tournamentV2.map((l) => [l.cid, l]));
    // The four leagues cover the phases in turn: entry open, not yet open, ended but awaiting
    // results, and results out.
    assert.ok(byId["lv2-mega"].joinTime < now && now < byId["lv2-mega"].endTime);
    assert.ok(byId["lv2-weekend"].joinTime > now);
    assert.ok(byId["lv2-results"].endTime < now && now < byId["lv2-results"].resultTime);
    assert.ok(byId["lv2-past"].resultTime < now);
    assert.strictEqual(byId["lv2-full"].total_joined, byId["lv2-full"].MaxUsers);
    // The `relative` marker must be gone from the reply, since the times are already turned into
    // absolute ones.
    assert.strictEqual(byId["lv2-mega"].relative, undefined);
    assert.strictEqual(r.body.data.categorisation.length, 2);
  });

  await t.test("prize rows of a league; an unknown league is refused", async () => {
    const r = await json(base + "/api/tournament/prizeBreakUp?contestId=lv2-mega", { headers });
    assert.strictEqual(r.body.data.contest.cid, "lv2-mega");
    assert.strictEqual(r.body.data.breakup.length, 4);
    const bad = await json(base + "/api/tournament/prizeBreakUp?contestId=nope", { headers });
    // The refusal is read from the envelope's `statusCode`, not from the HTTP status.
    assert.strictEqual(bad.body.statusCode, 400);
  });

  const joining = await socketOf("contests");
  const sub = (cid) => emitAck(joining, "subToTournament", { contestId: cid, clientAppVersion: 7, fcm: "push-token" });

  await t.test("closed, full and forced answers", async () => {
    // Both refusals give 400, one because entry has not opened and the other because the joined
    // count has reached `MaxUsers`.
    assert.strictEqual((await sub("lv2-weekend")).statusCode, 400);
    assert.strictEqual((await sub("lv2-full")).statusCode, 400);
    // A forced answer serves one subscription. The second post is needed because the first was
    // used up by the call before it.
    await post(control + "/subscribe-answer", { status: 8 });
    assert.strictEqual((await sub("lv2-mega")).statusCode, 8);
    await post(control + "/subscribe-answer", { status: 409, error: "busy" });
    const other = await sub("lv2-mega");
    assert.deepStrictEqual([other.statusCode, other.error], [409, "busy"]);
  });

  await t.test("an accepted subscription names a Ludo board and takes an entry", async () => {
    const r = await sub("lv2-mega");
    assert.strictEqual(r.statusCode, 200);
    assert.strictEqual(r.data.serverIp, lp.ready.services.ludo);
    assert.ok(r.data.gameId);
    const state = (await json(control)).body;
    // A single entry shows that the forced answers 8 and 409 above, sent for this same league,
    // took none.
    assert.strictEqual(state.entries.u1001.length, 1);
    assert.strictEqual(state.tournamentV2.find((l) => l.cid === "lv2-mega").total_joined, 38);
    // The fee of 10 came out of the deposits (79.5 seeded).
    assert.strictEqual((await json(lp.ready.control + "/wallet/balance")).body.deoposited, 69.5);

    const game = await socketOf("ludo");
    const joined = await emitAck(game, "joinGame", { gameId: r.data.gameId, gameServerTimeoutIn: 45000 });
    assert.strictEqual(joined.statusCode, 200);
    assert.strictEqual(joined.data.isTournament, true);
    // The match must have started before the socket closes; otherwise there would be no running
    // state to push on the way back.
    await next(game, "startGame", 10000);
    game.close();
    // Back on the game server while the match runs: its state comes without a request.
    const again = await socketOf("ludo");
    const [pushed] = await next(again, "startGame", 3000);
    assert.strictEqual(pushed.data._id, r.data.gameId);
  });

  await t.test("controls: times, no opponent", async () => {
    // The times are offsets from now: entry opened an hour ago and closes in an hour. The league
    // that was refused earlier as not yet open therefore accepts the subscription.
    await post(control + "/times", { cid: "lv2-weekend", joinTime: -HOUR, endTime: HOUR });
    assert.strictEqual((await sub("lv2-weekend")).statusCode, 200);
    // Listening begins before the post, because the push may arrive while the post is still being
    // answered.
    const pushed = next(joining, "noOpponentFound", 2000);
    const sent = await post(control + "/no-opponent", { userId: "u1001", cid: "lv2-weekend" });
    // One delivery is expected, as the player holds one joining socket.
    assert.strictEqual(sent.body.sent, 1);
    await pushed;
  });
});

test("league counter events: leaderboard per player, count and leaderboard pushes", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control + "/contests/leagues";
  const token = lp.ctx.sessions.issue("u1001", "free");
  // The counter events live on the same service as the joining socket but under another path, and
  // the session token ties the socket to a player.
  const counter = await connect(lp.ready.services.contests, { path: "/socket.io/", query: { token } });
  t.after(() => counter.close());
  // One row carries the session player's id, and that is what makes `isUserJoined` true and marks
  // rank 2 as the player's own. The score of 90 takes rank 1 and 40 takes rank 2.
  await post(control + "/leaderboard", { cid: "lv2-mega", rows: [
    { playerId: "bot-1", name: "A very long player name", entryNo: 1, score: 90 },
    { playerId: "u1001", name: "Demo", entryNo: 2, score: 40 },
  ] });
  const board = await emitAck(counter, "getLeaderBoard", { contestId: "lv2-mega" });
  assert.strictEqual(board.statusCode, 200);
  assert.strictEqual(board.data.isUserJoined, true);
  assert.deepStrictEqual(board.data.leaderboard.map((e) => [e.rank, e.isMyRank]), [[1, false], [2, true]]);
  assert.strictEqual(board.data.contest.cid, "lv2-mega");
  assert.strictEqual((await emitAck(counter, "getLeaderBoard", { contestId: "nope" })).statusCode, 400);

  const pushed = next(counter, "updateLeaderBoard", 2000);
  await post(control + "/update-leaderboard", { cid: "lv2-mega" });
  assert.deepStrictEqual((await pushed)[0], { tournamentId: "lv2-mega" });

  const joining = await connect(lp.ready.services.contests, { path: PATH, query: { token } });
  t.after(() => joining.close());
  // The wait is set up before the subscription, since accepting the subscription is what causes
  // the push.
  const count = next(counter, "tournamentCounter", 2000);
  assert.strictEqual((await emitAck(joining, "subToTournament", { contestId: "lv2-mega-free", clientAppVersion: 7, fcm: "" })).statusCode, 200);
  const [counts] = await count;
  // The push lists just the league whose count changed, though the joining itself happened on the
  // other socket.
  assert.deepStrictEqual(counts.data, [{ contestId: "lv2-mega-free", playerJoined: 38 }]);
});
