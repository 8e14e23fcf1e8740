"use strict";
// The joining socket of the contest server: subscriptions, presence and private rooms (lib/joining.js).
const joining = require("../lib/joining");
const clock = require("../../frame/clock");

module.exports = {
  path: joining.PATH,
  events: joining.events,
  errorReply: () => ({ data: null, error: "Server error", statusCode: 500, gameId: null, timestamp: clock.now(), msgUuid: "" }),
  start: (ctx) => joining.start(ctx),
};
