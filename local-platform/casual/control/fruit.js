"use strict";
// Test controls of the fruit-slicing boards, under /casual: the game time of new and running boards, the
// bot's scores, the wheel offer of the result.
const api = require("../api");
const { bad, board } = require("../lib/control");
const fruit = require("../lib/fruitBoards");

module.exports = [
  // {gameTime?, preStartMs?, botEveryMs?}: what the next subscribed fruit boards use.
  {
    method: "POST", path: "/fruit/settings",
    handler: (r, ctx) => {
      const f = fruit.settings(ctx);
      for (const key of ["gameTime", "preStartMs", "botEveryMs"]) {
        if (r.body?.[key] === undefined) continue;
        if (!Number.isInteger(r.body[key]) || r.body[key] < 0) throw bad(`${key} is a whole number of ms`);
        f[key] = r.body[key];
      }
      ctx.changed();
      return f;
    },
  },
  // The last board opened for a player (the one a subscription made).
  {
    method: "GET", path: "/fruit/boards/latest",
    handler: (r, ctx) => {
      const boards = Object.values(api.section(ctx).boards).filter((b) => b.gameId === 2 && (!r.query.userId || b.players.some((p) => p.userId === r.query.userId) || b.reserved.some((p) => p.userId === r.query.userId)));
      const b = boards[boards.length - 1];
      if (!b) throw Object.assign(new Error("no fruit board"), { status: 404 });
      return { ...api.wire(ctx, b), received: b.received };
    },
  },
  // {remainingMs}: the running board's clock set to end that much later.
  {
    method: "POST", path: "/boards/:boardId/game-time",
    handler: (r, ctx) => {
      const b = board(ctx, r);
      if (b.state !== api.STATE.RUNNING) throw bad("the board is not running");
      if (!Number.isInteger(r.body?.remainingMs) || r.body.remainingMs < 0) throw bad("remainingMs is a whole number");
      b.startedAt = ctx.now() + r.body.remainingMs - b.gameTime;
      b.clock = (b.clock ?? 0) + 1;
      api.arm(ctx, b);
      ctx.changed();
      return { ok: true };
    },
  },
  // {scores: [..], everyMs?} plays those scores one per period, then nothing; {stop: true} silences the bot;
  // {leave: true} makes it leave the match as a person's "exitGame" does.
  {
    method: "POST", path: "/boards/:boardId/bot",
    handler: (r, ctx) => {
      const b = board(ctx, r);
      if (r.body?.leave) {
        const bot = b.players.find((p) => p.bot);
        if (!bot || b.state !== api.STATE.RUNNING) throw bad("no running bot");
        api.leave(ctx, b, bot);
      } else if (r.body?.stop) b.botScript = { stopped: true };
      else if (Array.isArray(r.body?.scores) && r.body.scores.every(Number.isInteger)) {
        const idle = !b.scoringBot && !b.botScript;
        b.botScript = { scores: [...r.body.scores], everyMs: r.body.everyMs };
        if (idle) fruit.startBot(ctx, b);
      }
      else throw bad("give {scores: [whole numbers], everyMs?} or {stop: true}");
      ctx.changed();
      return { ok: true };
    },
  },
  // {userId, offer?}: that player's final state carries a wheel offer.
  {
    method: "POST", path: "/boards/:boardId/spin-wheel",
    handler: (r, ctx) => {
      const b = board(ctx, r);
      if (typeof r.body?.userId !== "string") throw bad("give the userId");
      (b.spinOffers ??= {})[r.body.userId] = r.body.offer ?? { spinWheelType: 1, spinWheelId: `wheel-${b.boardId}` };
      ctx.changed();
      return { ok: true };
    },
  },
];
