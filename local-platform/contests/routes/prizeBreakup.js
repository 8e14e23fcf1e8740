"use strict";
// GET /server/contest/getContestPrizeBreakUp?contestId=…&gameId=… (no headers, no session): the contest as
// listed and its prize rows; an unknown contest 400. Rows: one winner takes the pool; several share it,
// the first 60 %, the others the rest alike. A fixed breakup or a fault can be set through the control API.
const { takeFault, faultReply } = require("../lib/liveFaults");

function contestOf(ctx, cid) {
  for (const listing of Object.values(ctx.state.contests.listings ?? {})) {
    const found = (listing.match_contest ?? []).find((c) => c.cid === cid);
    if (found) return found;
  }
  return null;
}

function rowsOf(contest) {
  const winners = Math.max(1, Math.floor((contest.total_winners / 100) * contest.mp));
  const pool = contest.wa ?? 0;
  if (winners === 1) return [{ wf: 1, wt: 1, wa: pool }];
  const first = Math.round(pool * 0.6 * 100) / 100;
  const rest = Math.round(((pool - first) / (winners - 1)) * 100) / 100;
  return [{ wf: 1, wt: 1, wa: first }, { wf: 2, wt: winners, wa: rest }];
}

module.exports = [
  {
    method: "GET", path: "/server/contest/getContestPrizeBreakUp", auth: false,
    handler: (req, ctx) => {
      const live = (ctx.state.contests.live ??= { prizeFaults: [], breakups: {} });
      const fault = takeFault(ctx, live.prizeFaults);
      if (fault) return faultReply(ctx, fault);
      const contest = contestOf(ctx, String(req.query.contestId ?? ""));
      if (!contest || !/^\d+$/.test(String(req.query.gameId ?? ""))) {
        return ctx.reply(400, ctx.envelopes.getContestResponse({ data: null, statusCode: 400 }));
      }
      const breakup = live.breakups?.[contest.cid] ?? rowsOf(contest);
      return ctx.envelopes.getContestResponse({ data: { contest, breakup } });
    },
  },
];
