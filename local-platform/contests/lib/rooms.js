"use strict";
// Money and test faults of the joining server's rooms and subscriptions: what a player can stake (the
// wallet's playable figures when the player has a wallet record, else the player's balance), taking a fee,
// the start requests each member sent, refused starts and an offset of the replies' server time.

const FIGURES = ["deoposited", "networkEarned", "winning"];

function faults(ctx) {
  const j = ctx.state.contests.joining;
  j.roomFaults ??= { refuseStart: 0, refuseSubscription: 0, timestampOffsetMs: 0 };
  j.roomFaults.refuseSubscription ??= 0;
  return j.roomFaults;
}

function walletRecord(ctx, userId) {
  return ctx.state.wallet?.wallets?.[userId];
}

function playable(ctx, userId) {
  const w = walletRecord(ctx, userId);
  if (w) return FIGURES.reduce((sum, f) => sum + Number(w[f] ?? 0), 0);
  return Number(ctx.state.players[userId]?.balance ?? 0);
}

// Takes the fee from the player's money (deposits first); false when it does not cover the fee.
function charge(ctx, userId, amount) {
  if (!(amount > 0)) return true;
  if (playable(ctx, userId) < amount) return false;
  const w = walletRecord(ctx, userId);
  const player = ctx.state.players[userId];
  if (w) {
    let left = amount;
    for (const f of FIGURES) {
      const take = Math.min(left, Number(w[f] ?? 0));
      w[f] = Math.round((Number(w[f] ?? 0) - take) * 100) / 100;
      left -= take;
    }
  }
  if (player) player.balance = Math.round((Number(player.balance ?? 0) - amount) * 100) / 100;
  ctx.changed();
  return true;
}

// Sets what a player can stake: the balance and, for a wallet record, its deposits (other figures 0).
function setPlayable(ctx, userId, value) {
  const player = ctx.state.players[userId];
  if (!player) return false;
  player.balance = value;
  const w = walletRecord(ctx, userId);
  if (w) { w.deoposited = value; w.networkEarned = 0; w.winning = 0; }
  ctx.changed();
  return true;
}

// One refused start (or subscription) is used up, when any are set.
function takeRefused(ctx, kind = "refuseStart") {
  const f = faults(ctx);
  if (!(f[kind] > 0)) return false;
  f[kind]--;
  return true;
}

const takeRefusedStart = (ctx) => takeRefused(ctx, "refuseStart");

// The room reply's server time, moved by the offset a test set.
function stamp(ctx, reply) {
  reply.timestamp += faults(ctx).timestampOffsetMs;
  return reply;
}

// Records a member's start request; true once every member but bots has asked.
function askStart(room, userId) {
  room.startAsked ??= [];
  if (!room.startAsked.includes(userId)) room.startAsked.push(userId);
  return room.players.every((p) => p.bot || room.startAsked.includes(p.userId));
}

// Start of the contest's slot that takes joins now (its recurring window from StartTime), or null.
function currentSlot(contest, now) {
  const period = Number(contest.WaitingTime || 0) + Number(contest.DelayTime || 0);
  const start = Number(contest.StartTime || 0);
  if (!(period > 0) || !(start > 0) || now < start) return null;
  return start + Math.floor((now - start) / period) * period;
}

module.exports = { currentSlot, takeRefused, faults, playable, charge, setPlayable, takeRefusedStart, stamp, askStart };
