"use strict";
/**
 * Each of the two tests starts a platform of its own and reaches it over HTTP only, through the
 * service's routes and the control API beside them. The subtests of the auth test share one
 * platform and are awaited in turn, so their order matters: the number check in the first issues
 * the code that the second reads back and spends. Codes come from the control API's list, which
 * stands in for the message a player would receive.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post } = require("../../test/helpers");

test("auth service: number check, referral sign-up, codes, profile, tokens and faults", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.auth + "/api/";
  const control = lp.ready.control + "/auth";
  // Takes the last listed code for the number, so after a resend the newer one is used. It throws
  // when no code is listed for that number.
  const code = async (mn) => (await json(control + "/codes")).body.codes.filter((c) => c.mn === mn).at(-1).code;

  await t.test("a known number gets 104 with its key, a new one 101", async () => {
    const known = await post(base + "auth/GetUser", { languageTypeId: 1, mn: "9000000001", ty: 4 });
    assert.deepStrictEqual([known.status, known.body.rs, known.body.res.uk], [200, 104, "U1001"]);
    assert.strictEqual((await post(base + "auth/GetUser", { languageTypeId: 1, mn: "9111111111", ty: 4 })).body.rs, 101);
  });

  await t.test("a wrong code is 107, the right one a session whose profile has the mixed-case id", async () => {
    const mn = "9000000001";
    assert.strictEqual((await post(base + "Auth/VerifyOtp", { mn, otp: "x", tkn: "U1001", ty: 4 })).body.rs, 107);
    // The key is compared before the code is used up, so this refusal with 102 leaves the code
    // valid for the sign-in that follows.
    assert.strictEqual((await post(base + "Auth/VerifyOtp", { mn, otp: await code(mn), tkn: "WRONG", ty: 4 })).body.rs, 102);
    // An empty tkn skips the key comparison, and the number and code alone sign the player in.
    const ok = await post(base + "Auth/VerifyOtp", { mn, otp: await code(mn), tkn: "", ty: 4 });
    assert.deepStrictEqual([ok.body.rs, ok.body.res.token_type], [1, "Bearer"]);
    assert.ok(ok.body.res.refresh_token);
    const profile = await json(base + "profile/GetUserProfileDetails", { headers: { Authorization: "Bearer " + ok.body.res.tkn } });
    assert.deepStrictEqual([profile.status, profile.body.res.id, profile.body.res.nm], [200, "U1001", "Demo Player"]);
    assert.strictEqual((await json(base + "profile/GetUserProfileDetails", { headers: { Authorization: "nope" } })).status, 401);
  });

  await t.test("a referral sign-up needs a seeded code; its code check registers the number", async () => {
    const mn = "9222222222";
    const body = { mn, nm: "New Player", rc: "NOPE", tkn: "", ty: 4 };
    // An unknown referral code is refused before a pending sign-up is stored or a code issued.
    assert.strictEqual((await post(base + "Auth/VerifyMobileNumber", body)).body.rs, 105);
    const signed = await post(base + "Auth/VerifyMobileNumber", { ...body, rc: "PELMORA10" });
    assert.strictEqual(signed.body.rs, 104);
    const uk = signed.body.res.uk;
    // The number has no player yet. The resend is accepted because the sign-up left a pending
    // entry for it.
    assert.strictEqual((await post(base + "Auth/ResendOtpForLoginSignUp", { mn, otp: "", tkn: uk, ty: 4 })).body.rs, 1);
    const ok = await post(base + "Auth/VerifyOtp", { mn, otp: await code(mn), tkn: uk, ty: 4 });
    assert.strictEqual(ok.body.rs, 1);
    // The key given at sign-up must outlive registration: a key R7001 becomes player id r7001, and
    // the id table keeps R7001 for later answers.
    assert.strictEqual((await post(base + "auth/GetUser", { languageTypeId: 1, mn, ty: 4 })).body.res.uk, uk);
  });

  await t.test("minted tokens work until revoked; faults answer their status", async () => {
    const { token } = (await post(control + "/tokens", {})).body;
    assert.strictEqual((await json(base + "profile/GetUserProfileDetails", { headers: { Authorization: token } })).status, 200);
    await post(control + "/tokens/revoke", { token });
    assert.strictEqual((await json(base + "profile/GetUserProfileDetails", { headers: { Authorization: token } })).status, 401);
    // The path must equal the route's path exactly, letter case included. With count 1 the fault
    // is removed as it answers, so the first call gets 503 and the second reaches the handler.
    await post(control + "/faults", { path: "/api/auth/GetUser", status: 503, count: 1 });
    assert.strictEqual((await post(base + "auth/GetUser", { languageTypeId: 1, mn: "9000000001", ty: 4 })).status, 503);
    assert.strictEqual((await post(base + "auth/GetUser", { languageTypeId: 1, mn: "9000000001", ty: 4 })).status, 200);
  });
});

test("bundle storage serves bundles in the client's format, 404 or broken on demand", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const url = lp.ready.services.bundles + "/gameassests/ludo_android";
  const r = await fetch(url);
  const bytes = Buffer.from(await r.arrayBuffer());
  assert.strictEqual(r.status, 200);
  // This is the signature of a zip's local file header, which opens the archive's first entry.
  assert.strictEqual(bytes.readUInt32LE(0), 0x04034b50);
  // The manifest can be found as plain text because the archive stores its entries without
  // compressing them.
  assert.ok(bytes.includes(Buffer.from('"format":"pelmora-bundle"')));
  await post(lp.ready.control + "/bundles/modes", { file: "ludo_android", mode: "missing" });
  assert.strictEqual((await fetch(url)).status, 404);
});
