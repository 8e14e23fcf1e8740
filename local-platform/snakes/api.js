'use strict';
// The Snake and Ladder game server as the other services and the controls reach it: the Ludo server's
// requests, pushes, forced statuses, leagues and saving, on boards refereed by ./referee.js.

const { SnakesMatch } = require('./match');
const { makeGameApi } = require('../ludo/server-api');

module.exports = makeGameApi({ service: 'snakes', Match: SnakesMatch });
