"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, connect, emitAck, demoToken } = require("../../test/helpers");

// The subtests share one running platform and are awaited in order, so what one leaves behind (the
// balance of u1001, waiting boards, lists and faults set through control) is there for the next. A
// subtest that needs a known start sets the balance itself or calls reset first.
test("contest server: mode selection lists and subscriptions", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.contests;
  const control = lp.ready.control + "/contests";
  const tkn = await demoToken(lp.ready);
  // The x-token value is arbitrary text and the calls below still succeed with it, so on these
  // routes the session is found through x-access-token.
  const headers = { "x-access-token": tkn, "x-token": "second" };
  const list = (family, game) => json(`${base}/api/${family}/contest/getContest?gameId=${game}`, { headers });
  const subscribe = (family, body) => post(`${base}/api/${family}/contest/subscribe`, body, headers);
  // Reads the live player record in this same process at each call, without going through HTTP. A
  // value needed for a later comparison must therefore be stored before the request that changes
  // it.
  const balance = () => lp.ctx.state.players.u1001.balance;
  const reset = () => post(control + "/modes/reset", {});

  await t.test("both routes of every family need a session; a game of another family is refused", async () => {
    // The two calls fail in different ways: the list request sends no headers at all, while the
    // subscription sends a token that was never issued. Both must end in HTTP 401.
    for (const family of ["ludo", "casual", "sl"]) {
      assert.strictEqual((await json(`${base}/api/${family}/contest/getContest?gameId=1`)).status, 401);
      assert.strictEqual((await post(`${base}/api/${family}/contest/subscribe`, { contestId: 1, gameId: 1 }, { "x-access-token": "nope" })).status, 401);
    }
    // These requests carry a valid session, so the 400 comes from the pairing of family and game.
    // Game 2, for example, is listed under casual in the next subtest and must not be served by
    // the ludo route.
    for (const [family, game] of [["ludo", 2], ["casual", 1], ["casual", 5], ["sl", 3]]) assert.strictEqual((await list(family, game)).status, 400);
  });

  await t.test("each game lists one free and several coin contests of its own id, the balance as decimal text", async () => {
    for (const [family, game] of [["ludo", 1], ["casual", 2], ["casual", 3], ["sl", 5]]) {
      const r = await list(family, game);
      assert.strictEqual(r.status, 200);
      // The comparison is of arrays, so the order of the envelope's keys is checked as well as
      // their names.
      assert.deepStrictEqual(Object.keys(r.body), ["data", "error", "statusCode", "timestamp"]);
      assert.strictEqual(r.body.statusCode, 200);
      assert.ok(Math.abs(r.body.timestamp - Date.now()) < 5000);
      const d = r.body.data;
      assert.strictEqual(d.freeMode.length, 1);
      assert.ok(d.coinMode.length >= 3);
      assert.ok([...d.freeMode, ...d.coinMode].every((m) => m.gameId === game && Number.isInteger(m.cid)));
      // A set drops duplicates, so equal sizes mean that no two coin contests share a ja value.
      // With 10, 20, 20 the set would hold 2 values against a list of 3.
      assert.deepStrictEqual(new Set(d.coinMode.map((m) => m.ja)).size, d.coinMode.length);
      assert.strictEqual(d.balance, String(balance()));
    }
    // A fractional balance shows that the text is not rounded: 49.5 must arrive as "49.5". It is
    // written straight into the state, and the 500 set afterwards leaves enough for the paid
    // subscription that follows.
    lp.ctx.state.players.u1001.balance = 49.5;
    assert.strictEqual((await list("ludo", 1)).body.data.balance, "49.5");
    lp.ctx.state.players.u1001.balance = 500;
  });

  await t.test("a coin subscription takes the fee and opens a board the game socket joins", async () => {
    // Taken before the subscription, because balance() would afterwards already return the reduced
    // amount.
    const before = balance();
    const coin = (await list("ludo", 1)).body.data.coinMode[1];
    const r = await subscribe("ludo", { contestId: coin.cid, gameId: 1 });
    assert.strictEqual(r.body.statusCode, 200);
    const d = r.body.data;
    assert.deepStrictEqual(Object.keys(d), ["gameId", "serverIp", "gameServerTimeoutIn", "isPrivate", "wa"]);
    assert.strictEqual(d.wa, coin.wa);
    assert.strictEqual(d.serverIp, lp.ready.services.ludo);
    assert.strictEqual(balance(), before - coin.ja);

    // Asked again while the board waits: the same board, nothing more taken.
    const again = await subscribe("ludo", { contestId: coin.cid, gameId: 1 });
    assert.strictEqual(again.body.data.gameId, d.gameId);
    assert.strictEqual(balance(), before - coin.ja);

    // The socket goes to the address the subscription returned and uses the same token, so this
    // also proves that the board opened over HTTP is known to the game server.
    const socket = await connect(d.serverIp, { path: "/v1/game/socket.io/", query: { token: tkn } });
    // The subtest callback takes no context of its own, so t is the outer test here: the socket
    // stays open through the later subtests and closes when the whole test ends.
    t.after(() => socket.close());
    const ack = await emitAck(socket, "joinGame", { gameId: d.gameId, gameServerTimeoutIn: d.gameServerTimeoutIn });
    assert.strictEqual(ack.statusCode, 200);
    assert.strictEqual(ack.data.contestType, 2);
    assert.strictEqual(ack.data.ja, coin.ja);
  });

  await t.test("a free subscription takes nothing; an unknown contest and a short balance answer 10 with a text", async () => {
    await reset();
    const free = (await list("casual", 2)).body.data.freeMode[0];
    // 30 is low enough for a dearer contest to be refused and high enough to show that the free
    // one leaves it untouched.
    lp.ctx.state.players.u1001.balance = 30;
    const r = await subscribe("casual", { contestId: free.cid, gameId: 2 });
    assert.strictEqual(r.body.statusCode, 200);
    assert.strictEqual(balance(), 30);
    // At least one listed coin contest must have ja above 30. If none had, find would give
    // undefined and reading its cid would throw before the refusal is tested.
    const dear = (await list("casual", 2)).body.data.coinMode.find((m) => m.ja > 30);
    const short = await subscribe("casual", { contestId: dear.cid, gameId: 2 });
    // The refusal is read from the envelope's statusCode, not the HTTP status, and the balance
    // must still be 30 afterwards, so nothing was taken in part.
    assert.strictEqual(short.body.statusCode, 10);
    assert.match(short.body.error, /coins/);
    assert.strictEqual(balance(), 30);
    assert.strictEqual((await subscribe("casual", { contestId: 99999, gameId: 2 })).body.statusCode, 10);
    lp.ctx.state.players.u1001.balance = 500;
  });

  await t.test("the body must be exactly {contestId, gameId} as whole numbers", async () => {
    // One body for each way to break the shape: a number sent as text, a missing gameId, an extra
    // key, and an array instead of an object. The serialised body is the assertion message, so a
    // failure names its case.
    for (const body of [{ contestId: "1", gameId: 1 }, { contestId: 101 }, { contestId: 101, gameId: 1, extra: 1 }, [1, 2]])
      assert.strictEqual((await subscribe("ludo", body)).status, 400, JSON.stringify(body));
  });

  await t.test("control: lists set, envelope codes, HTTP failures and delays, each taken once", async () => {
    // The contest is posted without a gameId of its own. It is read back with gameId 5, so the
    // server fills it in from the list's game.
    await post(control + "/modes/lists", { gameId: 5, freeMode: [], coinMode: [{ cid: 7, ja: 10, wa: 18 }] });
    const d = (await list("sl", 5)).body.data;
    assert.deepStrictEqual(d.freeMode, []);
    assert.deepStrictEqual(d.coinMode, [{ gameId: 5, cid: 7, ja: 10, wa: 18 }]);

    // The fault is used up by the first list request, which answers 8, and the second is back to
    // 200. Each later fault is likewise set just before the one call meant to meet it.
    await post(control + "/modes/faults", { route: "list", kind: "code", status: 8 });
    assert.strictEqual((await list("sl", 5)).body.statusCode, 8);
    assert.strictEqual((await list("sl", 5)).body.statusCode, 200);
    // Kind "http" changes the HTTP status itself, whereas kind "code" leaves its number in the
    // envelope. That is why this case checks status and the next one checks body.statusCode.
    await post(control + "/modes/faults", { route: "subscribe", kind: "http", status: 503, gameId: 5 });
    assert.strictEqual((await subscribe("sl", { contestId: 7, gameId: 5 })).status, 503);
    await post(control + "/modes/faults", { route: "subscribe", kind: "code", status: 10, error: "Refused here" });
    const refused = await subscribe("sl", { contestId: 7, gameId: 5 });
    assert.deepStrictEqual([refused.body.statusCode, refused.body.error], [10, "Refused here"]);
    await post(control + "/modes/faults", { route: "list", kind: "delay", delayMs: 300 });
    const started = Date.now();
    assert.strictEqual((await list("sl", 5)).body.statusCode, 200);
    // The 10 ms of slack below the 300 ms delay absorbs the rounding between timers and the
    // millisecond clock.
    assert.ok(Date.now() - started >= 290);
    assert.strictEqual((await post(control + "/modes/faults", { route: "nope", kind: "http", status: 1 })).status, 400);
    await reset();
  });

  await t.test("a held board is not filled by bots", async () => {
    // Must be set before the subscription that opens the board. The fill time of 50 ms is kept far
    // below the 200 ms wait further down, so bots would have had time to sit down if the hold did
    // not work.
    await post(control + "/modes/board", { holdStart: true, botFillMs: 50 });
    const coin = (await list("ludo", 1)).body.data.coinMode[0];
    const d = (await subscribe("ludo", { contestId: coin.cid, gameId: 1 })).body.data;
    const socket = await connect(d.serverIp, { path: "/v1/game/socket.io/", query: { token: tkn } });
    t.after(() => socket.close());
    await emitAck(socket, "joinGame", { gameId: d.gameId, gameServerTimeoutIn: d.gameServerTimeoutIn });
    await new Promise((r) => setTimeout(r, 200));
    // The board is read through the control API, which shows the server's own view of it: still
    // state 1, with the one player who joined.
    const board = (await json(`${lp.ready.control}/ludo/boards/${d.gameId}`)).body;
    assert.strictEqual(board.state, 1);
    assert.strictEqual(board.players.length, 1);
    await reset();
  });
});
