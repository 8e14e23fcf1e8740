"use strict";
/**
 * Checks the profile, e-mail, picture, history and winners routes over HTTP on one shared
 * platform, signed in as the demo player. The subtests run in order and changes stay: the rename,
 * the verified address and the uploaded picture remain on that player. Codes are read through the
 * control API, and one step writes to the platform's state directly to set up an address conflict.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, demoToken } = require("../../test/helpers");
const { png } = require("../../frame/png");

/** A multipart body with one file part. */
function form(field, filename, type, data) {
  const boundary = "----lp" + Date.now();
  // The empty line, a double CRLF, ends the part's headers; without it the picture's bytes would
  // be read as headers.
  const head = `--${boundary}\r\nContent-Disposition: form-data; name="${field}"; filename="${filename}"\r\nContent-Type: ${type}\r\n\r\n`;
  // Joined as buffers, since passing picture bytes through a string would damage them.
  return { body: Buffer.concat([Buffer.from(head), data, Buffer.from(`\r\n--${boundary}--\r\n`)]), type: `multipart/form-data; boundary=${boundary}` };
}

test("account service: profile, e-mail check, picture upload, history and winners", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.accounts;
  const control = lp.ready.control + "/accounts";
  const auth = { Authorization: "Bearer " + (await demoToken(lp.ready, "dev-profile")) };
  const get = (path) => json(base + path, { headers: auth });

  await t.test("every route needs the session", async () => {
    // The GET and POST routes are tried in separate loops because the request helpers differ.
    for (const path of ["/api/Profile/GetUserProfileDetails", "/api/Dashboard/GetMyGameHistory", "/api/Network/GetTopMembers"]) {
      assert.strictEqual((await json(base + path)).status, 401, path);
    }
    for (const path of ["/api/Profile/UpdateProfileDetails", "/api/Profile/SendOtpForEmailUpdate", "/api/Profile/VerifyEmail", "/api/Profile/UploadProfileImge"]) {
      assert.strictEqual((await post(base + path, {})).status, 401, path);
    }
  });

  await t.test("the details, a rename, and names that are refused", async () => {
    const d = (await get("/api/Profile/GetUserProfileDetails")).body;
    // Has to run before the rename below, while the player still has the seeded name.
    assert.deepStrictEqual([d.res.id, d.res.nm, d.res.mn, d.res.genid, d.res.isEmailVerified], ["u1001", "Demo Player", "9000000001", 1, false]);
    assert.strictEqual((await post(base + "/api/Profile/UpdateProfileDetails", { name: " Ravi K " }, auth)).body.rs, 1);
    assert.strictEqual((await get("/api/Profile/GetUserProfileDetails")).body.res.nm, "Ravi K");
    // Blank after trimming, too long at 41 characters, and not a string.
    for (const name of ["   ", "x".repeat(41), 5]) assert.notStrictEqual((await post(base + "/api/Profile/UpdateProfileDetails", { name }, auth)).body.rs, 1);
  });

  await t.test("an e-mail code: wrong, then right; an address another member holds is refused", async () => {
    // No address is pending yet, so even a well-formed code answers 107.
    assert.strictEqual((await post(base + "/api/Profile/VerifyEmail", { otp: "1234" }, auth)).body.rs, 107, "no code asked for");
    assert.strictEqual((await post(base + "/api/Profile/SendOtpForEmailUpdate", { email: "ravi@example.com" }, auth)).body.rs, 1);
    const { codes } = (await json(control + "/email-codes")).body;
    const code = codes.at(-1).code;
    assert.strictEqual(codes.at(-1).email, "ravi@example.com");
    // Always differs from the real code and keeps four digits: "0042" gives "0043", and "9999"
    // wraps round to "0000".
    const wrong = String((Number(code) + 1) % 10000).padStart(4, "0");
    assert.strictEqual((await post(base + "/api/Profile/VerifyEmail", { otp: wrong }, auth)).body.rs, 107);
    assert.strictEqual((await post(base + "/api/Profile/VerifyEmail", { otp: code }, auth)).body.rs, 1);
    const d = (await get("/api/Profile/GetUserProfileDetails")).body.res;
    assert.deepStrictEqual([d.em, d.isEmailVerified], ["ravi@example.com", true]);
    // Gives another player the address directly in the state; the request below spells it with
    // capitals, to show that case is ignored.
    lp.ctx.state.players.b2001.email = "taken@example.com";
    assert.strictEqual((await post(base + "/api/Profile/SendOtpForEmailUpdate", { email: "Taken@Example.com" }, auth)).body.rs, 111);
  });

  await t.test("an uploaded picture is served from its address; a part that is no picture is refused", async () => {
    const picture = png(16, () => [10, 200, 30]);
    // The name and declared type say JPEG while the bytes are a PNG, so the image/png expected
    // below shows that the type is taken from the data.
    const f = form("File", "image.jpg", "image/jpeg", picture);
    const up = await json(base + "/api/Profile/UploadProfileImge", { method: "POST", headers: { ...auth, "Content-Type": f.type }, body: f.body });
    assert.strictEqual(up.body.rs, 1);
    const served = await fetch(up.body.res.img);
    assert.strictEqual(served.headers.get("content-type"), "image/png");
    assert.ok(Buffer.from(await served.arrayBuffer()).equals(picture));
    assert.strictEqual((await get("/api/Profile/GetUserProfileDetails")).body.res.img, up.body.res.img);
    // The same bytes again still get a new address, because the name contains a running number.
    const again = await json(base + "/api/Profile/UploadProfileImge", { method: "POST", headers: { ...auth, "Content-Type": f.type }, body: f.body });
    assert.strictEqual((await fetch(up.body.res.img)).status, 404, "an older picture is dropped");
    assert.strictEqual((await fetch(again.body.res.img)).status, 200);
    // Declared as a JPEG, but the bytes match no picture type.
    const text = form("File", "image.jpg", "image/jpeg", Buffer.from("not a picture"));
    const refused = await json(base + "/api/Profile/UploadProfileImge", { method: "POST", headers: { ...auth, "Content-Type": text.type }, body: text.body });
    assert.notStrictEqual(refused.body.rs, 1);
  });

  await t.test("history: seeded rows of games 1, 2, 3, 5 with pictures, settable by control; fifteen winners", async () => {
    const h = (await get("/api/Dashboard/GetMyGameHistory")).body.rc;
    // There is no 4: these are the game type ids of the seeded games, not their positions in the
    // list.
    assert.deepStrictEqual(h.map((r) => r.gameTypeId), [1, 2, 3, 5]);
    assert.strictEqual((await fetch(h[0].image)).status, 200);
    // An empty list set by control has to stay empty and not fall back to the seeded rows.
    await post(control + "/history", { rows: [] });
    assert.deepStrictEqual((await get("/api/Dashboard/GetMyGameHistory")).body.rc, []);
    await json(control + "/history", { method: "DELETE" });
    const w = (await get("/api/Network/GetTopMembers")).body.rc;
    assert.strictEqual(w.length, 15);
    // keys() counts 0 to 14, so adding 1 gives the ranks 1 to 15, which must arrive in that order.
    assert.deepStrictEqual(w.map((m) => m.rank), [...Array(15).keys()].map((i) => i + 1));
    // Fetched without a session, as the picture routes ask for none.
    assert.strictEqual((await fetch(w[0].profile_pic)).status, 200);
  });
});
