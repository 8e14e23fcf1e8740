"use strict";
// "subToTournament" of the league scene's leagues on the joining socket (this file sorts before
// joining.js, so its `when` is asked first): the entry window and capacity are checked, the fee is taken,
// a Ludo board is opened with bots and its id and game server are acknowledged. The control API can force
// the next answers (8, 400 or any status). A finished league match becomes a leaderboard entry, and the
// counter server is told with "updateLeaderBoard".
const leagues = require("../lib/leagues");
const { listingNow } = require("../lib/listingRules");
const ludo = require("../../ludo/api");
const snakes = require("../../snakes/api");

// A league names its game only in the stand-in (`gameId` 5 for Snake and Ladder, set by a control); Ludo otherwise.
const serverOf = (league) => (league?.gameId === 5 ? snakes : ludo);
const { PATH } = require("../lib/joining");
const wallet = require("../../wallet/lib/wallet");

const SERVICE = "contests";
const WATCH_MS = 500;

function envelope(ctx, data, statusCode = 200, error = null) {
  return ctx.envelopes.subContest(data, { statusCode, error, now: ctx.now() });
}

function takeForced(ctx) {
  const s = leagues.section(ctx);
  const forced = s.subAnswers[0];
  if (!forced) return null;
  if (--forced.count <= 0) s.subAnswers.shift();
  ctx.changed();
  return forced;
}

function subToTournament(payload, socket, ctx) {
  if (typeof payload.contestId !== "string" || !Number.isInteger(payload.clientAppVersion)) return envelope(ctx, null, 400, "Invalid request");
  const forced = takeForced(ctx);
  if (forced) return envelope(ctx, null, forced.status, forced.error ?? (forced.status === 8 ? "Under maintenance" : "League refused"));
  const stored = leagues.find(ctx, payload.contestId);
  const league = leagues.resolve(ctx, stored);
  const now = listingNow(ctx);
  if (now < league.joinTime || now >= league.endTime) return envelope(ctx, null, 400, "Entry is closed for this league");
  if (stored.total_joined >= stored.MaxUsers) return envelope(ctx, null, 400, "This league is full");
  const userId = socket.player.id;
  const s = leagues.section(ctx);
  const mine = (s.entries[userId] ??= []);
  if (mine.filter((e) => e.cid === stored.cid).length >= stored.mate) return envelope(ctx, null, 400, "You have used every entry of this league");
  if (!takeFee(ctx, userId, stored.ja)) return envelope(ctx, null, 400, "Insufficient balance");
  const opened = serverOf(stored).openBoard(ctx, {
    capacity: stored.mp, seats: [{ userId, name: socket.player.name }], bots: stored.mp - 1,
    contestType: stored.ja > 0 ? 2 : 1, ja: stored.ja, wa: stored.wa, isTournament: true, leagueV2: stored.cid,
    ...(s.board ?? {}),
  });
  mine.push({ cid: stored.cid, fee: stored.ja, boardId: opened.boardId, gameId: stored.gameId === 5 ? 5 : 1, at: ctx.now(), recorded: false });
  stored.total_joined += 1;
  ctx.changed();
  leagues.pushToCounters(ctx, "tournamentCounter", ctx.envelopes.subContest([{ contestId: stored.cid, playerJoined: stored.total_joined }], { now }));
  return envelope(ctx, {
    _id: `entry-${userId}-${mine.length}`, gameId: opened.boardId, contestId: stored.cid, gameStartTime: league.GameStartTime,
    joinTime: now, state: 1, capacity: stored.mp, noOfRounds: stored.NoOfRound, gameTimeInMs: stored.Duration * 1000,
    serverIp: opened.serverIp,
  });
}

// The entry fee comes out of the deposits first, then the network earnings, then the winnings.
function takeFee(ctx, userId, fee) {
  if (!fee) return true;
  const figures = wallet.walletOf(ctx, userId);
  if (figures.winning + figures.networkEarned + figures.deoposited < fee) return false;
  let left = fee;
  for (const f of ["deoposited", "networkEarned", "winning"]) {
    const take = Math.min(figures[f], left);
    figures[f] -= take;
    left -= take;
  }
  delete figures.balance;
  wallet.section(ctx).wallets[userId] = figures;
  return true;
}

// Finished league boards become leaderboard entries, each once.
function watch(ctx) {
  const s = leagues.section(ctx);
  for (const [userId, entries] of Object.entries(s.entries)) {
    for (const e of entries) {
      if (e.recorded) continue;
      const match = (e.gameId === 5 ? snakes : ludo).serverOf(ctx).boards.get(e.boardId);
      if (!match || match.state < 3) continue;
      const player = match.playerOf(userId);
      e.recorded = true;
      leagues.recordScore(ctx, e.cid, { userId, name: player?.name ?? userId }, player?.score ?? 0);
      leagues.pushToCounters(ctx, "updateLeaderBoard", { tournamentId: e.cid });
    }
  }
  ctx.setTimeout(SERVICE, () => watch(ctx), WATCH_MS);
}

module.exports = {
  path: PATH,
  events: {
    subToTournament: { when: (payload, socket, ctx) => !!payload && leagues.find(ctx, payload.contestId) !== null, handler: subToTournament },
  },
  start: (ctx) => ctx.setTimeout(SERVICE, () => watch(ctx), WATCH_MS),
};
