"use strict";
// The casual game socket: joins, states, score events and their broadcasts (api.js).
const api = require("../api");

module.exports = {
  path: api.PATH,
  events: api.events,
  errorReply: () => ({ data: null, error: "Server error", msgUuid: "", statusCode: 500 }),
  start: (ctx) => api.start(ctx),
};
