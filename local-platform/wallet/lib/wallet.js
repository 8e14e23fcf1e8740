"use strict";
// The wallet figures of each player (ctx.state.wallet.wallets), and the faults of the balance route.

const FIGURES = ["balance", "networkEarned", "winning", "deoposited", "gatewayId", "mwa", "fwa", "bonus", "totalEarning", "totalWining", "totalReffral", "totalTDS"];

function section(ctx) {
  const w = (ctx.state.wallet ??= {});
  w.wallets ??= {};
  w.faults ??= [];
  return w;
}

/** A player's figures in wire order; a player without a wallet of its own has its balance deposited. */
function walletOf(ctx, userId) {
  const own = section(ctx).wallets[userId];
  const balance = Number(ctx.state.players[userId]?.balance ?? 0);
  const base = own ?? { deoposited: balance };
  const figures = {};
  for (const f of FIGURES) figures[f] = Number(base[f] ?? 0);
  if (own?.balance === undefined) figures.balance = figures.winning + figures.networkEarned + figures.deoposited;
  return figures;
}

module.exports = { FIGURES, section, walletOf };
