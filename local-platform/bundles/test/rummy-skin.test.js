'use strict';
// The Rummy skin: a bundle in the client's format with named textures and a clip; 404 or broken on demand.
const test = require('node:test');
const assert = require('node:assert/strict');
const { startPlatform, post } = require('../../test/helpers');

test('the Rummy skin is served, refused or damaged as the control says', async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const url = lp.ready.services.bundles + '/gameassests/rummy_android';
  const ok = Buffer.from(await (await fetch(url)).arrayBuffer());
  assert.equal(ok.readUInt32LE(0), 0x04034b50);
  // Reading as latin1 turns each byte into one character, so the binary archive can be searched
  // for the names in its uncompressed manifest.
  assert.match(ok.toString('latin1'), /"name":"card_background"/);
  assert.match(ok.toString('latin1'), /audio\/CardDrop\.wav/);
  assert.doesNotMatch(ok.toString('latin1'), /"name":"heart1"/);   // no faces: the client draws rank and suit
  // The mode is looked up and the skin built on each request, so the next fetch already shows the
  // change.
  await post(lp.ready.control + '/bundles/rummy-skin', { mode: 'faces' });
  const faces = Buffer.from(await (await fetch(url)).arrayBuffer()).toString('latin1');
  for (const name of ['heart1', 'spade13', 'diamond7', 'club10']) assert.match(faces, new RegExp(`"name":"${name}"`));
  assert.doesNotMatch(faces, /"name":"heart2"/);
  await post(lp.ready.control + '/bundles/rummy-skin', { mode: 'missing' });
  assert.equal((await fetch(url)).status, 404);
  await post(lp.ready.control + '/bundles/rummy-skin', { mode: 'broken' });
  // A broken skin still answers with bytes, unlike a missing one, so a client only notices when it
  // tries to open them.
  assert.equal(Buffer.from(await (await fetch(url)).arrayBuffer()).toString(), 'not a bundle');
  // An unknown mode is refused before the stored mode is touched.
  assert.equal((await post(lp.ready.control + '/bundles/rummy-skin', { mode: 'odd' })).status, 400);
});
