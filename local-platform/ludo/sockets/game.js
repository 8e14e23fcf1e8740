'use strict';
// The game socket: every match request on the default namespace, answered by the Ludo game server.
// The pushes a request causes go out after its acknowledgement.

const { makeGameSocket } = require('../server-api');

module.exports = makeGameSocket(require('../api'));
