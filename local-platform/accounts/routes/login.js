"use strict";
// Mobile-number login and sign-up: the number, its one-time code (printed on the console and kept
// for the control API's /codes), the sign-up details and the token of a new user.
const { randomBytes } = require("crypto");
const { section, withForced, isObject, isNumber, playerByNumber, pendingPlayer, checkCode, signUpSettings } = require("../lib/accounts");

function session(ctx, player) {
  return { tkn: ctx.sessions.issue(player.id, "free"), token_type: "Bearer", refresh_token: randomBytes(16).toString("hex") };
}

module.exports = withForced([
  {
    // rs 104: a code was sent; the user key is the user id (a new number gets a pending one).
    method: "POST", path: "/api/Auth/GetUser",
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn)) return ctx.envelopes.root({ rs: 2 });
      const player = playerByNumber(ctx, b.mn) ?? pendingPlayer(ctx, b.mn);
      ctx.codes.issue("login", b.mn);
      return ctx.envelopes.root({
        rs: 104,
        res: { tkn: null, nm: player.name || null, img: player.img || null, uk: player.id, token_type: null, refresh_token: null,
          isprofileactivated: player.registered !== false, mn: b.mn, id: player.id },
      });
    },
  },
  {
    method: "POST", path: "/api/Auth/ResendOtpForLoginSignUp",
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn)) return ctx.envelopes.root({ rs: 2 });
      ctx.codes.issue("login", b.mn);
      return ctx.envelopes.root({ rs: 104 });
    },
  },
  {
    // rs 1 signs in a registered number (and binds the device to it); 124 asks a new number for its
    // details; 107 a wrong code; 128 an expired (or never issued) one.
    method: "POST", path: "/api/Auth/VerifyOtp",
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn)) return ctx.envelopes.root({ rs: 2 });
      const outcome = checkCode(ctx, b.mn, b.otp);
      if (outcome === "wrong") return ctx.envelopes.root({ rs: 107 });
      if (outcome === "expired") return ctx.envelopes.root({ rs: 128 });
      const player = playerByNumber(ctx, b.mn);
      if (!player) {
        const pending = pendingPlayer(ctx, b.mn);
        pending.verified = true;
        return ctx.envelopes.root({ rs: 124, res: { uk: pending.id, mn: b.mn, isprofileactivated: false } });
      }
      const a = section(ctx);
      if (typeof b.deviceUDID === "string" && b.deviceUDID) {
        a.boundDevices[b.deviceUDID] = b.mn;
        a.devices[b.deviceUDID] = player.id;
      }
      return ctx.envelopes.root({
        rs: 1,
        res: { ...session(ctx, player), nm: player.name, img: player.img || null, uk: player.id, isprofileactivated: true, mn: b.mn, id: player.id },
      });
    },
  },
  {
    // The details of a new number whose code was checked; the user code is good for one token request.
    method: "POST", path: "/api/Auth/VerifyPersonalInformation", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn)) return ctx.envelopes.root({ rs: 2 });
      const player = ctx.players.get(b.tkn);
      if (!player || player.mobile !== b.mn || player.registered !== false || !player.verified) return ctx.envelopes.root({ rs: 2 });
      if (typeof b.nm !== "string" || !b.nm.trim() || !Number.isInteger(b.age) || b.age < 14) return ctx.envelopes.root({ rs: 2 });
      const { welcomeBonus, startBalance } = signUpSettings(ctx);
      Object.assign(player, { name: b.nm.trim(), age: b.age, genId: b.gen_id === 2 ? 2 : 1, registered: true, balance: startBalance + welcomeBonus });
      delete player.verified;
      const ucode = randomBytes(12).toString("hex");
      section(ctx).userCodes[ucode] = player.id;
      return ctx.envelopes.root({
        rs: 1,
        res: { id: player.id, ucode, nm: player.name, img: player.img || null, isprofileactivated: true, welcomeBonus },
      });
    },
  },
  {
    method: "POST", path: "/api/Auth/GetUserToken", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      const codes = section(ctx).userCodes;
      if (!isObject(b) || typeof b.ucode !== "string" || codes[b.ucode] === undefined || codes[b.ucode] !== b.id) {
        return ctx.envelopes.root({ rs: 2 });
      }
      delete codes[b.ucode];
      return ctx.envelopes.root({ rs: 1, res: session(ctx, ctx.players.get(b.id)) });
    },
  },
  {
    // On the already-registered panel: is the typed number new (rs 1, isNewUser), or bound to another device (9)?
    method: "POST", path: "/api/Device/FetchOptionForDeviceLogin",
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn)) return ctx.envelopes.root({ rs: 2 });
      const bound = Object.entries(section(ctx).boundDevices).find(([udid, mn]) => mn === b.mn && udid !== b.deviceUDID);
      if (bound) return ctx.envelopes.root({ rs: 9 });
      return ctx.envelopes.root({ rs: 1, res: { isNewUser: !playerByNumber(ctx, b.mn) } });
    },
  },
]);
