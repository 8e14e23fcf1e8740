"use strict";
// The platform's top fifteen members for the winners panel (earned coins falling with the rank).
module.exports = (state) => {
  const a = (state.accounts ??= {});
  const names = ["Aarav", "Diya", "Vihaan", "Anaya", "Arjun", "Saanvi", "Reyansh", "Myra", "Krishna", "Kiara", "Ishaan", "Aadhya", "Shaurya", "Pari", "Atharv"];
  a.topMembers = names.map((name, i) => ({ rank: i + 1, name, earnedCoins: [15000, 12500, 9800.5][i] ?? 9000 - i * 450 }));
};
