"use strict";
// Offline rooms of the contest server: a room played on its creator's device. The joining socket's
// "startOfflineGame" hands out the starting state (this module builds it and keeps the room); the device
// referees the match and then uploads its log, declares the result or cancels the room over REST
// (routes/offlineRoom.js). Every uploaded log is kept beside the declarations that follow it, so tests
// can compare what was played with what was declared.

const COLORS = [1, 2, 3, 4];
const WIN_SCORE = 456;

function section(ctx) {
  const c = (ctx.state.contests ??= {});
  const s = (c.offlineRooms ??= {});
  s.rooms ??= {};
  s.nextRoomId ??= 5001;
  s.options ??= defaults();
  s.failDeclarations ??= 0;
  s.refuseSaveLogs ??= 0;
  return s;
}

function defaults() {
  // pawns: the starting pawn stacks by seat (tests start a room near its end); null starts every pawn in its base.
  return { turnTime: 10000, pawns: null };
}

/** The starting state of an offline room, kept by its numeric room id. */
function startingState(ctx, room) {
  const s = section(ctx);
  const kept = Object.values(s.rooms).find((r) => r.code === room.code);
  if (kept) return kept.start;
  const roomId = s.nextRoomId++;
  const players = [];
  for (let pos = 0; pos < room.capacity; pos++) {
    const seatPos = room.capacity === 2 ? pos * 2 : pos; // two players face each other: seats 0 and 2
    const p = room.players[pos] ?? { id: `${room.code.toLowerCase()}-guest${pos}`, userId: `${room.code.toLowerCase()}-guest${pos}`, name: `Player ${pos + 1}` };
    players.push({ id: p.id, userId: p.userId, name: p.name, pos: seatPos, color: COLORS[seatPos], state: 2, skip: 0, score: 0, rank: 0, prize: 0, pawnStack: [...(s.options.pawns?.[pos] ?? [-1, -1, -1, -1])] });
  }
  const start = {
    _id: `offline-${roomId}`, roomId, state: 2, capacity: room.capacity, players, turnIndex: 0, phase: 1,
    turnTime: s.options.turnTime, gameStartTime: ctx.now(), contestType: 2, ja: room.amount, wa: room.winningAmount,
  };
  s.rooms[roomId] = { roomId, code: room.code, createdBy: room.createdBy, winningAmount: room.winningAmount, status: "running", start, logs: [], declarations: [], cancels: [] };
  ctx.changed();
  return start;
}

function roomOf(ctx, roomId) {
  return section(ctx).rooms[roomId] ?? null;
}

/** The final state of a declared room: the declared scores, ranks by score, the winner's prize. */
function finalState(room, scores) {
  const byUser = new Map(scores.map((w) => [w.UserId, w.Score]));
  const players = room.start.players.map((p) => {
    const score = byUser.get(p.id) ?? 0;
    const won = score === WIN_SCORE;
    return { ...p, score, state: won ? 3 : score < 0 ? 6 : 4, rank: won ? 1 : 2, prize: won ? room.winningAmount : 0 };
  });
  return { ...room.start, state: 3, players };
}

module.exports = { section, defaults, startingState, roomOf, finalState, WIN_SCORE };
