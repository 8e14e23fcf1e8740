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
const ROUND_GAP_MS = 5000; // between a round's end and the next round's board
const WON = 3;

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
  // A Ludo league of several rounds is a multi-round contest: each round's winner goes on to the next board.
  const rounds = stored.gameId === 5 ? 1 : Math.max(1, stored.NoOfRound || 1);
  const tournamentId = rounds > 1 ? `${stored.cid}-${userId}-${mine.length + 1}` : "";
  const opened = openRound(ctx, stored, { userId, name: socket.player.name }, rounds, 1, tournamentId);
  if (rounds > 1) {
    ludo.serverOf(ctx).openLeague({ tournamentId, contestId: stored.cid, noOfRounds: rounds, currentRound: 1, boards: { 1: { [userId]: opened.boardId } } });
    ctx.changed();
  }
  mine.push({ cid: stored.cid, fee: stored.ja, boardId: opened.boardId, gameId: stored.gameId === 5 ? 5 : 1, at: ctx.now(), recorded: false, name: socket.player.name, rounds, round: 1, tournamentId });
  stored.total_joined += 1;
  ctx.changed();
  leagues.pushToCounters(ctx, "tournamentCounter", ctx.envelopes.subContest([{ contestId: stored.cid, playerJoined: stored.total_joined }], { now }));
  return envelope(ctx, {
    _id: `entry-${userId}-${mine.length}`, gameId: opened.boardId, contestId: stored.cid, gameStartTime: league.GameStartTime,
    joinTime: now, state: 1, capacity: stored.mp, noOfRounds: stored.NoOfRound, gameTimeInMs: stored.Duration * 1000,
    serverIp: opened.serverIp,
  });
}

// One round's board of a league entry, with bots in the other seats.
function openRound(ctx, stored, seat, rounds, round, tournamentId) {
  const s = leagues.section(ctx);
  const multiRound = rounds > 1 ? { isMegaContest: true, round, isFinalRound: round === rounds, tournamentId } : {};
  return serverOf(stored).openBoard(ctx, {
    capacity: stored.mp, seats: [seat], bots: stored.mp - 1,
    contestType: stored.ja > 0 ? 2 : 1, ja: stored.ja, wa: stored.wa, isTournament: true, leagueV2: stored.cid,
    ...multiRound, ...(s.board ?? {}),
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

// Finished league boards become leaderboard entries, each once; a multi-round entry's won round opens the next.
function watch(ctx, onlyBoard = null) {
  const s = leagues.section(ctx);
  // The game server may have been rebuilt (a restart): it is told again whom to tell a round's end.
  ludo.serverOf(ctx).onRoundEnd = (match) => watch(ctx, match.boardId);
  for (const [userId, entries] of Object.entries(s.entries)) {
    for (const e of entries) {
      if (e.recorded || (onlyBoard && e.boardId !== onlyBoard)) continue;
      const match = (e.gameId === 5 ? snakes : ludo).serverOf(ctx).boards.get(e.boardId);
      if (!match || match.state < 3) continue;
      const player = match.playerOf(userId);
      if (e.rounds > 1 && e.round < e.rounds && player?.state === WON) {
        nextRound(ctx, userId, e);
        continue;
      }
      e.recorded = true;
      leagues.recordScore(ctx, e.cid, { userId, name: player?.name ?? userId }, player?.score ?? 0);
      leagues.pushToCounters(ctx, "updateLeaderBoard", { tournamentId: e.cid });
    }
  }
  if (!onlyBoard) ctx.setTimeout(SERVICE, () => watch(ctx), WATCH_MS);
}

// The winner of a round that is not the last: the next round's board, announced on the league's round records.
function nextRound(ctx, userId, e) {
  const stored = leagues.find(ctx, e.cid);
  if (!stored) return;
  e.round += 1;
  const opened = openRound(ctx, stored, { userId, name: e.name ?? userId }, e.rounds, e.round, e.tournamentId);
  e.boardId = opened.boardId;
  ludo.serverOf(ctx).advanceLeague(e.tournamentId, { boards: { [userId]: opened.boardId }, nextRoundStartIn: ROUND_GAP_MS });
  ctx.changed();
}

module.exports = {
  path: PATH,
  events: {
    subToTournament: { when: (payload, socket, ctx) => !!payload && leagues.find(ctx, payload.contestId) !== null, handler: subToTournament },
  },
  start: (ctx) => ctx.setTimeout(SERVICE, () => watch(ctx), WATCH_MS),
};
