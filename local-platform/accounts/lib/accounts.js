"use strict";
// What the account service's route files share: the forced result codes of the control API, the
// number registry, one-time codes with their expiry, and the game pictures it serves.
const { png } = require("../../frame/png");

/** A one-time code is good for this long (then VerifyOtp answers 128). */
const CODE_TTL_MS = 5 * 60 * 1000;

/** The routes that carry maintenancekey in their reply. */
const MAINTENANCE_ROUTES = new Set(["/api/Device/GetDeviceInfo", "/api/Dashboard/GetAppGameSetting_V2", "/api/Dashboard/GetUserBalance"]);

function section(ctx) {
  const a = (ctx.state.accounts ??= {});
  a.forced ??= {};
  a.boundDevices ??= {};
  a.userCodes ??= {};
  a.nextUser ??= 5001;
  return a;
}

/**
 * Wraps route modules so that a result code forced through the control API (POST /accounts/force
 * {path, rs}) answers first: the envelope with that rs and no payload.
 */
function withForced(routes) {
  return routes.map((route) => ({
    ...route,
    handler: async (req, ctx) => {
      const rs = section(ctx).forced[route.path];
      if (rs !== undefined) {
        return ctx.envelopes.root({ rs, ...(MAINTENANCE_ROUTES.has(route.path) ? { maintenancekey: false } : {}) });
      }
      return route.handler(req, ctx);
    },
  }));
}

const isObject = (v) => v !== null && typeof v === "object" && !Array.isArray(v);
const isNumber = (mn) => typeof mn === "string" && /^[0-9]{10}$/.test(mn);

/** The player registered with this mobile number (a finished sign-up), or undefined. */
function playerByNumber(ctx, mn) {
  return Object.values(ctx.state.players).find((p) => !p.bot && p.mobile === mn && p.registered !== false);
}

/** A player record for a number that is not registered yet; its id is the user key the client sends back. */
function pendingPlayer(ctx, mn) {
  const existing = Object.values(ctx.state.players).find((p) => p.mobile === mn && p.registered === false);
  if (existing) return existing;
  const a = section(ctx);
  const id = `u${a.nextUser++}`;
  ctx.state.players[id] = { id, name: "", mobile: mn, email: "", img: "", age: 0, genId: 1, balance: 0, bot: false, registered: false };
  return ctx.state.players[id];
}

/** The sign-up's welcome bonus and a new account's starting balance (the seed's, or the control API's). */
function signUpSettings(ctx) {
  const s = (section(ctx).signUp ??= { welcomeBonus: 500, startBalance: 100 });
  return { welcomeBonus: s.welcomeBonus, startBalance: s.startBalance };
}

/** "ok", "wrong" (107) or "expired" (128, also when none was issued) for the latest code of a number. */
function checkCode(ctx, mn, code) {
  const latest = [...ctx.state.codes].reverse().find((c) => c.purpose === "login" && c.key === mn && !c.used);
  if (!latest || ctx.now() - latest.time > CODE_TTL_MS) return "expired";
  if (latest.code !== String(code ?? "")) return "wrong";
  latest.used = true;
  return "ok";
}

// ---- pictures: small PNGs drawn here, one per game id ----


/** Each game's picture: Ludo's four home colours, a fruit, a knife, a ladder; any other id a plain tile. */
function gamePicture(id, size = 128) {
  const h = size / 2;
  const inCircle = (x, y, cx, cy, r) => (x - cx) ** 2 + (y - cy) ** 2 <= r * r;
  switch (Number(id)) {
    case 1: return png(size, (x, y) => (x < h ? (y < h ? [220, 50, 50] : [40, 160, 70]) : (y < h ? [40, 90, 220] : [240, 200, 40])));
    case 2: return png(size, (x, y) => (inCircle(x, y, h, h, size * 0.35) ? [230, 60, 60] : [60, 170, 80]));
    case 3: return png(size, (x, y) => (Math.abs(x - y) < size * 0.08 ? [220, 220, 230] : [70, 70, 90]));
    case 5: return png(size, (x, y) => ((Math.abs(x - size * 0.3) < 5 || Math.abs(x - size * 0.7) < 5 || (y % 24 < 5 && x > size * 0.3 && x < size * 0.7)) ? [150, 90, 40] : [240, 220, 150]));
    default: return png(size, () => [120, 120, 140]);
  }
}

module.exports = { CODE_TTL_MS, section, signUpSettings, withForced, isObject, isNumber, playerByNumber, pendingPlayer, checkCode, gamePicture, png };
