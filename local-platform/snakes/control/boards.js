'use strict';
// Test controls of the Snake and Ladder game server, under /snakes (the Ludo server's, see ../../ludo/board-controls.js).

const { boardControls } = require('../../ludo/board-controls');

module.exports = boardControls(require('../api'));
