'use strict';
// The Ludo game server as the other services and the controls reach it (see server-api.js).

const { LudoMatch } = require('./match');
const { makeGameApi } = require('./server-api');

module.exports = makeGameApi({ service: 'ludo', Match: LudoMatch });
