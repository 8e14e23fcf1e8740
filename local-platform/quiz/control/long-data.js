"use strict";
// POST /quiz/long-data: ten upcoming quizzes an hour apart, and every quiz's name 40 characters long with
// six-digit fees and prizes where it has any (see frame/long-data.js).
const { longName, sixDigits } = require("../../frame/long-data");
const lobby = require("../lib/lobby");

const HOUR = 3600000;
const MONEY = ["ja", "jf", "fw", "wa"];

function lengthen(contest, seed) {
  MONEY.forEach((k, i) => {
    if (Number(contest[k]) > 0) contest[k] = typeof contest[k] === "string" ? String(sixDigits(seed + i)) : sixDigits(seed + i);
  });
  contest.cn = longName(contest.cn);
  return contest;
}

module.exports = [
  {
    method: "POST", path: "/long-data",
    handler: (_, ctx) => {
      const l = lobby.section(ctx);
      const upcoming = l.contests.filter((c) => c.kind === "upcoming");
      const template = upcoming[0] ?? l.contests[0];
      const rest = l.contests.filter((c) => c.kind !== "upcoming");
      const ten = Array.from({ length: 10 }, (_, i) => ({
        ...template, ...(upcoming[i] ?? {}), cid: upcoming[i]?.cid ?? `quiz-next-${i + 1}`, offsetMs: (i + 1) * HOUR,
        CImg: upcoming[i % Math.max(upcoming.length, 1)]?.CImg ?? template.CImg,
      }));
      l.contests = [...rest, ...ten].map((c, i) => lengthen(c, 40 + i * 4));
      return { contests: l.contests.length, upcoming: ten.length };
    },
  },
];
