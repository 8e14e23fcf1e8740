"use strict";
// The quiz joining socket: on the quiz base beside the game socket (lib/lobby.js).
const api = require("../api");
const lobby = require("../lib/lobby");
const clock = require("../../frame/clock");

module.exports = {
  path: api.PATH,
  events: lobby.events,
  errorReply: () => ({ data: null, error: "Server error", statusCode: 500, gameId: 6, timestamp: clock.now(), msgUuid: "" }),
};
