"use strict";
// Number check, referral sign-up, one-time code and its resend. Every answer is HTTP 200 with rs:
// 104 a code was sent (printed on the console, kept for /codes), 101 a new number must sign up,
// 105 an unknown referral code, 107 a wrong code, 1 signed in. Bodies are checked field by field.
const { CODE_PURPOSE, section, withFaults, isObject, isNumber, playerByNumber, rmgId, session } = require("../lib/auth");

const reply = (rs, res = null) => ({ rs, res });
const text = (v) => (typeof v === "string" ? v : "");

module.exports = withFaults([
  {
    method: "POST", path: "/api/auth/GetUser", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn) || b.ty !== 4 || b.languageTypeId !== 1) return reply(3);
      const player = playerByNumber(ctx, b.mn);
      if (!player) return reply(101);
      ctx.codes.issue(CODE_PURPOSE, b.mn);
      return reply(104, { tkn: null, nm: player.name, img: player.img || null, uk: rmgId(ctx, player), token_type: null, refresh_token: null, isprofileactivated: true });
    },
  },
  {
    method: "POST", path: "/api/Auth/VerifyMobileNumber", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn) || b.ty !== 4 || !text(b.nm).trim()) return reply(3);
      const a = section(ctx);
      if (!a.referralCodes.includes(text(b.rc))) return reply(105);
      if (playerByNumber(ctx, b.mn)) return reply(106);
      const pending = (a.pending[b.mn] ??= { uk: `R${a.nextUser++}` });
      pending.name = b.nm.trim();
      pending.referredBy = b.rc;
      ctx.codes.issue(CODE_PURPOSE, b.mn);
      return reply(104, { tkn: null, nm: pending.name, img: null, uk: pending.uk, token_type: null, refresh_token: null, isprofileactivated: false });
    },
  },
  {
    // The user key is checked only when the client sends one.
    method: "POST", path: "/api/Auth/VerifyOtp", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn) || b.ty !== 4) return reply(3);
      const a = section(ctx);
      let player = playerByNumber(ctx, b.mn);
      const pending = a.pending[b.mn];
      const uk = player ? rmgId(ctx, player) : pending?.uk;
      if (!uk) return reply(4);
      if (text(b.tkn) && text(b.tkn) !== uk) return reply(102);
      if (!ctx.codes.use(CODE_PURPOSE, b.mn, b.otp)) return reply(107);
      if (!player) {
        const id = uk.toLowerCase();
        ctx.state.players[id] = { id, name: pending.name, mobile: b.mn, email: "", img: "", age: 0, genId: 1, balance: 0, bot: false };
        a.rmgIds[id] = uk;
        delete a.pending[b.mn];
        player = ctx.state.players[id];
      }
      return reply(1, { ...session(ctx, player), nm: player.name, img: player.img || null, uk, isprofileactivated: true });
    },
  },
  {
    method: "POST", path: "/api/Auth/ResendOtpForLoginSignUp", auth: false,
    handler: (r, ctx) => {
      const b = r.body;
      if (!isObject(b) || !isNumber(b.mn)) return reply(3);
      if (!playerByNumber(ctx, b.mn) && !section(ctx).pending[b.mn]) return reply(4);
      ctx.codes.issue(CODE_PURPOSE, b.mn);
      return reply(1);
    },
  },
]);
