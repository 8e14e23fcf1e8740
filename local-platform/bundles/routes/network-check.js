"use strict";
// The client's online check fetches this address; an empty 204 says the network is there.
module.exports = [
  { method: "GET", path: "/generate_204", auth: false, handler: (_, ctx) => ctx.reply(204) },
];
