"use strict";
// Message table and device login.
const { randomBytes } = require("crypto");
const { withForced } = require("../lib/accounts");

function isObject(v) { return v !== null && typeof v === "object" && !Array.isArray(v); }

module.exports = withForced([
  {
    method: "GET", path: "/api/Device/GetResponseMessage", auth: false,
    handler: (_, ctx) => ctx.envelopes.root({ rs: 1, rc: ctx.state.accounts.messages, msgkey: ctx.state.accounts.messageKey }),
  },
  {
    // A device gets the player it signed in as before, a new device the demo player.
    method: "POST", path: "/api/Device/GetDeviceInfo", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || typeof b.deviceUDID !== "string") return ctx.reply(400, { error: "deviceUDID missing" });
      const a = ctx.state.accounts;
      if (a.maintenance) return ctx.envelopes.root({ rs: 0, maintenancekey: true });
      // A device signed in by number stays bound to it: it is asked to sign in with that number again.
      const bound = a.boundDevices?.[b.deviceUDID];
      if (bound) return ctx.envelopes.root({ rs: 8, res: { tkn: null, nm: null, mn: bound, token_type: null, refresh_token: null, id: null, welcomeBonus: 0 }, maintenancekey: false });
      const player = ctx.players.get(a.devices[b.deviceUDID]) ?? ctx.players.demo();
      a.devices[b.deviceUDID] = player.id;
      return ctx.envelopes.root({
        rs: 1,
        res: {
          tkn: ctx.sessions.issue(player.id, "free"),
          nm: player.name,
          mn: player.mobile,
          token_type: "Bearer",
          refresh_token: randomBytes(16).toString("hex"),
          id: player.id,
          welcomeBonus: 0,
        },
        maintenancekey: false,
      });
    },
  },
]);
