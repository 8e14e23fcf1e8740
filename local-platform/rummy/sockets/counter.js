"use strict";
// The Rummy counter socket, the listing's socket_url (the Rummy server's address, Socket.IO's default path):
// "contestCounter" and "joinCounter" answer the joined counts of every contest of the game ({contestId:
// templateid, playerJoined}); the counts rise as bots join each open joining window (and with every
// subscriber of the slot) and start again at each new slot; every change is pushed as "contestCounter".
const contests = require("../lib/contests");

const SERVICE = contests.SERVICE;
const PATH = "/socket.io/";

function section(ctx) {
  const c = (ctx.state[SERVICE].counter ??= {});
  c.options = { botJoinMs: 2000, botsOff: false, ...(c.options ?? {}) };
  c.last ??= "";
  return c;
}

// Bots seen in a window so far: one every botJoinMs since it opened, at most three tables' worth.
function countOf(ctx, contest, now) {
  const slot = contests.slotOf(contest, now);
  if (slot.index < 0) return 0;
  const o = section(ctx).options;
  const since = Math.min(now, slot.closes) - slot.opens;
  const bots = o.botsOff ? 0 : Math.min(Math.floor(since / o.botJoinMs), 3 * (contest.noofplayers || 2));
  const subs = Object.values(ctx.state[SERVICE].joining?.subs ?? {}).filter((s) => s.templateid === contest.templateid && s.timeSlot === slot.opens && !s.done);
  return bots + subs.length;
}

function rows(ctx) {
  const now = ctx.now();
  return contests.all(ctx).map((c) => ({ contestId: c.templateid, playerJoined: countOf(ctx, c, now) }));
}

function envelope(ctx, data, extra = {}) {
  return ctx.envelopes.subContest(data, { gameId: contests.GAME_ID, now: ctx.now(), ...extra });
}

function counts(payload, socket, ctx) {
  if (!payload || payload.gameId !== contests.GAME_ID) return envelope(ctx, null, { statusCode: 400, error: "give gameId 4" });
  if (payload.gameMode !== undefined && !Number.isInteger(payload.gameMode)) return envelope(ctx, null, { statusCode: 400, error: "gameMode is a number" });
  return envelope(ctx, rows(ctx));
}

function start(ctx) {
  const tick = () => {
    const c = section(ctx);
    const now = rows(ctx);
    const mark = JSON.stringify(now);
    if (mark !== c.last) {
      c.last = mark;
      ctx.push({ service: SERVICE, path: PATH }, "contestCounter", envelope(ctx, now));
    }
    ctx.setTimeout(SERVICE, tick, section(ctx).options.botJoinMs);
  };
  ctx.setTimeout(SERVICE, tick, section(ctx).options.botJoinMs);
}

module.exports = {
  path: PATH,
  events: { contestCounter: counts, joinCounter: counts },
  start,
  PATH, section, rows, envelope,
};
