"use strict";
/**
 * Plays a league of three rounds for one user over two sockets, one for the subscription and one
 * for the boards. The subscription gives the first board id, and each round's sync reply gives the
 * id for the next pass of the loop, so no round can be skipped. The round flags are gathered on
 * the way and compared together after the loop.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, json, connect, emitAck, next } = require("../../test/helpers");

const PATH = "/v1/game/socket.io/";

test("a league of several rounds: each board a round of a multi-round contest, the winner's next round opened at once", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const token = lp.ctx.sessions.issue("u1001", "free");
  const joining = await connect(lp.ready.services.contests, { path: PATH, query: { token } });
  t.after(() => joining.close());
  const game = await connect(lp.ready.services.ludo, { path: PATH, query: { token } });
  t.after(() => game.close());
  const boardOf = async (id) => (await json(`${lp.ready.control}/ludo/boards/${id}`)).body;

  const sub = await emitAck(joining, "subToTournament", { contestId: "lv2-knockout", clientAppVersion: 7, fcm: "" });
  assert.strictEqual(sub.statusCode, 200);
  assert.strictEqual(sub.data.noOfRounds, 3);
  const seen = [];
  let boardId = sub.data.gameId;
  for (let round = 1; round <= 3; round++) {
    const joined = await emitAck(game, "joinGame", { gameId: boardId, gameServerTimeoutIn: 45000 });
    assert.strictEqual(joined.statusCode, 200);
    const [started] = await next(game, "startGame", 10000);
    const s = started.data;
    seen.push([s.isMegaContest, s.round, s.isFinalRound, s.isTournament]);
    // The bot leaves: the player wins the round, and the next round is there when the player asks.
    const bot = s.players.find((p) => p.userId !== "u1001");
    await post(`${lp.ready.control}/ludo/boards/${boardId}/leave`, { userId: bot.userId });
    assert.strictEqual((await boardOf(boardId)).state, 3);
    // The request names the round just won. Sending 1 returns round 2 with a new board, sending 2
    // returns round 3, and sending 3 stays at 3 because no round follows.
    const sync = await emitAck(game, "tournamentSync", { tournamentId: s.tournamentId, currentRound: round });
    if (round < 3) {
      assert.strictEqual(sync.data.currentRound, round + 1);
      assert.notStrictEqual(sync.data.gameId, boardId);
      boardId = sync.data.gameId;
    } else {
      assert.strictEqual(sync.data.currentRound, 3);
    }
  }
  // Each row holds the mega, round, final and tournament flags in that order; the final flag may
  // be true in round 3 alone.
  assert.deepStrictEqual(seen, [[true, 1, false, true], [true, 2, false, true], [true, 3, true, true]]);
  // The entry reaches the leaderboard once, after its last round.
  await new Promise((r) => setTimeout(r, 700));
  // Three boards leave one entry, not three: its round has moved on to 3 and it is marked as
  // recorded.
  const entries = (await json(lp.ready.control + "/contests/leagues")).body.entries.u1001;
  assert.deepStrictEqual(entries.map((e) => [e.round, e.recorded]), [[3, true]]);
});
