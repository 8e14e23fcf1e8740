'use strict';
// Test controls of a game server on the Ludo turn machinery (Ludo under /ludo, Snake and Ladder under
// /snakes). Fixed dice are the platform's fixtures (queue "dice", keyed by board or user id);
// acknowledgements, sockets and restarts are the platform's too.

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function boardControls(api) {
  function board(ctx, r) {
    return api.serverOf(ctx).board(r.params.boardId);
  }

  function player(ctx, r) {
    const match = board(ctx, r);
    const found = match.playerOf(String(r.body?.userId ?? ''));
    if (!found) throw bad(`no seat for ${r.body?.userId} on board ${match.boardId}`);
    return { match, found };
  }

  return [
    // {capacity, seats: [{userId, name}], bots, turnTime, gameTime, moves, syncAfter, preStartMs, botThinkMs,
    //  waitMs, botFillMs, notReadyFor, debugDice, contestType, ja, wa, prizeBreakup, isTournament, …}
    {
      method: 'POST', path: '/boards',
      handler: (r, ctx) => {
        if (!r.body || typeof r.body !== 'object' || Array.isArray(r.body)) throw bad('give the board as a JSON object');
        try {
          return api.openBoard(ctx, r.body);
        } catch (e) {
          throw bad(e.message);
        }
      },
    },
    { method: 'GET', path: '/boards/:boardId', handler: (r, ctx) => board(ctx, r).wire() },
    // "joinGame" stops answering 7.
    { method: 'POST', path: '/boards/:boardId/ready', handler: (r, ctx) => { board(ctx, r).notReadyLeft = 0; return { ok: true }; } },
    // {event, extra?}: the board's state with extra fields ("superTurn" with {msg}, "gameSync", …) to its players.
    {
      method: 'POST', path: '/boards/:boardId/push',
      handler: (r, ctx) => {
        if (typeof r.body?.event !== 'string') throw bad('give event');
        api.serverOf(ctx).push(r.params.boardId, r.body.event, r.body.extra || {});
        return { ok: true };
      },
    },
    // The match clock runs out now: the last round begins.
    { method: 'POST', path: '/boards/:boardId/end-clock', handler: (r, ctx) => { board(ctx, r).endClockNow(); return { ok: true }; } },
    // {userId}: that player (a bot, say) leaves the match.
    { method: 'POST', path: '/boards/:boardId/leave', handler: (r, ctx) => { const { match, found } = player(ctx, r); match.exit(found.userId); return { ok: true }; } },
    // {userId, spinWheelData}: a spin-wheel offer comes with that player's result.
    {
      method: 'POST', path: '/boards/:boardId/spin-wheel',
      handler: (r, ctx) => {
        const { found } = player(ctx, r);
        if (!r.body.spinWheelData || typeof r.body.spinWheelData !== 'object') throw bad('give spinWheelData');
        found.spinWheelData = r.body.spinWheelData;
        return { ok: true };
      },
    },
    // {event: "joinGame"|"gameSync"|"rollDice"|"movePawn", status: 7|8|9|400, error?, userId?, times?}
    {
      method: 'POST', path: '/status',
      handler: (r, ctx) => {
        const b = r.body ?? {};
        if (typeof b.event !== 'string' || !Number.isInteger(b.status)) throw bad('give event and status');
        api.serverOf(ctx).forceStatus(b.event, b.status, { error: b.error ?? '', userId: b.userId ?? null, times: b.times ?? 1 });
        return { ok: true };
      },
    },
    // {tournamentId, contestId, noOfRounds, currentRound, nextRoundStartIn, boards: {round: {userId: boardId}}}
    {
      method: 'POST', path: '/leagues',
      handler: (r, ctx) => {
        if (typeof r.body?.tournamentId !== 'string') throw bad('give tournamentId');
        api.serverOf(ctx).openLeague(r.body);
        return { ok: true };
      },
    },
    // {boards: {userId: boardId}, nextRoundStartIn}: the league's next round.
    {
      method: 'POST', path: '/leagues/:tournamentId/advance',
      handler: (r, ctx) => ({ currentRound: api.serverOf(ctx).advanceLeague(r.params.tournamentId, r.body || {}) }),
    },

  ];
}

module.exports = { boardControls, bad };
