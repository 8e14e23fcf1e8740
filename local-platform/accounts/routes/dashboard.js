"use strict";
// The dashboard's balance and app settings.
module.exports = [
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
        res: { ...a.versions, totalOnlinePlayer: a.totalOnlinePlayer, appGameSettings: a.games },
        msgkey: a.messageKey,
        maintenancekey: false,
      });
    },
  },
];
