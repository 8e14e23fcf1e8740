'use strict';
const test = require('node:test');
const assert = require('node:assert');
const bots = require('../lib/bots');
const rules = require('../lib/rules');
const { card } = require('./meld-table');

test('a whole suit plus one card finishes with that card as a valid show of two pure sequences', () => {
  // The spade is the only card outside the suit. Setting it aside leaves thirteen diamonds, which
  // split into two pure runs such as 4 and 9, and slice(0, 13) below is that remaining hand.
  const hand = ['Ad', '2d', '3d', '4d', '5d', '6d', '7d', '8d', '9d', '10d', 'Jd', 'Qd', 'Kd', '5s'].map(card);
  assert.strictEqual(bots.finishingCard(hand).id, '1 - spade - 5');
  const declared = bots.meldsOf(hand.slice(0, 13));
  assert.ok(declared.filter((m) => m.meldType === rules.LABEL.PURE).length >= 2);
});

test('a scattered hand discards its highest deadwood card and has no finish', () => {
  // Ac 2c 3c and the three sevens group, leaving eight loose cards. Kd, Qs and Jh are the highest
  // of them, and any one passes.
  const hand = ['Ac', '2c', '3c', 'Kd', '9s', '4h', '7h', '7s', '7d', 'Jh', '2s', '5d', '8c', 'Qs'].map(card);
  assert.strictEqual(bots.finishingCard(hand), null);
  assert.ok(['K', 'Q', 'J'].includes(bots.discardOf(hand).rank));
});
