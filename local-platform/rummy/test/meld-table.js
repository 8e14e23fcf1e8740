'use strict';
// Reads the shared table of meld cases into cards as the game server sends them.

const fs = require('node:fs');
const path = require('node:path');

const SUIT = { c: 'club', d: 'diamond', h: 'heart', s: 'spade' };

function card(text) {
  if (text === 'X') return { id: '1 - joker - X', suit: 'joker', rank: 'X', value: 0, isWildCard: false };
  const m = /^(\*)?(?:(\d):)?(A|[2-9]|10|J|Q|K)([cdhs])$/.exec(text);
  if (!m) throw new Error(`not a card: ${text}`);
  const deck = m[2] || '1';
  return { id: `${deck} - ${SUIT[m[4]]} - ${m[3]}`, suit: SUIT[m[4]], rank: m[3], value: 0, isWildCard: !!m[1] };
}

function load() {
  return JSON.parse(fs.readFileSync(path.join(__dirname, 'meld-table.json'), 'utf8'));
}

module.exports = { card, load };
