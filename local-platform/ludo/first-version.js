'use strict';
// The first Snake and Ladder on the Ludo game server: boards opened with `firstVersion: true` (game id 5
// routed to the Ludo client). Two seats at positions 0 and 1, 64 squares, two pawns each that start on
// square 1 and finish on 64 (home, reached exactly); a walk ending at a snake's mouth slides to its tail,
// one ending at a ladder's foot climbs to its top. A walk ending on a card square deals a power card;
// a held card moves any pawn, own or another's, by its value, on the own turn before the roll.
//
// On the wire: "rollDice" carries `rolledValues`; "movePawn" carries `movePath` (the two-digit names of
// the squares walked, in walk order, the snake's tail or the ladder's top last), `kill` for a snake and
// `ladder` for a climb; every state names `SnakeHead`, `LadderTail` and `PowerCardPath`, and each
// player's `hasPower` (just dealt a card), `powerCard` and `powerStack`.

const { LudoMatch, RefusedError, GAME_STATE, PHASE, PLAYER_STATE } = require('./match');

const SQUARES = 64;
const PAWNS = 2;
const START = 1;
// Foot -> top and mouth -> tail.
const LADDERS = Object.freeze({ 4: 14, 9: 31, 20: 38, 28: 50, 40: 59 });
const SNAKES = Object.freeze({ 17: 7, 33: 12, 47: 26, 54: 34, 62: 19 });
const CARD_SQUARES = Object.freeze([6, 22, 36, 45, 57]);
const CARD_VALUES = Object.freeze([-3, -2, -1, 1, 2, 3]);

const squareName = (n) => String(n).padStart(2, '0');

// Where a walk of `value` squares from `from` stops before any snake or ladder; null when it leaves the board.
function landing(from, value) {
  if (from >= SQUARES) return null;
  const to = from + value;
  return to >= START && to <= SQUARES && value !== 0 ? to : null;
}

// Where a pawn ends after the snake or ladder of its landing square.
function afterJump(square) {
  return SNAKES[square] ?? LADDERS[square] ?? square;
}

class FirstVersionMatch extends LudoMatch {
  seatPositions(capacity) {
    if (capacity !== 2) throw new Error('a first-version Snake and Ladder board has two seats');
    return [0, 1];
  }

  seatPlayer(seat, user, bot) {
    const player = super.seatPlayer(seat, user, bot);
    player.pawnStack = Array(PAWNS).fill(START);
    player.pawnScore = Array(PAWNS).fill(START);
    player.powerStack = [];
    player.powerCard = 0;
    return player;
  }

  static emptyStep() {
    return { ...LudoMatch.emptyStep(), ladder: null, movePath: [], dealt: null };
  }

  movable(player, value) {
    return player.pawnStack.map((p, i) => (landing(p, value) === null ? -1 : i)).filter((i) => i >= 0);
  }

  // Values the controls set for a player's next rolls, taken before the fixtures and the draw.
  nextValue(userId) {
    const queued = (this.queuedDice ??= {})[userId];
    if (queued?.length) return queued.shift();
    return this.dice.next(userId);
  }

  roll(userId, wanted = 0) {
    const player = this.requireTurn(userId, PHASE.ROLL_DICE);
    const value = this.options.debugDice && Number.isInteger(wanted) && wanted >= 1 && wanted <= 6 ? wanted : this.nextValue(userId);
    this.step = FirstVersionMatch.emptyStep();
    this.playedBy = userId;
    this.rolledValues = [value];
    this.rolledThisTurn = true;
    if (this.movable(player, value).length === 0) {
      this.passTurnAndPush('rollDice');
    } else {
      this.phase = PHASE.MOVE_PAWN;
      this.onPush('rollDice', this.wire());
      this.scheduleBot();
    }
    return this.wire();
  }

  move(userId, pawnIndex) {
    const player = this.requireTurn(userId, PHASE.MOVE_PAWN);
    const roll = this.rolledValues[0];
    if (!Number.isInteger(pawnIndex) || pawnIndex < 0 || pawnIndex >= PAWNS || landing(player.pawnStack[pawnIndex], roll) === null) {
      throw new RefusedError(400, 'That pawn cannot move');
    }
    this.step = FirstVersionMatch.emptyStep();
    this.playedBy = userId;
    this.walk(player, pawnIndex, roll, true);
    this.rolledValues = [];
    this.afterWalk(player, () => this.passTurnAndPush('movePawn'));
    return this.wire();
  }

  // "usepowercard" {pawnIndex, powerIndex, playerPos: the user id of the pawn's owner}: on the own turn
  // before the roll, the held card at `powerIndex` moves that pawn by its value; the turn stays.
  usePowerCard(userId, payload) {
    const player = this.requireTurn(userId, PHASE.ROLL_DICE);
    const { pawnIndex, powerIndex, playerPos } = payload;
    if (!Number.isInteger(powerIndex) || powerIndex < 0 || powerIndex >= player.powerStack.length) throw new RefusedError(400, 'No such card');
    const owner = this.players.find((p) => p.userId === playerPos && p.state === PLAYER_STATE.PLAYING);
    if (!owner) throw new RefusedError(400, 'No such player in play');
    const value = player.powerStack[powerIndex];
    if (!Number.isInteger(pawnIndex) || pawnIndex < 0 || pawnIndex >= PAWNS || landing(owner.pawnStack[pawnIndex], value) === null) {
      throw new RefusedError(400, 'The card cannot move that pawn');
    }
    this.step = FirstVersionMatch.emptyStep();
    this.playedBy = userId;
    player.powerStack.splice(powerIndex, 1);
    this.walk(owner, pawnIndex, value, false);
    this.afterWalk(owner, () => this.onPush('movePawn', this.wire()));
    return this.wire();
  }

  // Moves one pawn square by square, then down a snake or up a ladder; deals a card on a card square.
  walk(player, pawnIndex, value, deal) {
    const from = player.pawnStack[pawnIndex];
    const stop = from + value;
    const dir = value > 0 ? 1 : -1;
    const path = [];
    for (let s = from + dir; s !== stop + dir; s += dir) path.push(squareName(s));
    const to = afterJump(stop);
    const mover = { playerIndex: player.pos, pawnIndex };
    if (SNAKES[stop] !== undefined) this.step.kill = { killer: mover, killed: mover };
    if (LADDERS[stop] !== undefined) this.step.ladder = { up: mover };
    if (to !== stop) path.push(squareName(to));
    player.pawnStack[pawnIndex] = to;
    this.step.move = { isValid: true, playerPos: player.pos, pawnIndex, diceValue: value };
    this.step.movePath = path;
    if (deal && CARD_SQUARES.includes(to)) this.deal(player);
  }

  deal(player, value = null) {
    const fixed = this.fixtures.take('cards', player.userId) ?? this.fixtures.take('cards', this.boardId);
    const card = value ?? (CARD_VALUES.includes(fixed) ? fixed : CARD_VALUES[Math.floor(this.random() * CARD_VALUES.length)]);
    player.powerStack.push(card);
    player.powerCard = card;
    this.step.dealt = player.userId;
    return card;
  }

  afterWalk(player, otherwise) {
    this.refreshScores();
    if (player.pawnStack.every((p) => p === SQUARES)) {
      this.phase = PHASE.ROLL_DICE;
      this.onPush('movePawn', this.wire());
      this.finish('gameEnd', player.pos);
    } else {
      otherwise();
    }
  }

  botAct() {
    const bot = this.onTurn();
    if (this.state !== GAME_STATE.RUNNING || !bot || !bot.bot) return;
    if (this.phase === PHASE.ROLL_DICE) {
      this.roll(bot.userId);
      return;
    }
    const roll = this.rolledValues[0];
    const choices = this.movable(bot, roll).sort((a, b) => afterJump(bot.pawnStack[b] + roll) - afterJump(bot.pawnStack[a] + roll));
    this.move(bot.userId, choices[0]);
  }

  wirePlayer(p) {
    return {
      ...super.wirePlayer(p),
      hasPower: this.step.dealt === p.userId,
      powerCard: p.powerCard,
      powerStack: [...p.powerStack],
    };
  }

  wire() {
    return {
      ...super.wire(),
      ladder: this.step.ladder ?? null,
      movePath: [...(this.step.movePath ?? [])],
      SnakeHead: Object.keys(SNAKES).map(Number),
      LadderTail: Object.keys(LADDERS).map(Number),
      PowerCardPath: CARD_SQUARES.map(squareName),
    };
  }
}

// The class of a board by its options.
function matchClass(options, fallback) {
  return options && options.firstVersion ? FirstVersionMatch : fallback;
}

// The value 1..6 that takes the pawn onto `target` ("snake", "ladder", "card", "home"); null when none does.
function valueOnto(position, target) {
  for (let v = 1; v <= 6; v++) {
    const to = landing(position, v);
    if (to === null) continue;
    if ((target === 'snake' && SNAKES[to] !== undefined) || (target === 'ladder' && LADDERS[to] !== undefined)
      || (target === 'card' && CARD_SQUARES.includes(to)) || (target === 'home' && to === SQUARES)) return v;
  }
  return null;
}

module.exports = {
  FirstVersionMatch, matchClass, valueOnto, landing, squareName,
  SQUARES, PAWNS, LADDERS, SNAKES, CARD_SQUARES, CARD_VALUES,
};
