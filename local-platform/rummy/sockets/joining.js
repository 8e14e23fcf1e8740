"use strict";
// The Rummy server's joining socket at "/v1/game/socket.io/": subscriptions, presence, no opponent (lib/joining.js).
const joining = require("../lib/joining");
const clock = require("../../frame/clock");

module.exports = {
  path: joining.PATH,
  events: joining.events,
  errorReply: () => ({ data: null, error: "Server error", statusCode: 500, gameId: 4, timestamp: clock.now(), msgUuid: "" }),
  start: (ctx) => joining.start(ctx),
};
