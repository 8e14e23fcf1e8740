'use strict';
// Test controls of the Ludo game server, under /ludo (see ../board-controls.js).

const { boardControls } = require('../board-controls');

module.exports = boardControls(require('../api'));
