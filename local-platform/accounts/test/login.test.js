"use strict";
/**
 * Drives the accounts service over HTTP against one platform that is started once and shared by
 * the subtests. They run in order, and state carries over: codes, bound devices, new players and
 * settings stay for the next one. A subtest that changes a shared setting therefore puts it back
 * if later steps depend on it. Some steps reach into the platform's state directly, to read a code
 * or to make one old.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, demoToken } = require("../../test/helpers");

/**
 * The newest code is last in the list, so the search runs from the end; the copy is needed because
 * reverse() would turn the platform's own list around. A used code is still found here, which the
 * check for a second use relies on.
 */
const code = (lp, mn) => [...lp.ctx.state.codes].reverse().find((c) => c.purpose === "login" && c.key === mn).code;

test("account service: number login, sign-up, rewards, pictures and control", async (t) => {
  const lp = await startPlatform();
  // Registered before the first subtest, so the platform is stopped even when an assertion fails.
  t.after(lp.stop);
  const base = lp.ready.services.accounts;
  const control = lp.ready.control + "/accounts";
  const tkn = await demoToken(lp.ready, "dev-login");
  const auth = { Authorization: "Bearer " + tkn };
  // The same id that demoToken signed in with, so the later binding applies to this session's
  // device.
  const device = { deviceTypeId: 1, deviceNotificationID: "dev-login", deviceUDID: "dev-login" };

  await t.test("the number routes need the session", async () => {
    for (const path of ["/api/Auth/GetUser", "/api/Auth/VerifyOtp", "/api/Auth/ResendOtpForLoginSignUp", "/api/Device/FetchOptionForDeviceLogin"]) {
      // An empty body would get rs 2 from the handlers, so a 401 shows that the session is checked
      // first.
      assert.strictEqual((await post(base + path, {})).status, 401, path);
    }
  });

  await t.test("a registered number gets a code, a wrong one 107, the right one its session and binds the device", async () => {
    const mn = "9000000001";
    const sent = await post(base + "/api/Auth/GetUser", { ...device, mn, tkn: null, ty: 1, isNewUser: false }, auth);
    assert.strictEqual(sent.body.rs, 104);
    assert.strictEqual(sent.body.res.uk, "u1001");
    // The failed try must not use up the code: the next request signs in with it.
    const wrong = await post(base + "/api/Auth/VerifyOtp", { ...device, tkn: "u1001", mn, otp: "x" }, auth);
    assert.strictEqual(wrong.body.rs, 107);
    const right = await post(base + "/api/Auth/VerifyOtp", { ...device, tkn: "u1001", mn, otp: code(lp, mn) }, auth);
    assert.strictEqual(right.body.rs, 1);
    assert.strictEqual(right.body.res.token_type, "Bearer");
    // Uses the token VerifyOtp has just returned, not the demo one, to show that the new session
    // works and belongs to the player with 500.
    const balance = await json(base + "/api/Dashboard/GetUserBalance", { headers: { Authorization: "Bearer " + right.body.res.tkn } });
    assert.strictEqual(balance.body.res.balance, 500);
    // A code is good once; the bound device is asked to sign in with its number.
    assert.strictEqual((await post(base + "/api/Auth/VerifyOtp", { ...device, tkn: "u1001", mn, otp: code(lp, mn) }, auth)).body.rs, 128);
    // Sent without a session. Result 8 and the number come from the binding that the successful
    // VerifyOtp stored for dev-login.
    const again = await post(base + "/api/Device/GetDeviceInfo", { deviceTypeId: 1, deviceUDID: "dev-login", deviceNotificationID: "", deviceName: "t" });
    assert.deepStrictEqual([again.body.rs, again.body.res.mn], [8, mn]);
  });

  await t.test("an expired code answers 128", async () => {
    const mn = "9000000001";
    // The code of the previous subtest is spent, so a new one is needed before it can expire.
    await post(base + "/api/Auth/GetUser", { ...device, mn, isNewUser: false }, auth);
    // Moves the code just issued six minutes into the past, beyond its lifetime, instead of
    // waiting.
    lp.ctx.state.codes.at(-1).time -= 6 * 60 * 1000;
    assert.strictEqual((await post(base + "/api/Auth/VerifyOtp", { ...device, tkn: "u1001", mn, otp: code(lp, mn) }, auth)).body.rs, 128);
  });

  await t.test("a new number signs up once its code is checked, and its user code gives one token", async () => {
    const mn = "9111111111";
    const option = await post(base + "/api/Device/FetchOptionForDeviceLogin", { deviceTypeId: 0, deviceUDID: "dev-2", mn, ty: 1 }, auth);
    assert.deepStrictEqual([option.body.rs, option.body.res.isNewUser], [1, true]);
    const sent = await post(base + "/api/Auth/GetUser", { ...device, mn, isNewUser: true }, auth);
    // The pending player's id. VerifyPersonalInformation looks the player up by it in the tkn
    // field, and it stays the id after sign-up.
    const uk = sent.body.res.uk;
    const details = { ...device, tkn: uk, mn, nm: "Asha", rc: "", gen_id: 2, age: 21 };
    // The pending player exists but is not marked verified until VerifyOtp has passed, so complete
    // details are still refused.
    assert.strictEqual((await post(base + "/api/Auth/VerifyPersonalInformation", details)).body.rs, 2, "details before the code");
    // Two codes now exist for the number; code() picks the resent one, so this also covers the
    // resend route.
    await post(base + "/api/Auth/ResendOtpForLoginSignUp", { deviceTypeId: 0, tkn: uk, mn }, auth);
    const checked = await post(base + "/api/Auth/VerifyOtp", { ...device, tkn: uk, mn, otp: code(lp, mn) }, auth);
    assert.strictEqual(checked.body.rs, 124);
    // The lowest age is 14. The refusal comes before the player is changed, so the same details
    // with age 21 pass on the next line.
    assert.strictEqual((await post(base + "/api/Auth/VerifyPersonalInformation", { ...details, age: 13 })).body.rs, 2, "too young");
    const signed = await post(base + "/api/Auth/VerifyPersonalInformation", details);
    assert.deepStrictEqual([signed.body.rs, signed.body.res.id, signed.body.res.welcomeBonus], [1, uk, 500]);
    // No session is sent: the user code and the matching id stand in for it, and the exchange
    // deletes the code.
    const token = await post(base + "/api/Auth/GetUserToken", { id: uk, ucode: signed.body.res.ucode });
    assert.strictEqual(token.body.rs, 1);
    assert.strictEqual((await post(base + "/api/Auth/GetUserToken", { id: uk, ucode: signed.body.res.ucode })).body.rs, 2, "user code used twice");
    const balance = await json(base + "/api/Dashboard/GetUserBalance", { headers: { Authorization: "Bearer " + token.body.res.tkn } });
    assert.strictEqual(balance.body.res.balance, 600, "a new account's 100 and its bonus, unlike the demo player's 500");
  });

  await t.test("the welcome bonus and a new account's balance are settings; a bonus of 0 is none", async () => {
    assert.strictEqual((await post(control + "/sign-up", { welcomeBonus: -1 })).status, 400);
    assert.deepStrictEqual((await post(control + "/sign-up", { welcomeBonus: 0, startBalance: 75 })).body, { welcomeBonus: 0, startBalance: 75 });
    // The settings are read when the details are accepted, so a number that has not signed up yet
    // is needed to see them.
    const mn = "9222222222";
    const uk = (await post(base + "/api/Auth/GetUser", { ...device, mn, isNewUser: true }, auth)).body.res.uk;
    await post(base + "/api/Auth/VerifyOtp", { ...device, tkn: uk, mn, otp: code(lp, mn) }, auth);
    const signed = await post(base + "/api/Auth/VerifyPersonalInformation", { ...device, tkn: uk, mn, nm: "Ravi", rc: "", gen_id: 1, age: 30 });
    assert.deepStrictEqual([signed.body.rs, signed.body.res.welcomeBonus], [1, 0]);
    // 75 to start with plus a bonus of 0.
    assert.strictEqual(lp.ctx.state.players[uk].balance, 75);
    // Puts the seeded values back for the subtests that follow on the same platform.
    await post(control + "/sign-up", { welcomeBonus: 500, startBalance: 100 });
  });

  await t.test("bad bodies answer rs 2, never a crash", async () => {
    // Cut-off JSON, JSON that is no object, and a number that is too short. Either an HTTP 400 or
    // rs 2 counts as a proper refusal.
    for (const bad of ["{", "[]", JSON.stringify({ mn: "123" })]) {
      const r = await post(base + "/api/Auth/GetUser", bad, auth);
      assert.ok(r.status === 400 || r.body.rs === 2, `body ${bad}: ${r.status}`);
    }
  });

  await t.test("reward counters are the spin wheel's: a claim lowers them, either control API sets them", async () => {
    // A function, so that each call reads the counters afresh after a change.
    const rows = async () => (await json(base + "/api/Dashboard/GetUserDashboardInfo", { headers: auth })).body.res.ud;
    assert.deepStrictEqual(await rows(), [{ id: 1, totalCount: 1, timeForNext: 0 }, { id: 2, totalCount: 2, timeForNext: 0 }]);

    const contests = lp.ready.services.contests;
    // The claim has to name the spinWheelId of an offer, so the offer is fetched first, with the
    // same token on the contest server.
    const offer = await json(contests + "/api/user/dailySpinWheel", { headers: { "x-access-token": tkn } });
    // With isWatchAd false the claim is charged to counter 2, which goes from 2 to 1.
    await post(contests + "/api/user/claimSpinWheel", { spinWheelId: offer.body.data.spinWheelId, isWatchAd: false }, { "x-access-token": tkn });
    assert.strictEqual((await rows())[1].totalCount, 1, "the claim lowers the lucky spin's counter");

    await post(control + "/rewards", { id: 2, totalCount: 0, timeForNextMs: 5000 });
    const [, spent] = await rows();
    // The wait is checked as a range because time passes between setting it and reading it.
    assert.ok(spent.totalCount === 0 && spent.timeForNext > 0 && spent.timeForNext <= 5000, JSON.stringify(spent));
    const wheelRows = (await json(lp.ready.control + "/contests/spinWheel")).body.rows;
    assert.deepStrictEqual(wheelRows.find((r) => r.id === 2).totalCount, 0, "one counter behind both control APIs");

    // "daily" sets counter 2, the one the accounts control API addresses by id.
    await post(lp.ready.control + "/contests/spinWheel/counters", { daily: 3 });
    assert.strictEqual((await rows())[1].totalCount, 3);
    assert.strictEqual((await post(control + "/rewards", { id: 7, totalCount: 1 })).status, 400);
  });

  await t.test("tiles name served pictures, which are PNGs", async () => {
    const s = await json(base + "/api/Dashboard/GetAppGameSetting_V2", { headers: auth });
    // The seed leaves img empty; the address is filled in for the answer from the game type, here
    // 1.
    const img = s.body.res.appGameSettings[0].img;
    assert.match(img, /\/pictures\/game-1\.png$/);
    const picture = await fetch(img);
    assert.strictEqual(picture.headers.get("content-type"), "image/png");
    // Bytes 1 to 3 of a PNG file spell "PNG"; byte 0 is not a letter and is skipped.
    assert.deepStrictEqual([...new Uint8Array(await picture.arrayBuffer()).slice(1, 4)], [0x50, 0x4e, 0x47]);
  });

  await t.test("control: version codes, message key and a forced result code", async () => {
    assert.strictEqual((await post(control + "/versions", { aavmn: "x" })).status, 400);
    // One code is given as text and one as a number; both come back as text, "3" and "7".
    await post(control + "/versions", { aavmn: "3", aavmx: 7 });
    await post(control + "/message-key", { key: "messages-2" });
    const s = await json(base + "/api/Dashboard/GetAppGameSetting_V2", { headers: auth });
    assert.deepStrictEqual([s.body.res.aavmn, s.body.res.aavmx, s.body.msgkey], ["3", "7", "messages-2"]);

    await post(control + "/force", { path: "/api/Auth/GetUser", rs: 127 });
    assert.strictEqual((await post(base + "/api/Auth/GetUser", { ...device, mn: "9000000001" }, auth)).body.rs, 127);
    await post(control + "/force", { path: "/api/Dashboard/GetUserBalance", rs: 0 });
    const forced = await json(base + "/api/Dashboard/GetUserBalance", { headers: auth });
    // A forced answer carries a null result but keeps the envelope's other fields, such as
    // maintenancekey.
    assert.deepStrictEqual([forced.body.rs, forced.body.res, forced.body.maintenancekey], [0, null, false]);
    // Without this the forced 127 could still answer the GetUser call below, which expects 104.
    await json(control + "/force", { method: "DELETE" });
    assert.strictEqual((await post(base + "/api/Auth/GetUser", { ...device, mn: "9000000001" }, auth)).body.rs, 104);
    const codes = await json(lp.ready.control + "/codes");
    assert.ok(codes.body.codes.some((c) => c.purpose === "login" && c.key === "9000000001"));
  });
});
