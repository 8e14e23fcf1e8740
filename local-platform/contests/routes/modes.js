"use strict";
// Mode selection's REST routes: the free and coin contests of a game, and the subscription to one of them.
// The path family follows the game ("/api/ludo/…" 1, "/api/casual/…" 2 and 3, "/api/sl/…" 5). A
// subscription takes a coin contest's fee from the player's balance and opens a board on the game's server
// (Snake and Ladder's for game id 5, else Ludo's) with the player's seat reserved (bots fill the other after a few seconds); asked again while that
// board still waits, it answers the same board and takes nothing more.
const rules = require("../lib/modesRules");
const ludo = require("../../ludo/api");
const fruit = require("../../casual/lib/fruitBoards");
const knife = require("../../casual/lib/knifeBoards");
const snakes = require("../../snakes/api");

// Snake and Ladder routed to its first version is played on the Ludo game server.
const serverFor = (gameId, s) => (gameId === 5 && !rules.snakesFirstVersion(s) ? snakes : ludo);

const OK = 200;
const REFUSED = 10;

async function faulted(ctx, route, game, now) {
  const fault = rules.takeFault(ctx, route, game);
  if (!fault) return null;
  if (fault.delayMs) await ctx.delay(fault.delayMs);
  if (fault.kind === "http") return ctx.reply(fault.status ?? 500, { error: "request failed" });
  if (fault.kind === "code") return ctx.envelopes.baseResponse(null, { statusCode: fault.status, error: fault.error ?? null, now });
  return null; // a delay alone
}

function listRoute(family) {
  return {
    method: "GET", path: `/api/${family}/contest/getContest`,
    handler: async (req, ctx) => {
      const now = ctx.now();
      const game = rules.gameOf(family, req.query.gameId);
      if (game === null) return ctx.reply(400, ctx.envelopes.baseResponse(null, { statusCode: 400, error: "unknown game", now }));
      const fault = await faulted(ctx, "list", game, now);
      if (fault) return fault;
      const lists = rules.section(ctx).lists[String(game)] ?? {};
      return ctx.envelopes.baseResponse(
        { freeMode: lists.freeMode ?? [], coinMode: lists.coinMode ?? [], balance: rules.balanceText(req.player) },
        { now: ctx.now() });
    },
  };
}

function validBody(body) {
  return body && typeof body === "object" && !Array.isArray(body)
    && Object.keys(body).sort().join(",") === "contestId,gameId"
    && Number.isInteger(body.contestId) && Number.isInteger(body.gameId);
}

function waitingBoard(ctx, gameId, boardId) {
  if (fruit.isFruitBoard(ctx, boardId) || knife.isKnifeBoard(ctx, boardId)) return fruit.waiting(ctx, boardId);
  try {
    return serverFor(gameId, rules.section(ctx)).serverOf(ctx).board(boardId).state === 1;
  } catch {
    return false;
  }
}

function subscribeRoute(family) {
  return {
    method: "POST", path: `/api/${family}/contest/subscribe`,
    handler: async (req, ctx) => {
      const now = ctx.now();
      const refuse = (statusCode, error) => ctx.envelopes.baseResponse(null, { statusCode, error, now });
      if (!validBody(req.body)) return ctx.reply(400, refuse(400, "give exactly {contestId, gameId} as whole numbers"));
      const { contestId, gameId } = req.body;
      const fault = await faulted(ctx, "subscribe", gameId, now);
      if (fault) return fault;
      const found = rules.findContest(ctx, gameId, contestId);
      if (!found) return refuse(REFUSED, "This contest is no longer available");

      const s = rules.section(ctx);
      const player = req.player;
      const key = `${player.id}:${gameId}:${contestId}`;
      const earlier = s.subscriptions[key];
      let reply;
      if (earlier && waitingBoard(ctx, gameId, earlier.gameId)) {
        reply = earlier;
      } else {
        const fee = found.free ? 0 : found.contest.ja;
        if (Number(player.balance ?? 0) < fee) return refuse(REFUSED, `Not enough coins: this contest needs ${fee} coins`);
        player.balance = Number(player.balance ?? 0) - fee;
        const { gameServerTimeoutIn, holdStart, firstVersion, ...boardOptions } = s.board;
        // Fruit slicing and knife hit play on the casual game server.
        const casual = { 2: fruit, 3: knife }[gameId];
        const opened = casual ? casual.openForSubscription(ctx, player, found, fee) : serverFor(gameId, s).openBoard(ctx, {
          capacity: 2,
          seats: [{ userId: player.id, name: player.name, imgUrl: player.img || "" }],
          contestType: found.free ? 1 : 2,
          ja: fee,
          wa: found.contest.wa,
          waitMs: gameServerTimeoutIn,
          ...boardOptions,
          // Held: nobody fills the seat, the board waits until its time-out.
          ...(holdStart ? { botFillMs: null } : {}),
          ...(gameId === 5 && rules.snakesFirstVersion(s) ? { firstVersion: true } : {}),
        });
        reply = { gameId: opened.boardId, serverIp: opened.serverIp, gameServerTimeoutIn, isPrivate: false, wa: found.contest.wa };
        s.subscriptions[key] = reply;
        ctx.changed();
      }
      return ctx.envelopes.baseResponse(reply, { statusCode: OK, now: ctx.now() });
    },
  };
}

module.exports = ["ludo", "casual", "sl"].flatMap((family) => [listRoute(family), subscribeRoute(family)]);
