'use strict';
// Test controls of the Rummy game server, under /rummy. Withheld or delayed acks, pushes of any envelope,
// kick, freeze, drop and restarts are the platform's own calls (/acks, /push, /sockets/…, /restart).

const server = require('../lib/server');
const table = require('../lib/table');

function bad(message, status = 400) {
  return Object.assign(new Error(message), { status });
}

function tableOf(ctx, r) {
  const t = server.tableOf(ctx, r.params.tableId);
  if (!t) throw bad(`no table ${r.params.tableId}`, 404);
  return t;
}

function seatOf(t, r) {
  const seat = table.seatOf(t, r.body?.userId);
  if (!seat) throw bad(`no seat for ${r.body?.userId} at table ${t.tableId}`);
  return seat;
}

// Runs a change of a table and sends the pushes it caused.
function change(ctx, t, fn) {
  try {
    const pushes = fn(ctx.now()) || [];
    server.sendAll(ctx, t, pushes);
  } catch (e) {
    if (e instanceof table.Refused) throw bad(e.message);
    throw e;
  }
  ctx.changed();
  server.arm(ctx, t);
  return { ok: true, gameState: t.gameState, turnState: t.turnState, currentTurnIndex: t.currentTurnIndex };
}

module.exports = [
  // {mode 1|2, seats [{userId, name?}], bots, decks, deals, betValue, commission, turnTime, declareTime, roundTime,
  //  tossTime, startDelay, deckOrder "random"|"sorted", wildRank, botThinkMs, notReadyFor, tableId?} → {tableId, roomId, serverIp}
  {
    method: 'POST', path: '/tables',
    handler: (r, ctx) => {
      if (!r.body || typeof r.body !== 'object' || Array.isArray(r.body)) throw bad('give the table as a JSON object');
      try {
        return server.openTable(ctx, r.body);
      } catch (e) {
        throw bad(e.message);
      }
    },
  },
  // The whole table as the referee holds it (every hand included).
  { method: 'GET', path: '/tables/:tableId', handler: (r, ctx) => tableOf(ctx, r) },
  // {event: "joinGame"|"gameSync"|"drawCard"|…, status 7|8|9|400, errorMessage?, userId?, times?}: the next replies of that event.
  {
    method: 'POST', path: '/status',
    handler: (r, ctx) => {
      try {
        server.forceStatus(ctx, r.body || {});
      } catch (e) {
        throw bad(e.message);
      }
      ctx.changed();
      return { ok: true };
    },
  },
  // {times}: the next "joinGame" replies of this table are 7.
  { method: 'POST', path: '/tables/:tableId/not-ready', handler: (r, ctx) => { tableOf(ctx, r).notReadyFor = Number(r.body?.times ?? 1); ctx.changed(); return { ok: true }; } },
  // {code, extra?, userId?}: the table's record with that eventCode (and extra fields) pushed to its players.
  {
    method: 'POST', path: '/tables/:tableId/push',
    handler: (r, ctx) => {
      const t = tableOf(ctx, r);
      if (typeof r.body?.code !== 'string') throw bad('give code');
      server.pushTable(ctx, t, r.body.code, r.body.extra || {});
      return { ok: true };
    },
  },
  // The current turn (or the declaration, or the wait between deals) ends now.
  { method: 'POST', path: '/tables/:tableId/end-turn', handler: (r, ctx) => { const t = tableOf(ctx, r); t.deadline = ctx.now(); server.arm(ctx, t); return { ok: true }; } },
  // {userId, how: "valid"|"wrong"|"leave"}: that bot finishes (a valid show when its hand has one, else on a later turn) or leaves on its turn.
  {
    method: 'POST', path: '/tables/:tableId/bot',
    handler: (r, ctx) => {
      const t = tableOf(ctx, r);
      const seat = seatOf(t, r);
      if (!seat.bot) throw bad(`${seat.userId} is no bot`);
      if (!['valid', 'wrong', 'leave'].includes(r.body?.how)) throw bad('how: valid, wrong or leave');
      if (r.body.how === 'leave' && r.body.now) return change(ctx, t, (now) => table.leave(t, seat, table.PLAYER.EXIT, now));
      t.botFinish[seat.userId] = r.body.how;
      ctx.changed();
      server.arm(ctx, t);
      return { ok: true };
    },
  },
  // {paused}: bots stop (or start again) moving; their turns then time out.
  { method: 'POST', path: '/tables/:tableId/bots', handler: (r, ctx) => { const t = tableOf(ctx, r); t.botsPaused = !!r.body?.paused; ctx.changed(); server.arm(ctx, t); return { ok: true }; } },
  // {userId, turnNo}: a player's turns played this deal (0: a drop costs 20).
  { method: 'POST', path: '/tables/:tableId/turn-no', handler: (r, ctx) => { const t = tableOf(ctx, r); seatOf(t, r).turnNo = Number(r.body.turnNo) || 0; ctx.changed(); return { ok: true }; } },
  // {state}: the table's state is set (FINISHED 3 ends it; its clock stops).
  {
    method: 'POST', path: '/tables/:tableId/state',
    handler: (r, ctx) => {
      const t = tableOf(ctx, r);
      t.gameState = Number(r.body?.state);
      ctx.changed();
      server.arm(ctx, t);
      return { ok: true };
    },
  },
];
