"use strict";
// Match history per game and the platform's top members (the winners panel), with their pictures.
const { withForced } = require("../lib/accounts");
/**
 * Besides the history rows, this module draws the members' pictures itself: GetTopMembers hands
 * out the addresses that the last route answers.
 */
const { historyOf, memberPicture } = require("../lib/profile");

/**
 * Game type 5 gives ".../pictures/game-5.png", the name form that the route in pictures.js parses.
 */
const gamePictureOf = (ctx, id) => `${ctx.addressOf("accounts")}/pictures/game-${id}.png`;

module.exports = withForced([
  {
    method: "GET", path: "/api/Dashboard/GetMyGameHistory",
    // Only a null or missing image gets the fallback address, and it goes into a copy of the row.
    handler: (r, ctx) => ctx.envelopes.root({
      rs: 1,
      rc: historyOf(ctx, r.player).map((h) => ({ ...h, image: h.image ?? gamePictureOf(ctx, h.gameTypeId) })),
    }),
  },
  {
    method: "GET", path: "/api/Network/GetTopMembers",
    handler: (_, ctx) => ctx.envelopes.root({
      rs: 1,
      rc: (ctx.state.accounts.topMembers ?? []).map((m) => ({ ...m, profile_pic: `${ctx.addressOf("accounts")}/pictures/member/${m.rank}.png` })),
    }),
  },
  {
    method: "GET", path: "/pictures/member/:rank", auth: false, body: "none",
    handler: (r, ctx) => {
      // The parameter includes the extension: "3.png" draws rank 3, while "3.jpg" or "x.png"
      // answers 404.
      const m = /^(\d+)\.png$/.exec(r.params.rank);
      if (!m) return ctx.reply(404, { error: "no such picture" });
      return ctx.reply(200, memberPicture(Number(m[1])), { contentType: "image/png" });
    },
  },
]);
