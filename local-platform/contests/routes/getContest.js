"use strict";
// GET /api/v2/contest/getContest?gameId=N (2, 3, 5) and ?gameMode=M&gameId=1 (M 1 or 2): the listing of a
// game in the lobby envelope, stamped with the stand-in's clock (offset by the control API). Faults set
// through the control API (a status, no data, a body that is no JSON, a held reply) are taken first.
const { takeFault, listingKey, resolveListing, listingNow } = require("../lib/listingRules");

module.exports = [
  {
    method: "GET", path: "/api/v2/contest/getContest",
    handler: async (req, ctx) => {
      const key = listingKey(req.query);
      if (!key) return ctx.reply(400, ctx.envelopes.subContest(null, { statusCode: 400, error: "unknown game or mode", now: listingNow(ctx) }));
      const fault = takeFault(ctx, key);
      if (fault?.delayMs) await ctx.delay(fault.delayMs);
      const now = listingNow(ctx);
      switch (fault?.kind) {
        case "status": return ctx.reply(fault.status ?? 500, { error: "listing failed" });
        case "envelope": return ctx.envelopes.subContest(null, { statusCode: fault.status ?? 400, error: "listing refused", now });
        case "nodata": return { error: "no data", statusCode: 200, timestamp: now };
        case "text": return ctx.reply(200, "<html>gateway</html>", { contentType: "text/html" });
        default: break;
      }
      const listing = ctx.state.contests.listings[key];
      if (!listing) return ctx.reply(404, ctx.envelopes.subContest(null, { statusCode: 404, error: "no listing", now }));
      const data = resolveListing(listing, now);
      data.socket_url = ctx.addressOf("counters") ?? ctx.addressOf("contests");
      return ctx.envelopes.subContest(data, { gameId: Number(req.query.gameId), now });
    },
  },
];
