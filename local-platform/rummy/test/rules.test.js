'use strict';
/**
 * Runs the rules over a shared JSON table of cases, checking single groups by label and points and
 * whole hands by verdict. Card texts are expanded first: *2:10h becomes deck 2's ten of hearts,
 * marked wild.
 */
const test = require('node:test');
const assert = require('node:assert');
const rules = require('../lib/rules');
const { card, load } = require('./meld-table');

const table = load();

test('every group of the shared table gets its label and points', () => {
  for (const g of table.groups) {
    const cards = g.cards.map(card);
    assert.strictEqual(rules.label(cards), g.label, g.cards.join(' '));
    assert.strictEqual(rules.groupScore(cards), g.score, g.cards.join(' '));
  }
});

test('every hand of the shared table gets its total and show verdict', () => {
  for (const h of table.hands) {
    const verdict = rules.judge(h.groups.map((g) => g.map(card)));
    assert.strictEqual(verdict.total, h.total, h.about);
    assert.strictEqual(verdict.valid, h.valid, h.about);
  }
});
