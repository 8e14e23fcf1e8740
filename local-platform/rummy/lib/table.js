'use strict';
// The referee of one Rummy table: the deck and the wild rank, the toss, the deals, draws from both
// stacks, discards, time-outs, finish and declarations judged by the client's meld rules, drops, Point
// Rummy amounts and Deal Rummy's running scores. A table is plain JSON (it lives in the state and
// survives a restart); every step returns the pushes it causes as [{code, extra}] for the server to send.

const rules = require('./rules');
const bots = require('./bots');

/**
 * WAITING lasts through the toss until the first deal, and ROUND is the pause between two deals of
 * mode 2. These numbers are sent to clients as gameState.
 */
const GAME = { WAITING: 1, RUNNING: 2, FINISHED: 3, DESTROYED: 4, ROUND: 5 };
const PLAYER = { WAITING: 1, PLAYING: 2, EXIT: 3, AUTOEXIT: 4, WON: 5, LOST: 6, DRAW: 7 };
/**
 * A turn goes from START to PICKED and then, with a discard, to START for the next player. A
 * finish leads to FINISH instead, and the first declaration to DECLARE.
 */
const TURN = { START: 'start', PICKED: 'cardPickedUp', FINISH: 'finish', DECLARE: 'declare' };
/**
 * seat.skipped is not cleared by a deal or by a turn played, so skips add up over the whole table.
 */
const MAX_SKIPS = 3;
// From the toss to the deal: the client shows the toss cards landing (up to 6 × 0.125 s + 0.5 s) and then the
// winner's bubble for 5 s; the deal hides the toss, so it comes once the bubble has had its time.
const TOSS_MS = 6500;

/**
 * Thrown when a step breaks a rule; the server turns its message and status into the reply.
 */
class Refused extends Error {
  constructor(message, status = 400) {
    super(message);
    this.status = status;
  }
}

/**
 * The deck number keeps ids unique when two decks are in play, as in "2 - heart - 7".
 */
const cardId = (deck, suit, rank) => `${deck} - ${suit} - ${rank}`;

function buildDeck(decks) {
  const cards = [];
  for (let d = 1; d <= decks; d++) {
    for (const suit of rules.SUITS) {
      for (const rank of rules.RANKS) cards.push({ id: cardId(d, suit, rank), suit, rank, value: rules.rankNumber(rank) - 1, isWildCard: false });
    }
  }
  return cards;
}

/**
 * Shuffles in place from the end down; random must return a number from 0 up to but not including
 * 1, which keeps j between 0 and i.
 */
function shuffle(cards, random) {
  for (let i = cards.length - 1; i > 0; i--) {
    const j = Math.floor(random() * (i + 1));
    [cards[i], cards[j]] = [cards[j], cards[i]];
  }
  return cards;
}

// options: {tableId, roomId, mode 1|2, seats [{userId, name, bot?}], decks, deals, betValue, commission,
//           turnTime, declareTime, roundTime, tossTime, startDelay, deckOrder "random"|"sorted", wildRank, contestId}
function create(options) {
  // A seat's index is its place in this list. nextActive, the turn index and finishedByIndex rely
  // on it, so seats are marked as left and not removed.
  const seats = options.seats.map((s, index) => ({
    id: `seat-${options.tableId}-${index}`, index, userId: String(s.userId), name: s.name || String(s.userId), bot: !!s.bot,
    pState: PLAYER.WAITING, joined: !!s.bot, cards: [], melds: [], card: null, won: false, turnNo: 0, skipped: 0,
    declared: false, result: null, winLose: 0, EarnCoin: 0, lastDrawn: null,
  }));
  // Any mode but 2 becomes 1. Zero is kept for betValue, commission and the times, while decks and
  // deals of 0 fall back to their defaults; more than two seats get two decks.
  return {
    tableId: options.tableId, roomId: options.roomId, contestId: String(options.contestId ?? ''),
    mode: options.mode === 2 ? 2 : 1, decks: options.decks || (seats.length > 2 ? 2 : 1), deals: options.deals || 2,
    betValue: options.betValue ?? 1, commission: options.commission ?? 10,
    times: {
      turn: options.turnTime ?? 30000, declare: options.declareTime ?? 30000, round: options.roundTime ?? 10000,
      toss: options.tossTime ?? TOSS_MS, start: options.startDelay ?? 500,
    },
    deckOrder: options.deckOrder === 'sorted' ? 'sorted' : 'random', wildRank: options.wildRank || null,
    seats, gameState: GAME.WAITING, started: false, closed: [], open: [], wildCard: null, currentTurnIndex: 0,
    turnState: TURN.START, turnCount: 0, finishedByIndex: -1, finishCard: null, reasonMessage: '', deadline: 0,
    playedRound: 0, starter: 0, result: [], isResult: false, botFinish: {},
  };
}

const active = (t) => t.seats.filter((s) => s.pState !== PLAYER.EXIT && s.pState !== PLAYER.AUTOEXIT);
const seatOf = (t, userId) => t.seats.find((s) => s.userId.toLowerCase() === String(userId ?? '').toLowerCase());
const over = (t) => t.gameState === GAME.FINISHED || t.gameState === GAME.DESTROYED;

/**
 * Walks round the table at most once: from seat 2 of three, the first step is (2 + 1) % 3 = 0. A
 * lone player gets the turn back, and from is returned when nobody is playing.
 */
function nextActive(t, from) {
  for (let step = 1; step <= t.seats.length; step++) {
    const s = t.seats[(from + step) % t.seats.length];
    if (s.pState === PLAYER.PLAYING) return s.index;
  }
  return from;
}

// ---- start, toss and deal

function toss(t, random) {
  // The toss uses one deck of its own, which deal does not reuse.
  const deck = shuffle(buildDeck(1), random);
  // Rank decides first and suit breaks ties: a king of spades is 13 * 4 + 3 = 55, a king of clubs
  // 52, an ace of clubs 4. No two cards of one deck are equal, so there is one winner.
  const strength = (c) => rules.rankNumber(c.rank) * 4 + rules.SUITS.indexOf(c.suit);
  for (const s of t.seats) {
    s.card = deck.pop();
    s.won = false;
    if (s.pState === PLAYER.WAITING) s.pState = PLAYER.PLAYING;
  }
  const winner = active(t).reduce((best, s) => (strength(s.card) > strength(best.card) ? s : best));
  winner.won = true;
  t.starter = winner.index;
  t.started = true;
  return [{ code: 'toss', extra: { changeTurn: false } }];
}

function deal(t, now, random) {
  const deck = buildDeck(t.decks);
  if (t.deckOrder === 'random') shuffle(deck, random);
  const players = active(t);
  // Seats that have left are cleared too. settle counts each seat with a result, so an old result
  // would charge a leaver again in the next deal.
  for (const s of t.seats) {
    s.cards = [];
    s.melds = [];
    s.declared = false;
    s.result = null;
    s.turnNo = 0;
    s.lastDrawn = null;
  }
  // The sorted deck deals in blocks: every seat gets thirteen cards of one suit.
  for (const s of players) s.cards = deck.splice(0, 13);
  // The indicator leaves the deck before the open card does. With two seats and a sorted deck the
  // hands are clubs and diamonds, the indicator is the ace of hearts, the open card the 2 of
  // hearts, and 24 cards stay closed.
  const indicator = deck.shift();
  const wildRank = t.wildRank || indicator.rank;
  const mark = (c) => { c.isWildCard = c.rank === wildRank; };
  for (const s of players) s.cards.forEach(mark);
  // The whole deck is marked before the open card is taken from it, so that card gets its wild
  // mark as well.
  deck.forEach(mark);
  mark(indicator);
  t.wildCard = indicator;
  t.open = [deck.shift()];
  t.closed = deck;
  t.finishCard = null;
  t.finishedByIndex = -1;
  t.reasonMessage = '';
  t.result = [];
  t.isResult = false;
  t.gameState = GAME.RUNNING;
  t.playedRound += 1;
  // Running scores are set at the first deal only: two deals start each player at 80 * 2 = 160.
  if (t.mode === 2 && t.playedRound === 1) for (const s of players) s.EarnCoin = rules.MAX_POINTS * t.deals;
  // The toss winner starts the first deal; each later deal starts with the next player still in.
  if (t.playedRound > 1) t.starter = nextActive(t, t.starter);
  t.currentTurnIndex = t.starter;
  t.turnState = TURN.START;
  t.turnCount = 0;
  t.deadline = now + t.times.turn;
  return [{ code: 'cards', extra: { changeTurn: true } }];
}

// ---- turns

function onTurn(t, seat) {
  // draw, discard and finish share these checks, which come before any change, so a refused move
  // leaves the table as it was.
  if (t.gameState !== GAME.RUNNING) throw new Refused('the deal is not running');
  if (!seat || seat.index !== t.currentTurnIndex || seat.pState !== PLAYER.PLAYING) throw new Refused('not your turn');
}

function passTurn(t, now) {
  t.currentTurnIndex = nextActive(t, t.currentTurnIndex);
  t.turnState = TURN.START;
  t.deadline = now + t.times.turn;
}

function refill(t) {
  // Runs only when the closed stack is empty. splice(1) leaves the top card at open[0] and keeps
  // the order of the rest: open [a, b, c] becomes open [a] and closed [b, c], with b drawn next.
  if (t.closed.length > 0) return;
  // The open pile but its top goes back under the closed stack.
  t.closed = t.open.splice(1);
}

function draw(t, seat, from) {
  onTurn(t, seat);
  if (t.turnState !== TURN.START) throw new Refused('a card was drawn already');
  let card;
  if (from === 'open') {
    const top = t.open[0];
    if (!top) throw new Refused('the open deck is empty');
    // Only the first player of a deal, while turnCount is still 0, may take a wild card from the
    // open pile.
    if (top.isWildCard && t.turnCount !== 0) throw new Refused('a wild card cannot be taken from the open deck');
    card = t.open.shift();
  } else {
    refill(t);
    card = t.closed.shift();
    if (!card) throw new Refused('the closed deck is empty');
  }
  seat.cards.push(card);
  // Remembered so that skipTurn can throw this very card away when the time runs out before a
  // discard.
  seat.lastDrawn = card.id;
  t.turnState = TURN.PICKED;
  return { card, pushes: [{ code: 'draw', extra: { playedBy: seat.userId, from: from === 'open' ? 'open' : 'closed', changeTurn: false } }] };
}

function takeCard(seat, id) {
  const i = seat.cards.findIndex((c) => c.id === id);
  if (i < 0) throw new Refused('that card is not in the hand');
  return seat.cards.splice(i, 1)[0];
}

function discard(t, seat, id, now) {
  onTurn(t, seat);
  if (t.turnState !== TURN.PICKED) throw new Refused('draw a card first');
  // The card is taken first because this can refuse; the pile and the counters change only once it
  // has succeeded.
  const card = takeCard(seat, String(id ?? ''));
  t.open.unshift(card);
  // leave reads turnNo to choose between its two charges in mode 1.
  seat.turnNo += 1;
  t.turnCount += 1;
  passTurn(t, now);
  return { card, pushes: [{ code: 'discard', extra: { playedBy: seat.userId, changeTurn: true } }] };
}

function skipTurn(t, now) {
  const seat = t.seats[t.currentTurnIndex];
  // Either way the hand ends as large as it was before the turn: without a draw a closed card is
  // turned over to the open pile, otherwise the drawn card is thrown away.
  if (t.turnState === TURN.START) {
    refill(t);
    const card = t.closed.shift();
    if (card) t.open.unshift(card);
  } else {
    const i = seat.cards.findIndex((c) => c.id === seat.lastDrawn);
    const [card] = seat.cards.splice(i < 0 ? seat.cards.length - 1 : i, 1);
    t.open.unshift(card);
  }
  seat.skipped += 1;
  seat.turnNo += 1;
  t.turnCount += 1;
  passTurn(t, now);
  const pushes = [{ code: 'skipTurn', extra: { playedBy: seat.userId, changeTurn: true, skip: { playerIndex: seat.index, skipCount: seat.skipped } } }];
  // The turn has already passed by now, so leave does not treat the seat as on turn and does not
  // pass it a second time.
  if (seat.skipped >= MAX_SKIPS) pushes.push(...leave(t, seat, PLAYER.AUTOEXIT, now));
  return pushes;
}

// ---- finish and declarations

function finish(t, seat, id, now) {
  onTurn(t, seat);
  if (t.turnState !== TURN.PICKED) throw new Refused('draw a card first');
  // The card stays out of both the hand and the open pile, so the hand is judged without it.
  t.finishCard = takeCard(seat, String(id ?? ''));
  t.finishedByIndex = seat.index;
  t.turnState = TURN.FINISH;
  t.deadline = now + t.times.declare;
  t.reasonMessage = `${seat.name} has finished the game.`;
  return [{ code: 'finish', extra: { playedBy: seat.userId, changeTurn: false } }];
}

// The groups of a meld text (a JSON array of {meldLocation, meldType, cards: [ids]}, as text or parsed).
function parseMelds(melds) {
  let list = melds;
  if (typeof melds === 'string') {
    try {
      list = JSON.parse(melds);
    } catch {
      throw new Refused('melds is not JSON');
    }
  }
  if (!Array.isArray(list)) throw new Refused('melds is not a list');
  // A missing location becomes the group's position and a missing card list becomes empty.
  // meldType is kept but not used for judging; judgeSeat labels the groups itself.
  return list.map((m, i) => ({
    meldLocation: Number.isInteger(m?.meldLocation) ? m.meldLocation : i,
    meldType: String(m?.meldType ?? ''),
    cards: Array.isArray(m?.cards) ? m.cards.map(String) : [],
  }));
}

// Judges a seat's groups; cards it holds but did not list make one more group, ids it does not hold are refused.
function judgeSeat(seat, melds) {
  // Suit, rank and wild mark come from the seat's own cards, and the request supplies only ids. An
  // id listed twice is refused like one not held.
  const byId = new Map(seat.cards.map((c) => [c.id, c]));
  const used = new Set();
  const groups = [];
  for (const m of melds) {
    const cards = [];
    for (const id of m.cards) {
      if (!byId.has(id) || used.has(id)) throw new Refused(`card ${id} is not in the hand`);
      used.add(id);
      cards.push(byId.get(id));
    }
    // Empty groups are dropped before judging, so that groups[i] below still matches the verdict's
    // group at the same index.
    if (cards.length > 0) groups.push({ meldLocation: m.meldLocation, cards });
  }
  const rest = seat.cards.filter((c) => !used.has(c.id));
  if (rest.length > 0) groups.push({ meldLocation: groups.length, cards: rest });
  const verdict = rules.judge(groups.map((g) => g.cards));
  return {
    verdict,
    melds: verdict.groups.map((g, i) => ({
      meldLocation: groups[i].meldLocation, meldType: g.label, cards: g.cards, isValid: g.label !== rules.LABEL.INVALID, type: g.label, score: g.score,
    })),
  };
}

function declare(t, seat, melds, now) {
  if (t.gameState !== GAME.RUNNING || (t.turnState !== TURN.FINISH && t.turnState !== TURN.DECLARE)) throw new Refused('nobody has finished');
  if (!seat || seat.pState !== PLAYER.PLAYING) throw new Refused('not at this table');
  if (seat.declared) throw new Refused('declared already');
  // Judging comes before any change, so a refused list of melds leaves the seat free to declare
  // again.
  const { verdict, melds: judged } = judgeSeat(seat, parseMelds(melds));
  const finisher = seat.index === t.finishedByIndex;
  // A finisher whose show is not valid pays the full 80, even with only 5 points loose; any other
  // player with 5 points loose scores 5.
  const score = finisher && !verdict.valid ? rules.MAX_POINTS : verdict.total;
  seat.melds = judged.map((m) => ({ meldLocation: m.meldLocation, meldType: m.meldType, cards: m.cards.map((c) => c.id) }));
  seat.result = { Score: score, TotalScore: score, rules: verdict.rules, melds: judged, declared: true, valid: verdict.valid };
  seat.declared = true;
  t.turnState = TURN.DECLARE;
  const pushes = [];
  if (active(t).filter((s) => s.pState === PLAYER.PLAYING).every((s) => s.declared)) pushes.push(...endDeal(t, now));
  // The deal may have been settled just above, but the declare push still goes first.
  pushes.unshift({ code: 'declare', extra: { playedBy: seat.userId, changeTurn: false } });
  return pushes;
}

// The declaration time ran out: everyone left declares the groups last synchronised.
function declareTimeOut(t, now) {
  const pushes = [];
  // The list is fixed before the loop because the last declare in it ends the deal and changes the
  // seats. A seat with no stored melds has its whole hand judged as one group.
  for (const s of t.seats.filter((x) => x.pState === PLAYER.PLAYING && !x.declared)) pushes.push(...declare(t, s, s.melds, now));
  return pushes;
}

function endDeal(t, now) {
  const playing = t.seats.filter((s) => s.pState === PLAYER.PLAYING);
  const finisher = t.seats[t.finishedByIndex];
  let winner = finisher && finisher.result?.valid ? finisher : null;
  // Without a valid show the lowest score among the other players wins, and a tie goes to the
  // earlier seat. The finisher wins only if nobody else is playing.
  if (!winner) winner = playing.filter((s) => s !== finisher).reduce((best, s) => (!best || s.result.Score < best.result.Score ? s : best), null) || finisher;
  winner.result.Score = 0;
  settle(t, winner, now);
  return [];
}

// Scores and amounts of a deal whose winner is known; the table finishes or waits for the next deal.
function settle(t, winner, now) {
  // Players who left during this deal have a result as well, so their points are part of what the
  // winner gets.
  const losers = t.seats.filter((s) => s !== winner && s.result);
  const points = losers.reduce((sum, s) => sum + s.result.Score, 0);
  const keep = 1 - t.commission / 100;
  t.result = t.seats.filter((s) => s.result || s === winner).map((s) => {
    const win = s === winner;
    // In mode 1 with a bet of 2, losers at 30 and 20 points and 10 percent commission, the winner
    // gets 50 * 2 * 0.9 = 90 and the losers pay 60 and 40. Mode 2 moves no amounts.
    const amount = t.mode === 1 ? (win ? Math.round(points * t.betValue * keep * 100) / 100 : -s.result.Score * t.betValue) : 0;
    // The points move between the running scores: with one loser at 30, scores of 160 each become
    // 190 and 130.
    if (t.mode === 2) s.EarnCoin += win ? points : -s.result.Score;
    s.winLose = amount;
    return { userId: s.userId, Score: win ? 0 : s.result.Score, AmountChange: amount, IsWin: win };
  });
  t.isResult = true;
  // Another deal needs mode 2, deals left to play and at least two players still in; otherwise the
  // table finishes.
  if (t.mode === 2 && t.playedRound < t.deals && active(t).length > 1) {
    t.gameState = GAME.ROUND;
    t.deadline = now + t.times.round;
    return;
  }
  t.gameState = GAME.FINISHED;
  // The search begins with this deal's winner and needs a strictly higher score, so a tie for
  // first place goes to that winner.
  const champion = t.mode === 2 ? active(t).reduce((best, s) => (s.EarnCoin > best.EarnCoin ? s : best), winner) : winner;
  for (const s of t.seats) {
    if (s.pState === PLAYER.PLAYING) s.pState = s === champion ? PLAYER.WON : PLAYER.LOST;
  }
  t.deadline = 0;
}

// ---- leaving

function leave(t, seat, how, now) {
  if (!seat) throw new Refused('not at this table');
  if (seat.pState === PLAYER.EXIT || seat.pState === PLAYER.AUTOEXIT) return [];
  // Read before anything below can pass the turn on.
  const wasOnTurn = t.gameState === GAME.RUNNING && seat.index === t.currentTurnIndex;
  const running = t.gameState === GAME.RUNNING || t.gameState === GAME.ROUND;
  // In mode 1 leaving costs 20 before the seat's first completed turn and 40 after it; in mode 2
  // it costs 80. The charge is recorded only while a game is running, so leaving before the first
  // deal is free.
  const points = t.mode === 1 ? (seat.turnNo > 0 ? 40 : 20) : rules.MAX_POINTS;
  seat.pState = how;
  if (running) seat.result = { Score: points, TotalScore: points, rules: null, melds: [], declared: false };
  const extra = { playedBy: seat.userId, changeTurn: false };
  const left = t.seats.filter((s) => s.pState === PLAYER.PLAYING || (t.gameState === GAME.WAITING && s.pState === PLAYER.WAITING));
  if (running && left.length === 1) {
    const winner = left[0];
    winner.result = winner.result || { Score: 0, TotalScore: 0, rules: null, melds: [], declared: false };
    t.mode = t.mode === 2 ? 2 : 1;
    // Raising playedRound to the number of deals makes settle finish the table, since one
    // remaining player cannot play another deal.
    t.playedRound = Math.max(t.playedRound, t.deals);
    settle(t, winner, now);
  } else if (wasOnTurn && t.turnState !== TURN.FINISH && t.turnState !== TURN.DECLARE) {
    passTurn(t, now);
    extra.changeTurn = true;
  } else if (running && (t.turnState === TURN.FINISH || t.turnState === TURN.DECLARE) && left.every((s) => s.declared)) {
    // The player who left was the last one still to declare, so the deal is settled now instead of
    // at the deadline.
    endDeal(t, now);
  }
  return [{ code: 'exitGame', extra }];
}

module.exports = {
  GAME, PLAYER, TURN, MAX_SKIPS, Refused, buildDeck, create, active, seatOf, over, toss, deal, draw, discard, skipTurn, finish,
  declare, declareTimeOut, leave, parseMelds, judgeSeat, bots,
};
