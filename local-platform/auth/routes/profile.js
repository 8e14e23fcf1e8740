"use strict";
// The signed-in player's profile; a token the service does not know answers HTTP 401.
const { withFaults, rmgId } = require("../lib/auth");

module.exports = withFaults([
  {
    method: "GET", path: "/api/profile/GetUserProfileDetails",
    handler: (r, ctx) => {
      const p = r.player;
      const referral = `REF${p.id.toUpperCase()}`;
      return ctx.envelopes.getContestResponse({
        res: { nm: p.name, mn: p.mobile, em: p.email || "", rc: referral, pnm: "", pmn: "", isEmailVerfied: false, profileAvtarId: 0, ftb: 0, id: rmgId(ctx, p) },
      });
    },
  },
]);
