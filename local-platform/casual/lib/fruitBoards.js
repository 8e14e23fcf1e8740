"use strict";
// The fruit-slicing (game id 2) board that a mode-selection subscription opens on the casual game server:
// one person against a bot that scores at a fruit-like pace (mostly single cuts, combo squares, a rare -5),
// each event broadcast with the bot's `playedBy` like a person's. The bot can be scripted or stopped, and
// the game time of new boards is a setting (controls in ../control/fruit.js).
const api = require("../api");

function settings(ctx) {
  const s = api.section(ctx);
  s.fruit ??= { gameTime: 60000, preStartMs: 1500, botEveryMs: 1500 };
  return s.fruit;
}

function isFruitBoard(ctx, boardId) {
  const b = api.section(ctx).boards[boardId];
  return Boolean(b && b.gameId === 2);
}

function waiting(ctx, boardId) {
  return api.section(ctx).boards[boardId]?.state === api.STATE.WAITING;
}

function openForSubscription(ctx, player, found, fee) {
  const f = settings(ctx);
  const opened = api.openBoard(ctx, {
    gameId: 2, seats: [{ userId: player.id, name: player.name }], bots: 1, gameTime: f.gameTime, preStartMs: f.preStartMs,
    ja: fee, wa: found.contest.wa, contestType: found.free ? 1 : 2,
  });
  // Only a subscribed board's bot plays; boards the control API opens stay quiet unless scripted.
  api.section(ctx).boards[opened.boardId].scoringBot = true;
  return opened;
}

// The bot's next score: a lone cut mostly, now and then a combo (its square), rarely a bomb.
function naturalScore(b) {
  b.botDraw = ((b.botDraw ?? 7) * 1103515245 + 12345) % 2147483648;
  const r = b.botDraw % 100;
  if (r < 6) return -5;
  if (r < 60) return 1;
  if (r < 85) return 4;
  return 9;
}

function botTick(ctx, boardId) {
  const b = api.section(ctx).boards[boardId];
  if (!b || b.state !== api.STATE.RUNNING || b.gameId !== 2) return;
  const bot = b.players.find((p) => p.bot);
  const script = b.botScript;
  if (!bot || script?.stopped || (!b.scoringBot && !script)) return;
  const score = script?.scores?.length ? script.scores.shift() : script?.scores ? null : naturalScore(b);
  if (score != null) {
    b.botEvents = (b.botEvents ?? 0) + 1;
    api.scoreEvent(ctx, b, bot, score, b.botEvents);
  }
  ctx.setTimeout(api.SERVICE, () => botTick(ctx, boardId), script?.everyMs ?? settings(ctx).botEveryMs);
  ctx.changed();
}

/** Starts (or resumes after a restart) the bot of a running fruit board. */
function startBot(ctx, b) {
  if (b.gameId !== 2 || b.state !== api.STATE.RUNNING || (!b.scoringBot && !b.botScript)) return;
  ctx.setTimeout(api.SERVICE, () => botTick(ctx, b.boardId), b.botScript?.everyMs ?? settings(ctx).botEveryMs);
}

module.exports = { settings, isFruitBoard, waiting, openForSubscription, startBot };
