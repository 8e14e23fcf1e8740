"use strict";
// Finished games of the main contest with two entries of the demo player among bots; the giveaway's without
// the demo player (its leaderboard shows the empty views). One name is longer than a cell shows.
module.exports = (state) => {
  const quiz = state.quiz ??= {};
  const boards = quiz.leaderboards ??= {};
  boards["quiz-main"] = [
    { boardId: "seed-1", userId: "bot-seed-1", name: "Asha", score: 340, prize: 500 },
    { boardId: "seed-1", userId: "u1001", name: "Demo Player", score: 310, prize: 250 },
    { boardId: "seed-1", userId: "bot-seed-2", name: "Rohit Kumar Sharma", score: 220, prize: 100 },
    { boardId: "seed-2", userId: "bot-seed-3", name: "meera", score: 180, prize: 2 },
    { boardId: "seed-2", userId: "u1001", name: "Demo Player", score: 150, prize: 2 },
    { boardId: "seed-2", userId: "bot-seed-4", name: "Kabir", score: 90, prize: 0 },
  ];
  boards["quiz-giveaway"] = [
    { boardId: "seed-3", userId: "bot-seed-1", name: "Asha", score: 260, prize: 100 },
    { boardId: "seed-3", userId: "bot-seed-2", name: "Rohit Kumar Sharma", score: 120, prize: 50 },
  ];
};
