"use strict";
// The contest server's joining side: contest and league subscriptions, the presence hand-shake that
// hands a matched player to the Ludo game server, and private rooms. Everything lives in
// ctx.state.contests.joining, so a restart of the service or of the whole stand-in finds the same
// subscriptions, matches and rooms.

const ludo = require("../../ludo/api");
const games = require("./joiningGames");
const rooms = require("./rooms");

const SERVICE = "contests";
/**
 * Presence and room pushes address a player's joining socket by this path together with SERVICE.
 * control/leagues.js writes the same path out in full, so a change here has to be made there too.
 */
const PATH = "/v1/game/socket.io/";
/**
 * 32 characters, without I, O, 0 and 1, which are easily confused when a code is read out or
 * typed.
 */
const CODE_CHARS = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
const COLORS = ["red", "green", "yellow", "blue"];

/**
 * Fills in whatever part is missing, so any function may be the first to call it. subs is keyed by
 * user id, which gives a player one subscription at a time; rooms is keyed by room code.
 */
function section(ctx) {
  const c = ctx.state.contests;
  if (!c.joining) c.joining = {};
  const j = c.joining;
  j.subs ??= {};
  j.rooms ??= {};
  j.options ??= {};
  j.nextRoom ??= 1;
  // Stored options win over the defaults. The options object is replaced on each call, so read it
  // through section(ctx) instead of keeping a reference to it.
  j.options = { ...defaults(), ...j.options };
  return j;
}

// The stand-in's pace: presence starts slotDelayMs after the subscription, is pushed every
// presenceEveryMs and answered 7 until matchAfterMs after the slot start; then bots fill the board.
function defaults() {
  // With these values a subscription made at 0 has its slot start at 1000, gets its first push
  // then, and can open a board from 2000 on.
  return {
    holdPresence: false, botsOff: false, maintenance: false,
    slotDelayMs: 1000, presenceEveryMs: 1000, matchAfterMs: 1000,
    gameServerTimeoutIn: 45000, roomTimeoutMs: 10 * 60 * 1000, botJoinMs: 500,
    board: {},
  };
}

/**
 * The outcome travels in statusCode: 200 done, 400 refused, 501 balance too small, 6 already a
 * member or already started, 7 still matching, 8 maintenance.
 */
function envelope(ctx, data, statusCode = 200, error = null) {
  return ctx.envelopes.subContest(data, { statusCode, error, now: ctx.now() });
}

const bad = (ctx, error = "Invalid request") => envelope(ctx, null, 400, error);
const isText = (v) => typeof v === "string" && v.length > 0;
/**
 * A number sent as text, such as "5", fails this check, as do NaN and fractions.
 */
const isInt = (v) => Number.isInteger(v);
const isBool = (v) => typeof v === "boolean";

/**
 * Returns the listing's own object, not a copy. A contest id held by several listings gives the
 * first one found.
 */
function contestOf(ctx, contestId) {
  for (const listing of Object.values(ctx.state.contests.listings || {})) {
    const found = (listing.match_contest || []).find((c) => c.cid === contestId);
    if (found) return found;
  }
  return null;
}

/**
 * Within a listing, league entries are searched before tournamentV2, so they win when an id is in
 * both.
 */
function leagueOf(ctx, contestId) {
  for (const listing of Object.values(ctx.state.contests.listings || {})) {
    const found = [...(listing.league || []), ...(listing.tournamentV2 || [])].find((l) => l.cid === contestId);
    if (found) return found;
  }
  return null;
}

function userOf(socket) {
  return { userId: socket.player.id, name: socket.player.name };
}

// ---- subscriptions and presence ---------------------------------------------------------------

function subscriptionReply(ctx, sub) {
  // gameId carries the board id and stays empty until a match exists; state goes from 1 to 3 at
  // the same moment. timeRemaining stops at 0 once the slot has started.
  return envelope(ctx, {
    _id: sub.id, contestId: sub.contestId, roomCode: "", gameId: sub.match?.boardId ?? "", serverIp: games.serverIpOf(ctx, sub.gameId),
    timeSlot: sub.timeSlot, startTime: sub.slotStart, timeRemaining: Math.max(0, sub.slotStart - ctx.now()),
    state: sub.match ? 3 : 1, isPrivate: false, capacity: sub.capacity, matchMakingFunctionRun: 0, players: [], prizeBreakup: [],
  });
}

/**
 * The order matters: a repeated subscription returns before the charge, so it is not paid for
 * twice, and the charge comes after the other refusals, so a refused player pays nothing.
 */
function subToContest(payload, socket, ctx) {
  const j = section(ctx);
  if (!payload || !isText(payload.contestId) || !isInt(payload.clientAppVersion) || !isInt(payload.gameId)) return bad(ctx);
  if (j.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  const contest = contestOf(ctx, payload.contestId);
  if (!contest) return bad(ctx, "Invalid contest");
  const userId = socket.player.id;
  const old = j.subs[userId];
  // A repeated subscription to the same contest keeps its slot (and its board once matched).
  if (old && old.contestId === payload.contestId && !old.done) return games.take(ctx, "subscription", () => subscriptionReply(ctx, old).data) ?? subscriptionReply(ctx, old);
  // A forced reply with code 200 is dropped here and the normal path goes on, so the subscription
  // is really stored. Any other code is returned before anything is charged.
  const forcedReply = games.take(ctx, "subscription", () => null);
  if (forcedReply && forcedReply.statusCode !== 200) return forcedReply;
  if (rooms.takeRefused(ctx, "refuseSubscription")) return bad(ctx, "Contest Full");
  // balanceRequired is the part still lacking: a fee of 50 with 20 playable gives 30.
  if (!rooms.charge(ctx, userId, contest.ja || 0)) return envelope(ctx, { balanceRequired: (contest.ja || 0) - rooms.playable(ctx, userId) }, 501, "Insufficient balance");
  const slotStart = ctx.now() + j.options.slotDelayMs;
  // slotStart sets the pace of pushes and matching, while timeSlot is the value the client must
  // send back in "presence". Fee, prize and capacity are copied, so later edits of the listing
  // leave this subscription as it was.
  const sub = {
    id: `sub-${userId}-${slotStart}`, kind: "contest", userId, contestId: payload.contestId, gameId: payload.gameId,
    timeSlot: rooms.currentSlot(contest, ctx.now()) ?? slotStart, slotStart, capacity: contest.mp || 2, ja: contest.ja || 0, wa: contest.wa || 0, match: null, done: false,
  };
  // This replaces the player's earlier subscription; its push timer then finds another id in subs
  // and stops by itself.
  j.subs[userId] = sub;
  armPresence(ctx, sub);
  return subscriptionReply(ctx, sub);
}

/**
 * Changes no subscription: it repeats the reply for the player's open contest subscription. A
 * finished one, or one for a league, counts as not subscribed.
 */
function checkSubcription(payload, socket, ctx) {
  const j = section(ctx);
  if (!payload || !isInt(payload.gameId)) return bad(ctx);
  if (j.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  const sub = j.subs[socket.player.id];
  if (!sub || sub.done || sub.kind !== "contest") return games.take(ctx, "subscription", () => null) ?? bad(ctx, "Not subscribed");
  return games.take(ctx, "subscription", () => subscriptionReply(ctx, sub).data) ?? subscriptionReply(ctx, sub);
}

function subToTournament(payload, socket, ctx) {
  const j = section(ctx);
  if (!payload || !isText(payload.contestId) || !isInt(payload.clientAppVersion)) return bad(ctx);
  if (j.options.maintenance) return envelope(ctx, null, 8, "Under maintenance");
  const league = leagueOf(ctx, payload.contestId);
  if (!league) return bad(ctx, "Invalid league");
  const userId = socket.player.id;
  // A league without a start time starts now, so its presence can be matched once matchAfterMs has
  // passed.
  const gameStartTime = league.GameStartTime || ctx.now();
  const sub = {
    id: `league-${userId}-${gameStartTime}`, kind: "league", userId, contestId: payload.contestId, gameId: 1,
    timeSlot: gameStartTime, slotStart: gameStartTime, capacity: league.mp || 2, ja: league.ja || 0, wa: league.wa || 0, match: null, done: false,
  };
  // No presence pushes are armed for a league; its player asks through presenceTournament. The
  // entry takes the same place in subs as a contest subscription and replaces one.
  j.subs[userId] = sub;
  // Duration is in seconds and the reply in ms: the fallback of 300 becomes 300000.
  return envelope(ctx, {
    _id: sub.id, gameId: "", contestId: sub.contestId, gameStartTime, joinTime: ctx.now(), state: 1, capacity: sub.capacity,
    noOfRounds: league.NoOfRound || 1, gameTimeInMs: (league.Duration || 300) * 1000, serverIp: ctx.addressOf("ludo"),
  });
}

// Pushes "presence" to the player from the slot start until the board is found.
function armPresence(ctx, sub) {
  const j = section(ctx);
  // Each tick looks the subscription up again, so a replaced, matched or finished one ends the
  // chain without a timer having to be cancelled.
  const tick = () => {
    const live = section(ctx).subs[sub.userId];
    // Comparing ids as well as objects lets a stored copy of the same subscription keep its
    // pushes.
    if (!live || live !== sub && live.id !== sub.id) return;
    if (live.match || live.done) return;
    ctx.push({ service: SERVICE, path: PATH, userId: live.userId }, "presence", { contestId: live.contestId, timeSlot: live.timeSlot });
    // The interval is read anew each time, so a changed presenceEveryMs takes effect after the
    // push already waiting.
    ctx.setTimeout(SERVICE, tick, section(ctx).options.presenceEveryMs);
  };
  // A slot start in the past gives a delay of 0, so the first push goes out at once, as after a
  // restart.
  ctx.setTimeout(SERVICE, tick, Math.max(0, sub.slotStart - ctx.now()));
  return j;
}

/**
 * Needs sub.match to be set. A forced server address takes precedence over the one the board was
 * opened with.
 */
function handOver(ctx, sub) {
  const j = section(ctx);
  return envelope(ctx, {
    gameId: sub.match.boardId, capacity: sub.capacity, serverIp: games.forced(ctx).serverIp ?? sub.match.serverIp,
    gameServerTimeoutIn: j.options.gameServerTimeoutIn, playerPos: 0, contestId: sub.contestId, timeSlot: sub.timeSlot,
  });
}

/**
 * Shared by contests and leagues. The first call after the waiting time opens the board; later
 * calls return early with that same board, so repeated presence does not open a second one.
 */
function answerPresence(ctx, socket, sub) {
  const j = section(ctx);
  if (sub.match) return handOver(ctx, sub);
  // With slotStart 1000 and matchAfterMs 1000, calls before 2000 get code 7 and the client has to
  // ask again. holdPresence keeps that answer for as long as it is set.
  if (j.options.holdPresence || ctx.now() < sub.slotStart + j.options.matchAfterMs) return envelope(ctx, null, 7, "Matching");
  if (j.options.botsOff) {
    // Marking it done ends the pushes and lets the player subscribe to the same contest afresh.
    sub.done = true;
    return envelope(ctx, null, 400, "No opponent found for this slot");
  }
  const user = userOf(socket);
  // One person takes a seat and bots take the rest, so a capacity of 4 asks for 3 bots. The board
  // options are spread last and override the values above them.
  const opened = games.serverOf(sub.gameId).api.openBoard(ctx, {
    capacity: sub.capacity, seats: [{ userId: user.userId, name: user.name }], bots: sub.capacity - 1,
    contestType: sub.ja > 0 ? 2 : 1, ja: sub.ja, wa: sub.wa,
    ...(sub.kind === "league" ? { isTournament: true, tournamentId: sub.contestId } : {}),
    ...j.options.board,
  });
  // Storing the match is what stops the presence pushes and makes the next answer reuse this
  // board.
  sub.match = { boardId: opened.boardId, serverIp: opened.serverIp };
  return handOver(ctx, sub);
}

/**
 * The contest id and time slot must both equal those of the stored subscription, so an answer to
 * an older slot is refused.
 */
function presence(payload, socket, ctx) {
  if (!payload || !isText(String(payload.contestId ?? "")) || !isInt(payload.timeSlot) || !isInt(payload.gameId)) return bad(ctx);
  if (payload.clientAppVersion !== undefined && typeof payload.clientAppVersion !== "string") return bad(ctx);
  const sub = section(ctx).subs[socket.player.id];
  if (!sub || sub.kind !== "contest" || sub.contestId !== String(payload.contestId) || sub.timeSlot !== payload.timeSlot) return bad(ctx, "Invalid contest slot");
  const forcedReply = games.take(ctx, "presence", () => answerPresence(ctx, socket, sub).data);
  if (forcedReply) {
    // Code 7, or a 200 without data, leaves the subscription open for another try. Any other
    // forced reply finishes it, and the pushes end.
    if (forcedReply.statusCode !== 7 && !(forcedReply.statusCode === 200 && !forcedReply.data)) sub.done = true;
    return forcedReply;
  }
  return answerPresence(ctx, socket, sub);
}

function presenceTournament(payload, socket, ctx) {
  if (!payload || !isText(payload.contestId) || !isInt(payload.gameStartTime)) return bad(ctx);
  const sub = section(ctx).subs[socket.player.id];
  if (!sub || sub.kind !== "league" || sub.contestId !== payload.contestId) return bad(ctx, "Invalid league");
  // slotStart of a league is its start time, so code 7 is given until matchAfterMs after that
  // start.
  return answerPresence(ctx, socket, sub);
}

// ---- private rooms ----------------------------------------------------------------------------

function newCode(ctx) {
  const j = section(ctx);
  let code;
  do {
    // The counter moves on even when a code is already taken, so each pass of the loop tries a new
    // number.
    const n = j.nextRoom++;
    code = "";
    // The code follows from the counter alone. For n = 1, x starts at 112648: 112648 % 32 = 8
    // gives J, then x = 3520 + 3 = 3523 gives D, and the whole code is JDUJGHJK.
    let x = n * 7919 + 104729;
    for (let i = 0; i < 8; i++) { code += CODE_CHARS[x % CODE_CHARS.length]; x = Math.floor(x / CODE_CHARS.length) + n * (i + 3); }
  } while (j.rooms[code]);
  return code;
}

/**
 * The shape shared by room replies and the join and leave pushes. gameId and serverIp are empty
 * until a board is open, and the bot flag of a player is not passed on.
 */
function roomData(ctx, room) {
  return {
    _id: room.id, contestId: room.id, roomCode: room.code, gameId: room.boardId ?? "", serverIp: room.serverIp ?? "",
    timeSlot: 0, startTime: room.createdOn, timeRemaining: Math.max(0, room.createdOn + room.roomTimeoutMs - ctx.now()),
    state: room.state, isPrivate: true, capacity: room.capacity, matchMakingFunctionRun: 0,
    players: room.players.map((p) => ({ id: p.id, userId: p.userId, name: p.name, avatarId: "" })),
    prizeBreakup: [{ wf: 1, wt: 1, wa: room.winningAmount }], createdBy: room.createdBy, createdOn: room.createdOn,
    roomTimeoutMs: room.roomTimeoutMs, amount: room.amount, winningAmount: room.winningAmount, balanceRequired: 0,
  };
}

/**
 * Bots have no socket to push to. exceptUserId leaves out the player who gets the same news as the
 * reply to their own request.
 */
function pushRoom(ctx, room, event, payload, exceptUserId) {
  for (const p of room.players) {
    if (p.bot || p.userId === exceptUserId) continue;
    ctx.push({ service: SERVICE, path: PATH, userId: p.userId }, event, payload);
  }
}

/**
 * Only a waiting room (state 1) can time out; a full or started one stays reachable. The end
 * itself still counts as valid: created at 1000 with 500 ms, a room is open at 1500 and expired at
 * 1501.
 */
function expired(ctx, room) {
  return room.state === 1 && ctx.now() > room.createdOn + room.roomTimeoutMs;
}

// The room by code, or the error reply for an unknown or timed-out one.
function roomOr(ctx, payload) {
  // The result has either reply or room, so callers must return reply before touching room.
  if (!payload || !isText(payload.roomCode)) return { reply: bad(ctx) };
  const room = section(ctx).rooms[payload.roomCode];
  if (!room) return { reply: bad(ctx, "Invalid Room Code") };
  if (expired(ctx, room)) return { reply: bad(ctx, "Room Code is expired") };
  return { room };
}

/**
 * The shortfall, or 0 when the balance is enough: 100 against 60 gives 40.
 */
function missing(ctx, userId, amount) {
  const balance = rooms.playable(ctx, userId);
  return amount > balance ? amount - balance : 0;
}

/**
 * Checks neither capacity nor duplicates and leaves room.state alone; callers do both, and set
 * state 2 when the last seat fills.
 */
function seat(room, user, bot = false) {
  room.players.push({ id: user.userId, userId: user.userId, name: user.name, bot });
}

function armBotJoin(ctx, room) {
  const j = section(ctx);
  if (room.isOffline || j.options.botsOff) return;
  // The timer keeps the code, not the room, so that botJoins works on whatever is stored under it
  // by then.
  ctx.setTimeout(SERVICE, () => botJoins(ctx, room.code), j.options.botJoinMs);
}

function botJoins(ctx, code) {
  const room = section(ctx).rooms[code];
  // Between arming and firing the room may have been deleted, filled, started or timed out, so all
  // of this is checked again.
  if (!room || room.state !== 1 || room.players.length >= room.capacity || expired(ctx, room)) return false;
  const [bot] = ctx.bots.pick(1, room.players.map((p) => p.userId));
  if (!bot) return false;
  seat(room, { userId: bot.id, name: bot.name }, true);
  if (room.players.length >= room.capacity) room.state = 2;
  pushRoom(ctx, room, "playerJoin", envelope(ctx, roomData(ctx, room)));
  ctx.changed();
  // Each bot arms the next one: a room for 4 with one player fills after three waits, 1500 ms at
  // the default pace.
  if (room.players.length < room.capacity) armBotJoin(ctx, room);
  return true;
}

function createRoom(payload, socket, ctx) {
  if (!payload || typeof payload.amount !== "number" || !Number.isFinite(payload.amount) || payload.amount <= 0 ||
      ![2, 4].includes(payload.noOfPlayer) || !isBool(payload.isOffline)) return bad(ctx);
  const user = userOf(socket);
  const short = missing(ctx, user.userId, payload.amount);
  if (short > 0) return envelope(ctx, { balanceRequired: short }, 501, "Insufficient balance");
  const j = section(ctx);
  const code = newCode(ctx);
  // States: 1 waiting for players, 2 full, 3 started. The prize is 90% of all stakes, rounded to
  // two decimals: 2 players at 12.35 give 22.23.
  const room = {
    id: `room-${code}`, code, createdBy: user.userId, createdOn: ctx.now(), roomTimeoutMs: j.options.roomTimeoutMs,
    amount: payload.amount, capacity: payload.noOfPlayer, isOffline: payload.isOffline,
    winningAmount: Math.round(payload.amount * payload.noOfPlayer * 0.9 * 100) / 100, state: 1, players: [], boardId: null, serverIp: null,
  };
  rooms.charge(ctx, user.userId, payload.amount);
  seat(room, user);
  j.rooms[code] = room;
  armBotJoin(ctx, room);
  return envelope(ctx, roomData(ctx, room));
}

function joinRoom(payload, socket, ctx) {
  if (payload && !isBool(payload.isOffline)) return bad(ctx);
  const { room, reply } = roomOr(ctx, payload);
  if (reply) return reply;
  const user = userOf(socket);
  const member = room.players.some((p) => p.userId === user.userId);
  // Comes before the state and balance checks, so a member can come back to a full or started room
  // and is neither seated nor charged again.
  if (member) return envelope(ctx, roomData(ctx, room), 6);
  if (room.state !== 1 || room.players.length >= room.capacity) return bad(ctx, "Invalid room state");
  const short = missing(ctx, user.userId, room.amount);
  // balanceRequired must follow the spread, because roomData already sets it to 0.
  if (short > 0) return envelope(ctx, { ...roomData(ctx, room), balanceRequired: short }, 501, "Insufficient balance");
  rooms.charge(ctx, user.userId, room.amount);
  seat(room, user);
  if (room.players.length >= room.capacity) room.state = 2;
  pushRoom(ctx, room, "playerJoin", envelope(ctx, roomData(ctx, room)), user.userId);
  return envelope(ctx, roomData(ctx, room));
}

function leaveRoom(payload, socket, ctx) {
  const { room, reply } = roomOr(ctx, payload);
  if (reply) return reply;
  const userId = socket.player.id;
  if (!room.players.some((p) => p.userId === userId)) return bad(ctx, "Not in room");
  if (room.state === 3) return bad(ctx, "Invalid room state");
  room.players = room.players.filter((p) => p.userId !== userId);
  // A freed seat turns a full room back into a waiting one, so others can join and its lifetime
  // counts again.
  room.state = 1;
  pushRoom(ctx, room, "playerLeave", envelope(ctx, roomData(ctx, room)));
  // every is also true for an empty list, so the room goes when nobody or only bots remain.
  if (room.players.every((p) => p.bot)) delete section(ctx).rooms[room.code];
  return envelope(ctx, roomData(ctx, room));
}

function getRoom(payload, socket, ctx) {
  if (payload && !isBool(payload.isOffline)) return bad(ctx);
  const { room, reply } = roomOr(ctx, payload);
  if (reply) return reply;
  // Outsiders may look at a room until it starts; after that only members may, and they get code
  // 6.
  if (!room.players.some((p) => p.userId === socket.player.id) && room.state === 3) return bad(ctx, "Invalid room");
  return rooms.stamp(ctx, envelope(ctx, roomData(ctx, room), room.state === 3 ? 6 : 200));
}

function prizeBreakup(payload, socket, ctx) {
  const { room, reply } = roomOr(ctx, payload);
  if (reply) return reply;
  const member = room.players.some((p) => p.userId === socket.player.id);
  // Someone outside the room sees the prizes only while a seat is still open to them.
  if (!member && (room.state !== 1 || room.players.length >= room.capacity)) return bad(ctx, "Invalid room state");
  return envelope(ctx, roomData(ctx, room));
}

function roomHandOver(ctx, room) {
  return { gameId: room.boardId, capacity: room.capacity, serverIp: room.serverIp, gameServerTimeoutIn: section(ctx).options.gameServerTimeoutIn, playerPos: 0, contestId: room.id, timeSlot: 0 };
}

function startGame(payload, socket, ctx) {
  const { room, reply } = roomOr(ctx, payload);
  if (reply) return reply;
  const userId = socket.player.id;
  if (!room.players.some((p) => p.userId === userId)) return bad(ctx, "Invalid room");
  // A late or repeated start gets the same board with code 6 instead of opening another.
  if (room.state === 3) return envelope(ctx, roomHandOver(ctx, room), 6);
  if (room.isOffline || room.players.length < room.capacity) return bad(ctx, "Invalid room state");
  // Taken after the state checks and before askStart: a start that fails anyway uses up no planned
  // refusal, and a refused one is not counted as this player's request.
  if (rooms.takeRefusedStart(ctx)) return bad(ctx, "Invalid room state");
  // The match opens once every member has asked; until then a start is answered 400 and repeated.
  if (!rooms.askStart(room, userId)) return bad(ctx, "Waiting for the other players");
  const humans = room.players.filter((p) => !p.bot);
  const opened = ludo.openBoard(ctx, {
    capacity: room.players.length, seats: humans.map((p) => ({ userId: p.userId, name: p.name })),
    bots: room.players.length - humans.length, contestType: 2, ja: room.amount, wa: room.winningAmount, ...section(ctx).options.board,
  });
  // State, board id and address must be set before the push, since roomHandOver reads the last two
  // from the room.
  room.state = 3;
  room.boardId = opened.boardId;
  room.serverIp = opened.serverIp;
  pushRoom(ctx, room, "startGame", envelope(ctx, roomHandOver(ctx, room)), userId);
  return envelope(ctx, roomHandOver(ctx, room));
}

function startOfflineGame(payload, socket, ctx) {
  const { room, reply } = roomOr(ctx, payload);
  if (reply) return reply;
  if (!room.isOffline || room.createdBy !== socket.player.id) return bad(ctx, "Invalid room state");
  if (rooms.takeRefusedStart(ctx)) return bad(ctx, "Invalid room state");
  // Every seat plays on the creator's device: the seats beyond the creator are its guests.
  const players = [];
  for (let pos = 0; pos < room.capacity; pos++) {
    const p = room.players[pos] ?? { id: `${room.id}-${pos}`, userId: `${room.code.toLowerCase()}-guest${pos}`, name: `Player ${pos + 1}` };
    players.push({ id: p.id, userId: p.userId, name: p.name, pos, color: COLORS[pos], state: 2, score: 0, rank: 0, pawnStack: [-1, -1, -1, -1] });
  }
  // From here on the room no longer times out, and leaveRoom refuses to take anyone out of it.
  room.state = 3;
  // The offline rooms module builds the state with its numeric room id and keeps the room for its REST routes.
  return envelope(ctx, require("./offlineRooms").startingState(ctx, room));
}

// ---- service lifecycle --------------------------------------------------------------------------

// On every (re)start: unmatched subscriptions push presence again, waiting online rooms get their bots.
function start(ctx) {
  const j = section(ctx);
  for (const sub of Object.values(j.subs)) if (!sub.match && !sub.done && sub.kind === "contest") armPresence(ctx, sub);
  // One timer per room is enough, since each bot that joins arms the next. armBotJoin itself skips
  // offline rooms.
  for (const room of Object.values(j.rooms)) if (room.state === 1 && room.players.length < room.capacity) armBotJoin(ctx, room);
}

// The keys of events are the function names, odd spelling included, so renaming a handler also
// renames its event.
module.exports = {
  SERVICE, PATH, section, defaults, start, botJoins,
  events: { subToContest, checkSubcription, subToTournament, presence, presenceTournament,
    createRoom, joinRoom, leaveRoom, getRoom, prizeBreakup, startGame, startOfflineGame },
};
