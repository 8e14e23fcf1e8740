"use strict";
// Test controls of the Rummy joining and counter sockets, under /rummy/joining. Withheld or delayed acks
// ("subToContest", "checkSubcription", "presence") are the platform's own /acks {service: "rummy", event}.
const joining = require("../lib/joining");
const contests = require("../lib/contests");
const counter = require("../sockets/counter");

function bad(message, status = 400) {
  return Object.assign(new Error(message), { status });
}

function object(body, what) {
  if (!body || typeof body !== "object" || Array.isArray(body)) throw bad(`give ${what} as a JSON object`);
  return body;
}

function subOf(ctx, userId) {
  const sub = joining.section(ctx).subs[String(userId ?? "")];
  if (!sub) throw bad(`no subscription of ${userId}`);
  return sub;
}

const FORCED = { subscription: "the next subToContest or checkSubcription replies", presence: "the next presence replies" };

module.exports = [
  // {holdPresence (answer 7), pushPresence, botsOff (answer 400), maintenance (8), presenceEveryMs, matchAfterMs,
  //  slotEndsInMs (a joined window ends that long after the subscription), gameServerTimeoutIn, table (merged into
  //  every table opened: turnTime, tossTime, botThinkMs, deckOrder, …)}: merged; the answer is the options in force.
  {
    method: "POST", path: "/joining/options",
    handler: (r, ctx) => {
      const body = object(r.body, "the options");
      const j = joining.section(ctx);
      const unknown = Object.keys(body).filter((k) => !(k in joining.defaults()));
      if (unknown.length) throw bad(`unknown options: ${unknown.join(", ")}`);
      j.options = { ...j.options, ...body };
      return j.options;
    },
  },
  // Back to the defaults, without subscriptions or forced replies.
  {
    method: "POST", path: "/joining/reset",
    handler: (r, ctx) => {
      ctx.state.rummy.joining = {};
      return joining.section(ctx).options;
    },
  },
  { method: "GET", path: "/joining/subs/:userId", handler: (r, ctx) => joining.section(ctx).subs[r.params.userId] ?? null },
  // {queue: "subscription" | "presence", replies: [{status, data?: true (the real data) | object, error?}]}: queued replies.
  {
    method: "POST", path: "/joining/replies",
    handler: (r, ctx) => {
      const body = object(r.body, "the replies");
      if (!(body.queue in FORCED)) throw bad(`queue is one of ${Object.keys(FORCED).join(", ")}`);
      if (!Array.isArray(body.replies) || body.replies.some((x) => !Number.isInteger(x?.status))) throw bad("replies: [{status, data?, error?}]");
      joining.section(ctx).forced[body.queue].push(...body.replies);
      return { queued: joining.section(ctx).forced[body.queue].length };
    },
  },
  // {userId}: the server gives up that player's slot, gives the fee back and pushes "noOpponentFound".
  {
    method: "POST", path: "/joining/no-opponent",
    handler: (r, ctx) => {
      const sub = subOf(ctx, r.body?.userId);
      return { ok: true, sent: joining.noOpponent(ctx, sub) };
    },
  },
  // {userId, payload?}: one "presence" push now (the subscription's room record unless a payload is given).
  {
    method: "POST", path: "/joining/presence",
    handler: (r, ctx) => {
      const sub = subOf(ctx, r.body?.userId);
      const payload = r.body?.payload ?? joining.roomData(ctx, sub);
      return { sent: ctx.push({ service: joining.SERVICE, path: joining.PATH, userId: sub.userId }, "presence", payload) };
    },
  },
  // {templateid, StartTime?, WaitingTime?, DelayTime?, isactive?}: a contest's slot times (short times for tests).
  {
    method: "POST", path: "/joining/contest",
    handler: (r, ctx) => {
      const body = object(r.body, "the contest's times");
      const c = contests.byTemplate(ctx, body.templateid);
      if (!c) throw bad(`no contest ${body.templateid}`, 404);
      for (const k of ["StartTime", "WaitingTime", "DelayTime"]) {
        if (body[k] === undefined) continue;
        if (!Number.isInteger(body[k]) || body[k] < 0) throw bad(`${k} is a whole number of ms`);
        c[k] = body[k];
      }
      if (body.isactive !== undefined) c.isactive = !!body.isactive;
      ctx.changed();
      return c;
    },
  },
  // {rows: [{contestId, playerJoined}], gameId (any JSON value, default 4; null leaves it out), timestamp (any), userId?}:
  // one "contestCounter" push to the counter sockets.
  {
    method: "POST", path: "/joining/counter-push",
    handler: (r, ctx) => {
      const body = object(r.body, "the counter push");
      const envelope = counter.envelope(ctx, body.rows ?? counter.rows(ctx));
      if ("gameId" in body) envelope.gameId = body.gameId;
      if ("timestamp" in body) envelope.timestamp = body.timestamp;
      const target = { service: joining.SERVICE, path: counter.PATH, ...(body.userId ? { userId: body.userId } : {}) };
      return { sent: ctx.push(target, "contestCounter", envelope), envelope };
    },
  },
  // {botJoinMs?, botsOff?}: the counter's pace.
  {
    method: "POST", path: "/joining/counter",
    handler: (r, ctx) => {
      const c = counter.section(ctx);
      c.options = { ...c.options, ...object(r.body, "the counter options") };
      return c.options;
    },
  },
];
