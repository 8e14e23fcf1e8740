"use strict";
// The quiz lobby's contests: a main contest open now on rolling times, two upcoming, a giveaway and a practice one;
// the pictures are the stand-in's own (lib/pictures.js).
const base = { GameID: 6, Status: 1, MaxUsers: 1000, mate: 1, wp: 40, total_winners: 400, WaitingTime: 60000, DelayTime: 2000, GameMode: 2 };

module.exports = (state) => {
  const quiz = state.quiz ??= {};
  (quiz.lobby ??= {}).contests = [
    { ...base, cid: "quiz-main", kind: "main", rolling: true, cn: "Daily General Knowledge", ja: 10, jf: 15, fw: "500", wa: 2000, total_joined: 120, IntroGif_url: "/pictures/quiz/main-intro.gif" },
    { ...base, cid: "quiz-next-1", kind: "upcoming", rolling: true, offsetMs: 3600000, cn: "Cricket Trivia", ja: 20, jf: 20, fw: "1000", wa: 5000, CImg: "/pictures/quiz/card-1.png" },
    { ...base, cid: "quiz-next-2", kind: "upcoming", rolling: true, offsetMs: 7200000, cn: "Movies", ja: 5, jf: 5, fw: "200", wa: 1000, CImg: "/pictures/quiz/card-2.png" },
    { ...base, cid: "quiz-giveaway", kind: "giveaway", rolling: true, cn: "Giveaway", ja: 0, jf: 0, fw: "100", wa: 300 },
    { ...base, cid: "quiz-practice", kind: "practice", rolling: true, cn: "Practice", ja: 0, jf: 0, fw: "0", wa: 0 },
  ];
};
