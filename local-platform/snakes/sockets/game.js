'use strict';
// The game socket: every match request on the default namespace, answered by the Snake and Ladder game server.

const { makeGameSocket } = require('../../ludo/server-api');

module.exports = makeGameSocket(require('../api'));
