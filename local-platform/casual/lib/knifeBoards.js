"use strict";
// The knife-hit (game id 3) board that a mode-selection subscription opens on the casual game server: one
// person against a bot scoring at a knife-like pace (landings +1, +5 for each cleared target, a rare -2 for
// a knife strike and +2 for an apple), each event broadcast with the bot's `playedBy` like a person's.
// Scripting, stopping and the wheel offer use the casual board controls (../control/boards.js, fruit.js).
const api = require("../api");

const GAME_ID = 3;
const KNIVES_PER_TARGET = 5;

function settings(ctx) {
  const s = api.section(ctx);
  s.knife ??= { gameTime: 60000, preStartMs: 1500, botEveryMs: 1200 };
  return s.knife;
}

function isKnifeBoard(ctx, boardId) {
  const b = api.section(ctx).boards[boardId];
  return Boolean(b && b.gameId === GAME_ID);
}

function openForSubscription(ctx, player, found, fee) {
  const k = settings(ctx);
  const opened = api.openBoard(ctx, {
    gameId: GAME_ID, seats: [{ userId: player.id, name: player.name }], bots: 1, gameTime: k.gameTime, preStartMs: k.preStartMs,
    ja: fee, wa: found.contest.wa, contestType: found.free ? 1 : 2,
  });
  api.section(ctx).boards[opened.boardId].scoringBot = true;
  return opened;
}

// The bot's next score: landings, +5 after every fifth, now and then a strike or an apple.
function naturalScore(b) {
  b.botDraw = ((b.botDraw ?? 11) * 1103515245 + 12345) % 2147483648;
  const r = b.botDraw % 100;
  if (b.botLanded >= KNIVES_PER_TARGET) { b.botLanded = 0; return 5; }
  if (r < 5) return -2;
  if (r < 12) return 2;
  b.botLanded = (b.botLanded ?? 0) + 1;
  return 1;
}

function botTick(ctx, boardId) {
  const b = api.section(ctx).boards[boardId];
  if (!b || b.state !== api.STATE.RUNNING || b.gameId !== GAME_ID) return;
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

/** Starts (or resumes after a restart) the bot of a running knife board. */
function startBot(ctx, b) {
  if (b.gameId !== GAME_ID || b.state !== api.STATE.RUNNING || (!b.scoringBot && !b.botScript)) return;
  ctx.setTimeout(api.SERVICE, () => botTick(ctx, b.boardId), b.botScript?.everyMs ?? settings(ctx).botEveryMs);
}

module.exports = { GAME_ID, settings, isKnifeBoard, openForSubscription, startBot, naturalScore };
