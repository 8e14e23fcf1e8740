"use strict";
// The quiz game socket on its own port: token checked at connect, every request of a game (api.js).
const api = require("../api");

module.exports = {
  path: api.PATH,
  events: api.events,
  errorReply: () => ({ error: "Server error", msgUuid: "", msgId: null, statusCode: 500, data: null }),
  start: (ctx) => api.start(ctx),
};
