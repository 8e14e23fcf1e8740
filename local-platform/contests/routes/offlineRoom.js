"use strict";
// The offline-room requests of the contest server: the device that refereed an offline room uploads its
// game log, declares the result, or cancels the room. Bodies are the client's DeclarationData
// {RoomCode, RoomId, participantScores, logs}; replies the game server's envelope with the room's state.
const offline = require("../lib/offlineRooms");

function reply(ctx, statusCode, data, error = null) {
  return { data: data ?? null, error, msgUuid: "", statusCode };
}

/** The room the body names, when the caller may act for it; else the refusal. */
function roomFor(r, ctx) {
  const body = r.body;
  if (!body || typeof body !== "object" || Array.isArray(body) || !Number.isInteger(body.RoomId)) return { refusal: reply(ctx, 400, null, "Invalid request") };
  // Both tokens are checked: the session (x-access-token) by the frame, the host's second token here.
  if (!r.headers["x-token"]) return { refusal: ctx.reply(401, { error: "unauthorized" }) };
  const room = offline.roomOf(ctx, body.RoomId);
  if (!room) return { refusal: reply(ctx, 400, null, "Invalid room") };
  if (room.createdBy !== r.player.id) return { refusal: reply(ctx, 400, null, "Not your room") };
  return { room, body };
}

const isScore = (w) => w && typeof w.UserId === "string" && Number.isInteger(w.Score);

module.exports = [
  {
    method: "POST", path: "/api/offlineRoom/saveLog",
    handler: (r, ctx) => {
      const { room, body, refusal } = roomFor(r, ctx);
      if (refusal) return refusal;
      if (!Array.isArray(body.logs) || body.participantScores !== null) return reply(ctx, 400, null, "Invalid request");
      const s = offline.section(ctx);
      if (s.refuseSaveLogs > 0) {
        s.refuseSaveLogs -= 1;
        return reply(ctx, 500, null, "The log could not be saved");
      }
      room.logs.push({ at: ctx.now(), RoomCode: body.RoomCode, logs: body.logs });
      return reply(ctx, 200, room.final ?? room.start);
    },
  },
  {
    method: "POST", path: "/api/offlineRoom/declareResult",
    handler: (r, ctx) => {
      const s = offline.section(ctx);
      if (s.failDeclarations > 0) {
        s.failDeclarations -= 1;
        return ctx.reply(0, null, { drop: true });
      }
      const { room, body, refusal } = roomFor(r, ctx);
      if (refusal) return refusal;
      if (!Array.isArray(body.participantScores) || !body.participantScores.every(isScore) || body.logs !== null) return reply(ctx, 400, null, "Invalid request");
      if (room.status === "cancelled") return reply(ctx, 400, null, "Room cancelled");
      // A repeated declaration (a lost reply retried) gets the same final state.
      if (room.status !== "declared") {
        room.final = offline.finalState(room, body.participantScores);
        room.status = "declared";
      }
      room.declarations.push({ at: ctx.now(), RoomCode: body.RoomCode, participantScores: body.participantScores, logs: room.logs.at(-1)?.logs ?? null });
      return reply(ctx, 200, room.final);
    },
  },
  {
    method: "POST", path: "/api/offlineRoom/cancel",
    handler: (r, ctx) => {
      const { room, refusal } = roomFor(r, ctx);
      if (refusal) return refusal;
      if (room.status === "declared") return reply(ctx, 400, null, "Result declared");
      room.status = "cancelled";
      room.cancels.push({ at: ctx.now(), body: r.body });
      return reply(ctx, 200, { ...room.start, state: 3 });
    },
  },
];
