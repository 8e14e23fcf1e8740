"use strict";
// Which game server a contest subscription plays on (Snake and Ladder, game id 5, has its own; the other
// games play on Ludo's), and the replies a test forces on the joining road: the next subscription or
// presence acknowledgements, and a game-server address nobody answers on.

const SNAKES_GAME_ID = 5;

function serverOf(gameId) {
  return gameId === SNAKES_GAME_ID
    ? { service: "snakes", api: require("../../snakes/api") }
    : { service: "ludo", api: require("../../ludo/api") };
}

function forced(ctx) {
  const j = ctx.state.contests.joining;
  j.forced ??= { subscription: [], presence: [], serverIp: null };
  return j.forced;
}

// The game server's address for a subscription's game, or the unreachable one a test set.
function serverIpOf(ctx, gameId) {
  return forced(ctx).serverIp ?? ctx.addressOf(serverOf(gameId).service);
}

// A forced reply {status, data, error} as the joining envelope; data true gives the subscription's own data.
function take(ctx, queue, dataOf) {
  const next = forced(ctx)[queue].shift();
  if (!next) return null;
  const data = next.data === true ? dataOf() : next.data ?? null;
  return ctx.envelopes.subContest(data, { statusCode: next.status, error: next.error ?? null, now: ctx.now() });
}

module.exports = { SNAKES_GAME_ID, serverOf, serverIpOf, forced, take };
