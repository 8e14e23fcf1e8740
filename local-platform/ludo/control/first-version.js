'use strict';
// Test controls of first-version Snake and Ladder boards, under /ludo: give a player a power card, and
// fix a player's next roll so that a pawn lands on a snake's mouth, a ladder's foot, a card square or home.

const api = require('../api');
const fv = require('../first-version');

function bad(message) {
  return Object.assign(new Error(message), { status: 400 });
}

function firstVersionBoard(ctx, r) {
  const match = api.serverOf(ctx).board(r.params.boardId);
  if (!(match instanceof fv.FirstVersionMatch)) throw bad(`board ${match.boardId} is not a first-version Snake and Ladder board`);
  return match;
}

function seated(match, userId) {
  const player = userId == null ? match.onTurn() : match.playerOf(String(userId));
  if (!player) throw bad(`no seat for ${userId ?? 'the player on turn'} on board ${match.boardId}`);
  return player;
}

module.exports = [
  // {userId, value}: the card joins the player's stack; a "gameSync" push shows it.
  {
    method: 'POST', path: '/boards/:boardId/card',
    handler: (r, ctx) => {
      const match = firstVersionBoard(ctx, r);
      const player = seated(match, r.body?.userId);
      const value = r.body?.value;
      if (!fv.CARD_VALUES.includes(value)) throw bad(`value: one of ${fv.CARD_VALUES.join(', ')}`);
      match.deal(player, value);
      api.serverOf(ctx).push(match.boardId, 'gameSync');
      ctx.changed();
      return { powerStack: [...player.powerStack] };
    },
  },
  // {target: "snake"|"ladder"|"card"|"home", userId? (default: the player on turn), pawnIndex? (default: the first that can)}:
  // that player's next roll takes the pawn there. Answers {value, pawnIndex}.
  {
    method: 'POST', path: '/boards/:boardId/dice',
    handler: (r, ctx) => {
      const match = firstVersionBoard(ctx, r);
      const b = r.body ?? {};
      if (!['snake', 'ladder', 'card', 'home'].includes(b.target)) throw bad('target: snake, ladder, card or home');
      const player = seated(match, b.userId);
      const pawns = b.pawnIndex == null ? [...player.pawnStack.keys()] : [b.pawnIndex];
      for (const pawnIndex of pawns) {
        const value = fv.valueOnto(player.pawnStack[pawnIndex], b.target);
        if (value === null) continue;
        ((match.queuedDice ??= {})[player.userId] ??= []).push(value);
        ctx.changed();
        return { value, pawnIndex };
      }
      throw bad(`no roll takes a pawn of ${player.userId} onto a ${b.target} square from ${player.pawnStack.join(', ')}`);
    },
  },
];
