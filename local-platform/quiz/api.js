"use strict";
// The quiz game server: one game per contest slot, WAITING until started (a few seconds after its first
// player joined, or by a test), then timed questions from the bank. The first answer of a player to a
// question is judged at once and scored by time; a later one gets 7; the time's end sends "updateScore"
// with isSkip to those who did not answer; after the last question "getLeaderBoard" and "gameEnd" follow.
// Everything lives in ctx.state.quiz with absolute times, so a restart continues the same game on the same clock.
const clock = require("../frame/clock");

const SERVICE = "quiz";
const PATH = "/v1/game/socket.io/";
const STATE = { WAITING: 1, RUNNING: 2, FINISHED: 3, DESTROYED: 4 };
/**
 * The key names matter too: the test controls pass names such as "EXIT", which are looked up in
 * this table.
 */
const PLAYER = { WAITING: 1, PLAYING: 2, WON: 3, LOST: 4, EXIT: 5, AUTOEXIT: 6 };
const OUTCOME = { RIGHT: 1, WRONG: 2, LATE: 3 };

/**
 * Fills in whatever the stored state lacks and leaves the rest alone, so code that goes through
 * here can rely on every key. The two counters live in the state as well, so numbering continues
 * after a restart instead of reusing a board id.
 */
function section(ctx) {
  const s = ctx.state[SERVICE] ??= {};
  s.games ??= {};
  s.nextBoard ??= 1;
  s.nextRoom ??= 700001;
  s.statusRules ??= [];
  s.leaderboards ??= {};
  s.bank ??= [];
  return s;
}

function envelope(data, statusCode = 200, error = "") {
  return { error, msgUuid: `q-${clock.now()}-${Math.random().toString(36).slice(2, 8)}`, msgId: null, statusCode, data: data ?? null };
}

function bad(message, status = 400) {
  return Object.assign(new Error(message), { status });
}

/**
 * A game keeps question ids only; text and right option are read from the bank at each call, then
 * from the game's own `inline` list. Before the first question `current` is -1, which finds
 * nothing and gives null.
 */
function questionOf(ctx, g, index = g.current) {
  const id = g.order[index];
  return section(ctx).bank.find((q) => q.id === id) ?? g.inline?.find((q) => q.id === id) ?? null;
}

// Opens a game: {cid, seats [{userId, name}], bots (default 3), totalQuestion, questions [ids], questionTime,
// gapMs, syncAfter, startAfterMs (after the first human's join; null holds the start), preStartMs,
// waitTimeoutMs, prizes [by rank], botRightShare, botMs [min, max]}.
function openGame(ctx, o = {}) {
  const s = section(ctx);
  const bank = s.bank;
  // Given ids keep their order. Otherwise the bank is shuffled and cut, so a bank of 3 yields 3
  // questions even when 5 are wanted.
  const ids = o.questions ?? shuffle(bank.map((q) => q.id)).slice(0, o.totalQuestion ?? 5);
  // Both checks come before the counters move, so a refused request uses up no board or room
  // number and leaves no half-made game.
  if (ids.length === 0) throw bad("no questions");
  for (const id of ids) if (!bank.some((q) => q.id === id)) throw bad(`no question ${id}`);
  const boardId = `quiz-${s.nextBoard++}`;
  // `startAfterMs` is compared with undefined instead of using ??, because null is a value of its
  // own here: it holds the start.
  const g = {
    boardId, roomId: s.nextRoom++, cid: o.cid ?? "quiz-main", state: STATE.WAITING, createdAt: ctx.now(),
    order: ids, current: -1, questionStartedAt: 0, questionClosed: false,
    questionTime: o.questionTime ?? 12000, gapMs: o.gapMs ?? 3000, syncAfter: o.syncAfter ?? 2000,
    startAfterMs: o.startAfterMs === undefined ? 3000 : o.startAfterMs, startAt: null, preStartMs: o.preStartMs ?? 1000,
    waitTimeoutMs: o.waitTimeoutMs ?? 30000, prizes: o.prizes ?? [500, 250, 100], botRightShare: o.botRightShare ?? 0.6,
    botMs: o.botMs ?? [1000, 8000], reserved: (o.seats ?? []).map((p) => ({ userId: p.userId, name: p.name })),
    players: [], entries: {},
  };
  // A subscription holds the seat, so a sync before the join already finds the player waiting.
  for (const p of g.reserved) seat(g, p, false, PLAYER.WAITING);
  for (const bot of ctx.bots.pick(o.bots ?? 3, g.reserved.map((p) => p.userId))) seat(g, { userId: bot.id, name: bot.name }, true);
  s.games[boardId] = g;
  // The game must already be stored, since the timers find it again by its board id. With no start
  // time yet, only the waiting timeout can be set here.
  arm(ctx, g);
  ctx.changed();
  return { boardId, roomId: g.roomId, serverIp: ctx.addressOf(SERVICE), cid: g.cid };
}

/**
 * Fisher-Yates on a copy; the caller's list keeps its order.
 */
function shuffle(list) {
  const a = [...list];
  for (let i = a.length - 1; i > 0; i--) {
    const j = Math.floor(Math.random() * (i + 1));
    [a[i], a[j]] = [a[j], a[i]];
  }
  return a;
}

/**
 * Appends without looking for a duplicate, so callers check first. The entry id is the board id
 * plus the seat index, such as quiz-1-0, and stays unique because players who leave keep their
 * entry.
 */
function seat(g, user, bot = false, state = PLAYER.PLAYING) {
  g.players.push({ id: `${g.boardId}-${g.players.length}`, userId: user.userId, name: user.name, avatarId: "", bot, state,
    score: 0, rightMs: 0, rank: 0, prize: 0, answers: {}, outcomes: [], botPlan: null });
}

function humans(g) {
  return g.players.filter((p) => !p.bot);
}

// A player's sockets on this game: those that joined or synced it (a player may hold games of several contests).
function pushTo(ctx, g, userId, event, payload) {
  // A socket remembers one board at a time: once it joins or syncs another game, pushes of the
  // former no longer reach it.
  for (const socket of ctx.sockets({ service: SERVICE, path: PATH, userId })) if (socket.quizBoard === g.boardId) ctx.push(socket, event, payload);
}

/**
 * WAITING counts as taking part, which covers reserved seats whose player has not joined yet. The
 * won, lost and exit states do not.
 */
function playing(p) {
  return p.state === PLAYER.PLAYING || p.state === PLAYER.WAITING;
}

/**
 * Higher score first, then less total time on right answers, then the entry id, so the order is
 * the same at every call. With 200 points each, 3000 ms ranks above 4500 ms. Ranks are written
 * into the players, but the sort works on a copy and the seat order stays.
 */
function ranked(g) {
  const order = [...g.players].sort((x, y) => y.score - x.score || x.rightMs - y.rightMs || x.id.localeCompare(y.id));
  order.forEach((p, i) => { p.rank = i + 1; });
  return order;
}

// The state as one recipient sees it: its own entry first, its own outcomes, and the current question without its answer.
function wire(ctx, g, userId, extra = {}) {
  // Judging an answer changes the score but not the rank, so ranks are brought up to date before
  // they are sent.
  ranked(g);
  const own = g.players.find((p) => p.userId === userId);
  // A user without a seat has no own entry; the filter drops that gap and the others are still
  // listed. The rows are new objects, so a caller may alter them without touching the game.
  const players = [own, ...g.players.filter((p) => p !== own)].filter(Boolean).map((p) => ({
    id: p.id, userId: p.userId, name: p.name, avatarId: p.avatarId, state: p.state, isExitPlayer: p.state === PLAYER.EXIT, rank: p.rank, score: p.score, prize: p.prize,
  }));
  const data = {
    _id: g.boardId, roomId: g.roomId, cid: g.cid, state: g.state, syncAfter: g.syncAfter, totalQuestion: g.order.length, players,
    lastQuesArr: own ? [...own.outcomes] : [],
  };
  // During the pre-start the state is already RUNNING but `current` is still -1, so no question
  // goes out early.
  const q = g.state === STATE.RUNNING && g.current >= 0 ? questionOf(ctx, g) : null;
  if (q) {
    // For a question opened at 100000 with 12000 ms, a sync at 104500 reports 7500. A closed
    // question reports 0 even if its time was later lengthened.
    const remain = g.questionClosed ? 0 : Math.max(0, g.questionStartedAt + g.questionTime - ctx.now());
    // IsCorrectAns is false on every option; the right one travels only as `rightOption` in the
    // answer and skip replies. Option ids derive from the question: the second option of question
    // 7 is 72.
    Object.assign(data, {
      questionId: q.id, QuestionNo: g.current + 1, En: q.en, Hn: q.hn, noOfOption: q.options.length,
      ans: q.options.map((o, i) => ({ Id: q.id * 10 + i + 1, AnswerText_En: o.en, AnswerText_Hn: o.hn, IsCorrectAns: false, SortOrder: i + 1 })),
      nextQuestionTime: g.questionTime, nextQuestionTimeRemain: remain,
    });
  }
  if (g.state === STATE.FINISHED) Object.assign(data, results(g, userId));
  return { ...data, ...extra };
}

/**
 * Null stands for a place nobody holds, such as second place in a game with one player.
 */
function resultRow(p, userId) {
  return p ? { rank: p.rank, name: p.name, score: p.score, prize: p.prize, isSelf: p.userId === userId, isCurrentGame: true } : null;
}

function results(g, userId) {
  const order = ranked(g);
  return {
    firstPlayer: resultRow(order[0], userId),
    secondPlayer: resultRow(order[1], userId),
    currentPlayer: resultRow(g.players.find((p) => p.userId === userId), userId),
    leaderboard: leaderboardRows(g, userId),
  };
}

function leaderboardRows(g, userId) {
  return ranked(g).map((p) => ({ rank: p.rank, name: p.name, score: p.score, winningAmount: p.prize, playerId: p.userId, entryNo: "1", isMyRank: p.userId === userId }));
}

// ---- timers (re-armed from the state after a restart)

function arm(ctx, g) {
  // Delays are computed from stored times, and one already past becomes 0 and fires at once, which
  // lets a restarted game catch up. Earlier timers are not cancelled: the first join arms a second
  // waiting timeout, and it is the state check in the handler that makes the surplus one do
  // nothing.
  const now = ctx.now();
  if (g.state === STATE.WAITING) {
    if (g.startAt != null) ctx.setTimeout(SERVICE, () => preStart(ctx, g.boardId), Math.max(0, g.startAt - now));
    if (g.waitTimeoutMs > 0) ctx.setTimeout(SERVICE, () => waitingTimeout(ctx, g.boardId), Math.max(0, g.createdAt + g.waitTimeoutMs - now));
  }
  if (g.state !== STATE.RUNNING) return;
  // preStart() set `startAt` to its own moment, so the first question opens `preStartMs` after
  // that.
  if (g.preStarting) {
    ctx.setTimeout(SERVICE, () => start(ctx, g.boardId), Math.max(0, g.startAt + g.preStartMs - now));
    return;
  }
  if (!g.questionClosed) {
    ctx.setTimeout(SERVICE, () => closeQuestion(ctx, g.boardId, g.current), Math.max(0, g.questionStartedAt + g.questionTime - now));
    for (const p of g.players) {
      // The plan is part of the stored state, so a bot keeps its chosen moment and result across a
      // restart, and one that has answered gets no new timer.
      if (p.bot && p.botPlan && p.answers[g.current] === undefined) {
        ctx.setTimeout(SERVICE, () => botAnswer(ctx, g.boardId, p.userId, g.current), Math.max(0, g.questionStartedAt + p.botPlan.afterMs - now));
      }
    }
  } else {
    ctx.setTimeout(SERVICE, () => nextQuestion(ctx, g.boardId, g.current), Math.max(0, g.questionClosedAt + g.gapMs - now));
  }
}

function gameOf(ctx, boardId) {
  return section(ctx).games[String(boardId ?? "")];
}

/**
 * Reached from the timer or from a test control; the state check lets only the first of them
 * through. The game turns RUNNING with `preStarting` set, while the push still tells clients
 * WAITING because no question is open.
 */
function preStart(ctx, boardId) {
  const g = gameOf(ctx, boardId);
  if (!g || g.state !== STATE.WAITING) return;
  g.state = STATE.RUNNING;
  g.preStarting = true;
  // Overwrites the planned time, so a start forced by a control also gets its full pre-start
  // delay.
  g.startAt = ctx.now();
  for (const p of humans(g)) pushTo(ctx, g, p.userId, "preStartGame", envelope({ _id: g.boardId, roomId: g.roomId, state: STATE.WAITING }));
  arm(ctx, g);
  ctx.changed();
}

function start(ctx, boardId) {
  const g = gameOf(ctx, boardId);
  if (!g || g.state !== STATE.RUNNING || !g.preStarting) return;
  g.preStarting = false;
  // Reserved players who never joined are moved to PLAYING too; their questions then run out as
  // skipped.
  for (const p of g.players) if (p.state === PLAYER.WAITING) p.state = PLAYER.PLAYING;
  // Must precede the pushes: "startGame" already carries the first question, and "nextQuestion" is
  // sent from the second one on.
  openQuestion(ctx, g, 0);
  for (const p of humans(g)) if (playing(p)) pushTo(ctx, g, p.userId, "startGame", envelope(wire(ctx, g, p.userId)));
  ctx.changed();
}

/**
 * The clock and the bot plans are set before arm(), which computes its delays from both.
 */
function openQuestion(ctx, g, index) {
  g.current = index;
  g.questionStartedAt = ctx.now();
  g.questionClosed = false;
  const [min, max] = g.botMs;
  for (const p of g.players) {
    if (!p.bot || !playing(p)) continue;
    // Bots answer at least 200 ms before the time ends, so at 11800 at the latest with 12000. For
    // [1000, 8000] a random 0.5 gives 4500; a max below min gives min.
    p.botPlan = { afterMs: Math.min(g.questionTime - 200, min + Math.random() * Math.max(0, max - min)), right: Math.random() < g.botRightShare };
  }
  arm(ctx, g);
}

/**
 * Records and scores without checking for an earlier answer, a closed question or a valid option;
 * callers must have done so. Options count from 1, like `q.right`.
 */
function judge(ctx, g, p, optionNo) {
  const q = questionOf(ctx, g);
  const right = optionNo === q.right;
  const elapsed = ctx.now() - g.questionStartedAt;
  const secondsLeft = Math.max(0, Math.floor((g.questionTime - elapsed) / 1000));
  p.answers[g.current] = { optionNo, at: elapsed, right };
  p.outcomes[g.current] = right ? OUTCOME.RIGHT : OUTCOME.WRONG;
  if (right) {
    // Only whole seconds left count: with 12000 ms, an answer after 2500 leaves 9.5, taken as 9,
    // and earns 10 + 90 = 100. One in the last second earns 10.
    p.score += 10 + 10 * secondsLeft;
    p.rightMs += elapsed;
  }
  return { q, right };
}

function botAnswer(ctx, boardId, userId, index) {
  const g = gameOf(ctx, boardId);
  const p = g?.players.find((x) => x.userId === userId);
  if (!g || !p || g.current !== index || g.questionClosed || p.answers[index] !== undefined || !playing(p)) return;
  const q = questionOf(ctx, g);
  // The first option that is not right, counted from 1: option 2 when the right one is 1,
  // otherwise option 1.
  const wrong = q.options.findIndex((_, i) => i + 1 !== q.right) + 1;
  judge(ctx, g, p, p.botPlan?.right ? q.right : wrong);
  ctx.changed();
}

function closeQuestion(ctx, boardId, index) {
  const g = gameOf(ctx, boardId);
  if (!g || g.state !== STATE.RUNNING || g.current !== index || g.questionClosed) return;
  // Closed before the pushes, so they report no time remaining. The closing time is what arm()
  // counts the gap to the next question from.
  g.questionClosed = true;
  g.questionClosedAt = ctx.now();
  const q = questionOf(ctx, g);
  for (const p of g.players) {
    // Players who answered keep their outcome and get no push here; those who left get neither an
    // outcome nor a push.
    if (p.answers[index] !== undefined || !playing(p)) continue;
    // Option 0 matches no real option and marks the question as used up.
    p.answers[index] = { optionNo: 0, at: g.questionTime, right: false, skipped: true };
    p.outcomes[index] = OUTCOME.LATE;
    if (!p.bot) pushTo(ctx, g, p.userId, "updateScore", envelope(wire(ctx, g, p.userId, { isTrue: false, isSkip: true, optionNo: 0, rightOption: q.right })));
  }
  arm(ctx, g);
  ctx.changed();
}

function nextQuestion(ctx, boardId, index) {
  const g = gameOf(ctx, boardId);
  if (!g || g.state !== STATE.RUNNING || g.current !== index || !g.questionClosed) return;
  // The index counts from 0, so with 5 questions index 4 is the last and 4 + 1 >= 5 ends the game.
  if (index + 1 >= g.order.length) {
    finish(ctx, g.boardId);
    return;
  }
  openQuestion(ctx, g, index + 1);
  for (const p of humans(g)) if (playing(p)) pushTo(ctx, g, p.userId, "nextQuestion", envelope(wire(ctx, g, p.userId)));
  ctx.changed();
}

/**
 * Also reachable from a test control while the game is still waiting or pre-starting. The state
 * check keeps a second call from adding the rows to the contest leaderboard again.
 */
function finish(ctx, boardId) {
  const g = gameOf(ctx, boardId);
  if (!g || g.state === STATE.FINISHED || g.state === STATE.DESTROYED) return;
  g.state = STATE.FINISHED;
  g.preStarting = false;
  const order = ranked(g);
  for (const p of order) {
    // Needs the ranks from the line above. Rank 1 takes the first prize, and a rank beyond the
    // list, such as 4 with three prizes, takes 0.
    p.prize = g.prizes[p.rank - 1] ?? 0;
    // Players who left keep their exit state instead of becoming winners or losers.
    if (playing(p)) p.state = p.prize > 0 ? PLAYER.WON : PLAYER.LOST;
  }
  const board = section(ctx).leaderboards[g.cid] ??= [];
  for (const p of order) board.push({ boardId: g.boardId, userId: p.userId, name: p.name, score: p.score, prize: p.prize });
  for (const p of humans(g)) {
    if (p.state === PLAYER.EXIT) continue;
    pushTo(ctx, g, p.userId, "getLeaderBoard", envelope({ _id: g.boardId, roomId: g.roomId, cid: g.cid, state: g.state, leaderboard: leaderboardRows(g, p.userId) }));
    pushTo(ctx, g, p.userId, "gameEnd", envelope(wire(ctx, g, p.userId)));
  }
  ctx.changed();
}

/**
 * Counts from the creation of the game, not from a join, and does nothing once the pre-start has
 * begun. The destroyed game stays in the state and can still be looked up.
 */
function waitingTimeout(ctx, boardId) {
  const g = gameOf(ctx, boardId);
  if (!g || g.state !== STATE.WAITING) return;
  g.state = STATE.DESTROYED;
  for (const p of humans(g)) pushTo(ctx, g, p.userId, "onWaitingTimeout", envelope(wire(ctx, g, p.userId)));
  ctx.changed();
}

// ---- requests

function takeRule(ctx, event, userId) {
  const s = section(ctx);
  // The oldest matching rule wins, and a rule without a user applies to everyone.
  const rule = s.statusRules.find((r) => r.event === event && (!r.userId || r.userId === userId));
  if (!rule) return null;
  // With `times` 2 the first use leaves 1 and the second removes the rule. A null count never runs
  // out.
  if (rule.times != null && --rule.times <= 0) s.statusRules = s.statusRules.filter((r) => r !== rule);
  return rule;
}

// A fixed answer of a test: a status (7, 8, 9, 400), the state FINISHED, or the own player missing or in a given state.
function ruled(ctx, g, rule, userId) {
  // Of the numeric statuses only 7 carries the game state along; the others answer with null data.
  if (typeof rule.status === "number") return envelope(rule.status === 7 || rule.status === 400 ? (g && rule.status === 7 ? wire(ctx, g, userId) : null) : null, rule.status, rule.error ?? "");
  const data = g ? wire(ctx, g, userId) : { _id: null };
  if (rule.status === "FINISHED") data.state = STATE.FINISHED;
  else if (rule.status === "missing") data.players = data.players.filter((p) => p.userId !== userId);
  else if (PLAYER[rule.status]) {
    // Changes the reply only; the player's real state in the game stays as it was.
    for (const p of data.players) if (p.userId === userId) p.state = PLAYER[rule.status];
    if (rule.status === "WON" || rule.status === "LOST") Object.assign(data, results(g, userId), { state: g.state === STATE.FINISHED ? g.state : data.state });
  }
  return envelope(data);
}

/**
 * The user comes from the socket, so a userId in a payload has no effect on whose game is played.
 */
function userOf(socket) {
  return socket.player.id;
}

function joinGame(payload, socket, ctx) {
  const g = gameOf(ctx, payload?.gameId);
  const userId = userOf(socket);
  const rule = takeRule(ctx, "joinGame", userId);
  // Answered before anything is changed: a forced reply neither seats the player nor ties the
  // socket to the game.
  if (rule) return ruled(ctx, g, rule, userId);
  if (!g) return envelope(null, 400, "No game found");
  socket.quizBoard = g.boardId;
  let p = g.players.find((x) => x.userId === userId);
  if (!p) {
    // Only a new player is refused after the start. One who has a seat can come back at any time.
    if (g.state !== STATE.WAITING) return envelope(null, 400, "The game has started");
    seat(g, { userId, name: socket.player.name });
    p = g.players[g.players.length - 1];
  }
  if (g.state === STATE.WAITING) {
    p.state = PLAYER.PLAYING;
    // The first join fixes the start time; later joins find it set and neither delay the start nor
    // arm it again.
    if (g.startAt == null && g.startAfterMs != null) {
      g.startAt = ctx.now() + g.startAfterMs;
      arm(ctx, g);
    }
  }
  return envelope(wire(ctx, g, userId));
}

function gameSync(payload, socket, ctx) {
  const g = gameOf(ctx, payload?.gameId);
  const userId = userOf(socket);
  const rule = takeRule(ctx, "gameSync", userId);
  if (rule) return ruled(ctx, g, rule, userId);
  if (!g || !g.players.some((p) => p.userId === userId)) return envelope(null, 400, "No game found");
  // After a reconnect the new socket has no board yet, so this is what brings the game's pushes
  // back to it. Unlike a join, a sync never creates a seat.
  socket.quizBoard = g.boardId;
  return envelope(wire(ctx, g, userId));
}

// An answer names no game: it goes to the game this socket joined or synced, else to the player's latest running game.
function runningGameOf(ctx, socket, userId) {
  const own = gameOf(ctx, socket.quizBoard);
  if (own && own.state === STATE.RUNNING && !own.preStarting && own.players.some((p) => p.userId === userId)) return own;
  // Board ids are kept in the order they were opened, so the last match is the newest game.
  return Object.values(section(ctx).games).filter((g) => g.state === STATE.RUNNING && !g.preStarting && g.players.some((p) => p.userId === userId)).pop();
}

function updateScore(payload, socket, ctx) {
  const userId = userOf(socket);
  const g = runningGameOf(ctx, socket, userId);
  if (!g) return envelope(null, 400, "No running game");
  const p = g.players.find((x) => x.userId === userId);
  const q = questionOf(ctx, g);
  // Logged before the checks, so refused and late answers also show up when a test reads the game.
  (g.received ??= []).push({ userId, questionId: payload?.questionId, optionNo: payload?.optionNo, fromLocal: payload?.fromLocal, fromServer: payload?.fromServer, at: ctx.now() });
  // The question id is compared so that an answer arriving after the next question opened is not
  // judged against that one. The reply includes the current state, from which the client can catch
  // up.
  if (!playing(p) || payload?.questionId !== q.id || g.questionClosed) return envelope(wire(ctx, g, userId), 7, "This question is closed");
  if (p.answers[g.current] !== undefined) return envelope(wire(ctx, g, userId), 7, "Already answered");
  // Refused before judging, so an invalid option does not use up the player's one answer.
  if (!Number.isInteger(payload?.optionNo) || payload.optionNo < 1 || payload.optionNo > q.options.length) return envelope(null, 400, "No such option");
  const { right } = judge(ctx, g, p, payload.optionNo);
  return envelope(wire(ctx, g, userId, { isTrue: right, isSkip: false, optionNo: payload.optionNo, rightOption: q.right }));
}

function exitGame(payload, socket, ctx) {
  const g = gameOf(ctx, payload?.gameId);
  const userId = userOf(socket);
  if (!g) return envelope(null, 400, "No game found");
  leave(ctx, g, userId, PLAYER.EXIT);
  return envelope(wire(ctx, g, userId));
}

/**
 * Does nothing for a user without a seat or one already out, so a repeated exit sends no second
 * push. The game runs on for the rest, and the leaver stays in the list and the ranking.
 */
function leave(ctx, g, userId, state) {
  const p = g.players.find((x) => x.userId === userId);
  if (!p || !playing(p)) return;
  p.state = state;
  for (const other of humans(g)) if (other.userId !== userId && playing(other)) pushTo(ctx, g, other.userId, "exitGame", envelope(wire(ctx, g, other.userId)));
  ctx.changed();
}

function gameEntry(payload, socket, ctx) {
  const g = gameOf(ctx, payload?.gameId);
  if (g) g.entries[userOf(socket)] = (g.entries[userOf(socket)] ?? 0) + 1;
  return envelope(null);
}

function getLeaderBoard(payload, socket, ctx) {
  // `contestId` is matched against the `cid` under which finish() filed the rows; a contest with
  // no finished game gives an empty list.
  const rows = section(ctx).leaderboards[payload?.contestId] ?? [];
  return envelope({ leaderboard: rows.map((r, i) => ({ rank: i + 1, name: r.name, score: r.score, winningAmount: r.prize, playerId: r.userId, entryNo: "1", isMyRank: r.userId === userOf(socket) })) });
}

function getRoom(payload, socket, ctx) {
  const g = Object.values(section(ctx).games).find((x) => x.state !== STATE.FINISHED && x.players.some((p) => p.userId === userOf(socket)));
  return envelope(g ? wire(ctx, g, userOf(socket)) : null);
}

function startService(ctx) {
  // Finished and destroyed games are passed through as well, but arm() sets no timer for them.
  for (const g of Object.values(section(ctx).games)) arm(ctx, g);
  const ping = () => {
    ctx.push({ service: SERVICE, path: PATH }, "pingPong", { ts: ctx.now() });
    // Each ping schedules the next, which keeps them 10 seconds apart for as long as the service
    // runs.
    ctx.setTimeout(SERVICE, ping, 10000);
  };
  ctx.setTimeout(SERVICE, ping, 10000);
}

// The exported `start` is startService, which runs the whole service; the local start() that opens
// a game's first question is not exported.
module.exports = {
  SERVICE, PATH, STATE, PLAYER, section, openGame, wire, envelope, gameOf, preStart, finish, leave, results, bad,
  start: startService,
  events: {
    joinGame, gameSync, updateScore, exitGame, gameEntry, getLeaderBoard, getRoom,
    serverTime: (payload, socket, ctx) => ({ data: { serverTime: ctx.now() }, error: "", statusCode: 200, gameId: 6, timestamp: ctx.now(), msgUuid: "" }),
    // Returns undefined where the other events return a reply object.
    sendLogs: (payload, socket, ctx) => { (section(ctx).logs ??= []).push({ userId: userOf(socket), logs: String(payload?.logs ?? "") }); return undefined; },
  },
};
