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
    state.rolledValue = this.step.skip?.reason === SKIP_TIME_OUT ? 0 : (rolledValues[0] ?? 0);
    state.isFull = this.isFull();
    state.isRunning = this.state === 2;
    state.timestamp = Math.floor(this.clock.now() / 1000);
    return state;
  }
}

module.exports = { SnakesMatch };
