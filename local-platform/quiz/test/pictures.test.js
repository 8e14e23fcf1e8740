"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, post, demoToken } = require("../../test/helpers");

// One platform serves the whole test, so a mode set through the control port stays in force for
// later fetches; that is why the pictures are checked as drawn before any mode changes.
test("quiz pictures: the list names the stand-in's own GIFs and PNGs, served as drawn, broken or missing on demand", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.quiz;
  assert.strictEqual(lp.ready.settings["Client:QuizLobby:MainGif"], base + "/pictures/quiz/intro.gif");
  assert.strictEqual(lp.ready.settings["Client:QuizLobby:EmptyListPlaceHolder"], base + "/pictures/quiz/empty-list.gif");

  const token = await demoToken(lp.ready);
  const list = await post(base + "/api/contest/getContest", '{"appVersion":"10.20.2"}', { "x-access-token": token });
  assert.strictEqual(list.body.data.match_contest.IntroGif_url, base + "/pictures/quiz/main-intro.gif");
  assert.deepStrictEqual(list.body.data.megaContestList.map((c) => c.CImg), [base + "/pictures/quiz/card-1.png", base + "/pictures/quiz/card-2.png"]);

  const fetchBytes = async (name) => {
    const r = await fetch(base + "/pictures/quiz/" + name);
    return { status: r.status, type: r.headers.get("content-type"), bytes: Buffer.from(await r.arrayBuffer()) };
  };
  for (const name of ["intro.gif", "main-intro.gif", "empty-list.gif", "one-frame.gif"]) {
    const r = await fetchBytes(name);
    assert.strictEqual(r.status, 200);
    assert.strictEqual(r.type, "image/gif");
    assert.strictEqual(r.bytes.subarray(0, 6).toString(), "GIF89a");
    // 0x3b is the GIF trailer, so finding it as the last byte shows the picture arrived whole.
    assert.strictEqual(r.bytes[r.bytes.length - 1], 0x3b);
    // The GIF header holds width at offset 6 and height at offset 8, both little-endian 16-bit.
    assert.deepStrictEqual([r.bytes.readUInt16LE(6), r.bytes.readUInt16LE(8)], [200, 44]);
  }
  const card = await fetchBytes("card-1.png");
  assert.strictEqual(card.type, "image/png");
  // Bytes 1 to 3 of the PNG signature spell "PNG"; byte 0 is the non-text 0x89.
  assert.deepStrictEqual([...card.bytes.subarray(1, 4)], [0x50, 0x4e, 0x47]);

  await post(lp.ready.control + "/quiz/pictures/modes", { name: "intro.gif", mode: "broken" });
  // The broken picture must hold no 0x3b at any position, so a decoder never meets a trailer.
  assert.ok(!(await fetchBytes("intro.gif")).bytes.includes(0x3b));
  // The new mode replaces "broken" for the same name, and the next fetch gets 404, just as a name
  // that was never listed does.
  await post(lp.ready.control + "/quiz/pictures/modes", { name: "intro.gif", mode: "missing" });
  assert.strictEqual((await fetchBytes("intro.gif")).status, 404);
  assert.strictEqual((await fetchBytes("nothing.gif")).status, 404);
  assert.strictEqual((await post(lp.ready.control + "/quiz/pictures/modes", { name: "intro.gif", mode: "odd" })).status, 400);
});
