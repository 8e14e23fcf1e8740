"use strict";
// The dashboard's balance and app settings.
const { withForced } = require("../lib/accounts");

/** A tile without a picture of its own shows the one this service draws for its game. */
const withPictures = (games, ctx) => games.map((g) => (g.img ? g : { ...g, img: `${ctx.addressOf("accounts")}/pictures/game-${g.appgametypeid}.png` }));

module.exports = withForced([
  {
    method: "GET", path: "/api/Dashboard/GetUserBalance",
    handler: (r, ctx) => {
      const a = ctx.state.accounts;
      if (a.maintenance) return ctx.envelopes.root({ rs: 0, maintenancekey: true });
      return ctx.envelopes.root({ rs: 1, res: { balance: r.player.balance }, maintenancekey: false });
    },
  },
  {
    method: "GET", path: "/api/Dashboard/GetAppGameSetting_V2",
    handler: (_, ctx) => {
      const a = ctx.state.accounts;
      if (a.maintenance) return ctx.envelopes.root({ rs: 0, msgkey: a.messageKey, maintenancekey: true });
      return ctx.envelopes.root({
        rs: 1,
        res: { ...a.versions, totalOnlinePlayer: a.totalOnlinePlayer, appGameSettings: withPictures(a.games, ctx) },
        msgkey: a.messageKey,
        maintenancekey: false,
      });
    },
  },
]);
