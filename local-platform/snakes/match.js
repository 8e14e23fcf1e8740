'use strict';
// One Snake and Ladder board: the Ludo server's turn machinery (seats, joining, start, turns and their
// clock, skips, moves left, match clock and last round, bots, leaving, the end) refereed by ./referee.js,
// with the state in this game's wire shape (`rolledValue`, pawns from square 0).

const { LudoMatch } = require('../ludo/match');
const referee = require('./referee');

const SKIP_TIME_OUT = 1;

class SnakesMatch extends LudoMatch {
  constructor(options = {}, deps = {}) {
    super(options, { ...deps, referee: deps.referee || referee });
  }

  wirePlayer(p) {
    const { pawnScore, ...out } = super.wirePlayer(p);
    void pawnScore;
    return out;
  }

  wire() {
    const { rolledValues, playedBy, ...state } = super.wire();
    void playedBy;
    // A passed turn shows no roll.
    // A move push carries the roll it used: the client walks that many squares.
    state.rolledValue = this.step.skip?.reason === SKIP_TIME_OUT ? 0 : (rolledValues[0] ?? this.step.move?.diceValue ?? 0);
    // An extra roll after a move is a new turn of the same seat: the board sets it once the walk is shown.
    if (state.move && state.state === 2 && state.turnIndex === state.move.playerPos) state.changeTurn = true;
    state.isFull = this.isFull();
    state.isRunning = this.state === 2;
    state.timestamp = Math.floor(this.clock.now() / 1000);
    return state;
  }
}

module.exports = { SnakesMatch };
