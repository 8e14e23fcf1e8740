"use strict";
// Mode selection's contests (free and coin lists per game), its faults and its subscriptions; shared by
// the routes and their control hooks. The section is `ctx.state.contests.modes`.

/** Path family of each game id: the client picks the path by the game it plays. */
const FAMILY = Object.freeze({ 1: "ludo", 2: "casual", 3: "casual", 5: "sl" });

/** How long a subscribed board waits for the player's "joinGame" and an opponent (ms). */
const DEFAULT_TIMEOUT_MS = 45000;

function mode(game, cid, fields) {
  return {
    cid, cn: fields.cn, wa: fields.wa ?? 0, tt: 2, ja: fields.ja ?? 0, catid: fields.catid ?? 1, duration: 300,
    isStart: true, sortOrder: fields.sortOrder ?? 0, noOfTurn: 24, gameId: game, gameMode: 1,
  };
}

function listsOf(game) {
  const base = game * 100;
  return {
    freeMode: [mode(game, base + 1, { cn: "Free Play", catid: 1 })],
    coinMode: [
      mode(game, base + 11, { cn: "Starter", ja: 25, wa: 45, catid: 2, sortOrder: 1 }),
      mode(game, base + 12, { cn: "Classic", ja: 50, wa: 90, catid: 2, sortOrder: 2 }),
      mode(game, base + 13, { cn: "High Roller", ja: 100, wa: 180, catid: 2, sortOrder: 3 }),
    ],
  };
}

function freshSection() {
  return {
    lists: Object.fromEntries(Object.keys(FAMILY).map((g) => [g, listsOf(Number(g))])),
    faults: [],
    // Options of the boards that subscriptions open; botFillMs null leaves the seat for a second player.
    board: { botFillMs: 3000, gameServerTimeoutIn: DEFAULT_TIMEOUT_MS },
    subscriptions: {},
  };
}

function section(ctx) {
  return (ctx.state.contests.modes ??= freshSection());
}

/** The game a request names, when it belongs to the path's family; else null. */
function gameOf(family, value) {
  const game = Number(value);
  return Number.isInteger(game) && FAMILY[game] === family ? game : null;
}

/** Takes the first fault for this route (and game, when the fault names one), counting it down. */
function takeFault(ctx, route, game) {
  const faults = section(ctx).faults;
  const i = faults.findIndex((f) => f.route === route && (f.gameId === undefined || f.gameId === game));
  if (i < 0) return null;
  const f = faults[i];
  if (--f.count <= 0) faults.splice(i, 1);
  ctx.changed();
  return f;
}

/** The contest with this id in the lists of one game, with whether it is free. */
function findContest(ctx, game, contestId) {
  const lists = section(ctx).lists[String(game)] ?? {};
  const free = (lists.freeMode ?? []).find((m) => m.cid === contestId);
  if (free) return { contest: free, free: true };
  const coin = (lists.coinMode ?? []).find((m) => m.cid === contestId);
  return coin ? { contest: coin, free: false } : null;
}

/** The player's coins as decimal text with a point, as the client reads it. */
function balanceText(player) {
  return String(Number(player?.balance ?? 0));
}

/**
 * Snake and Ladder (game id 5) is played as its first version on the Ludo game server: the board option
 * `firstVersion` (control POST /contests/modes/board), else the client's own routing setting when the
 * stand-in runs beside it (scripts/run.sh passes the environment on).
 */
function snakesFirstVersion(s) {
  if (typeof s.board.firstVersion === "boolean") return s.board.firstVersion;
  return /^(1|true)$/i.test(process.env.PELMORA__Client__SnakeAndLadderFirstVersion ?? "");
}

module.exports = { FAMILY, snakesFirstVersion, DEFAULT_TIMEOUT_MS, freshSection, section, gameOf, takeFault, findContest, balanceText, listsOf };
