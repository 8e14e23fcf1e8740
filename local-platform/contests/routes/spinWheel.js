"use strict";
// Spin wheel and balance on the contest server: the wallet balance, the lucky (daily) and video
// offers while the player's counters last, and the claim of an offer (once each).
const wheel = require("../lib/spinWheel");
const { png } = require("../../frame/png");

const NO_SPINS = "No spins left. Come back when the timer ends.";
const UNKNOWN_OFFER = "This spin wheel offer is not valid.";
const CLAIMED_OFFER = "This spin wheel offer was already claimed.";

function offerRoute(path, kind) {
  return {
    method: "GET", path,
    handler: (r, ctx) => {
      const c = wheel.counter(ctx, r.player.id, kind);
      if (c.count <= 0) return ctx.envelopes.baseResponse(null, { statusCode: 400, error: NO_SPINS });
      return ctx.envelopes.baseResponse(wheel.newOffer(ctx, r.player.id, kind, { remainingCount: c.count - 1 }));
    },
  };
}

/** The picture of an empty sector: a grey disc with a white cross. */
let tryAgain;
function tryAgainPicture() {
  tryAgain ??= png(64, (x, y) => {
    const dx = x - 31.5, dy = y - 31.5;
    if (dx * dx + dy * dy > 31 * 31) return [0, 0, 0, 0];
    const cross = Math.abs(Math.abs(dx) - Math.abs(dy)) < 4 && Math.abs(dx) < 18;
    return cross ? [255, 255, 255, 255] : [110, 110, 130, 255];
  });
  return tryAgain;
}

module.exports = [
  {
    method: "GET", path: "/api/user/balanceInfo",
    handler: (r, ctx) => ctx.envelopes.baseResponse({ balance: r.player.balance }),
  },
  offerRoute("/api/user/dailySpinWheel", "daily"),
  offerRoute("/api/user/rewardedSpinWheel", "rewarded"),
  {
    method: "POST", path: "/api/user/claimSpinWheel",
    handler: (r, ctx) => {
      const id = r.body?.spinWheelId;
      const held = typeof id === "string" ? wheel.section(ctx).offers[id] : undefined;
      if (!held || held.userId !== r.player.id) return ctx.envelopes.baseResponse(null, { statusCode: 400, error: UNKNOWN_OFFER });
      if (held.claimed) return ctx.envelopes.baseResponse(null, { statusCode: 400, error: CLAIMED_OFFER });
      // Offers fetched while the count lasted are claimed only while it still lasts: the count bounds the spins.
      const c = wheel.KINDS[held.kind] ? wheel.counter(ctx, r.player.id, held.kind) : null;
      if (c && c.count <= 0) return ctx.envelopes.baseResponse(null, { statusCode: 400, error: NO_SPINS });
      held.claimed = true;
      const coins = wheel.wonCoins(held.offer) * (r.body.isWatchAd === true ? 2 : 1);
      r.player.balance = (Number(r.player.balance) || 0) + coins;
      held.coins = coins;
      if (c) {
        c.count -= 1;
        if (c.count === 0) c.nextAt = ctx.now() + wheel.section(ctx).refillMs;
      }
      return ctx.envelopes.baseResponse(held.offer);
    },
  },
  {
    method: "GET", path: "/static/spinwheel/try-again.png", auth: false,
    handler: (_, ctx) => ctx.reply(200, tryAgainPicture(), { contentType: "image/png" }),
  },
];
