"use strict";
/**
 * Drives the account service over HTTP on one platform started in this process and shared by all
 * the subtests, which are awaited one after another. Each subtest that needs a session gets its
 * own through a device login, then sends the token back as a Bearer header. The last subtest
 * changes state for the whole service through the control API and changes it back.
 */
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, demoToken } = require("./helpers");

test("account service: message table, device login, balance, app settings", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const base = lp.ready.services.accounts;

  await t.test("the message table needs no session and carries its key", async () => {
    const r = await json(base + "/api/Device/GetResponseMessage");
    assert.strictEqual(r.status, 200);
    assert.strictEqual(r.body.msgkey, "messages-1");
    // Looked up by code, not by position, so the table may be reordered. The placeholder has to
    // arrive unfilled in the text.
    const nine = r.body.rc.find((m) => m.msgCode === 9);
    assert.match(nine.msgInEng, /\{\$mobile_no\}/);
    // Object.keys compared with deepStrictEqual fixes the order of the fields as well as their
    // names.
    assert.deepStrictEqual(Object.keys(nine), ["id", "typeOfMsg", "msgCode", "msgKey", "msgInEng", "msgInHindi"]);
  });

  await t.test("a device login answers the demo player with a session; the same device keeps its player", async () => {
    const body = { deviceTypeId: 1, deviceUDID: "dev-a", deviceNotificationID: "", deviceName: "pc" };
    const first = await post(base + "/api/Device/GetDeviceInfo", body);
    assert.strictEqual(first.status, 200);
    assert.strictEqual(first.body.rs, 1);
    assert.strictEqual(first.body.maintenancekey, false);
    assert.deepStrictEqual(Object.keys(first.body.res), ["tkn", "nm", "mn", "token_type", "refresh_token", "id", "welcomeBonus"]);
    assert.strictEqual(first.body.res.id, "u1001");
    const second = await post(base + "/api/Device/GetDeviceInfo", body);
    assert.strictEqual(second.body.res.id, "u1001");
    // The player stays the same while each login issues a fresh token.
    assert.notStrictEqual(second.body.res.tkn, first.body.res.tkn);
  });

  await t.test("bad login bodies get 400, never a crash", async () => {
    // post() sends strings as they are, so the first two reach the server as broken JSON. The
    // others parse, but give an array, null, or an object whose deviceUDID is a number.
    for (const bad of ["{", "", "[]", "null", JSON.stringify({ deviceUDID: 5 })]) {
      const r = await post(base + "/api/Device/GetDeviceInfo", bad);
      assert.strictEqual(r.status, 400, `body ${bad}`);
    }
    const still = await json(base + "/api/Device/GetResponseMessage");
    assert.strictEqual(still.status, 200);
  });

  await t.test("balance and settings need the session as stored (with its Bearer)", async () => {
    const tkn = await demoToken(lp.ready);
    const auth = { Authorization: "Bearer " + tkn };
    const balance = await json(base + "/api/Dashboard/GetUserBalance", { headers: auth });
    assert.deepStrictEqual(balance.body, { rs: 1, res: { balance: 500 }, rc: [], msgkey: "", ukey: "", maintenancekey: false });
    const settings = await json(base + "/api/Dashboard/GetAppGameSetting_V2", { headers: auth });
    assert.strictEqual(settings.body.msgkey, "messages-1");
    assert.deepStrictEqual([settings.body.res.aavmn, settings.body.res.aavmx], ["1", "1"]);
    // The ids are compared in order and have a gap: there is no type 4.
    assert.deepStrictEqual(settings.body.res.appGameSettings.map((g) => g.appgametypeid), [1, 2, 3, 5]);
    // One request has no header and one has a well-formed header with a token never issued; both
    // must end in 401.
    for (const headers of [{}, { Authorization: "Bearer unknown" }]) {
      assert.strictEqual((await json(base + "/api/Dashboard/GetUserBalance", { headers })).status, 401);
    }
  });

  await t.test("the maintenance switch shows on device login, settings and balance together", async () => {
    // The token has to be fetched before the switch goes on: during maintenance a login answers
    // with res null, and demoToken would throw reading tkn from it.
    const tkn = await demoToken(lp.ready);
    const on = await post(lp.ready.control + "/accounts/maintenance", { on: true });
    assert.strictEqual(on.status, 200);
    const auth = { headers: { Authorization: "Bearer " + tkn } };
    const replies = [
      await post(base + "/api/Device/GetDeviceInfo", { deviceTypeId: 1, deviceUDID: "m", deviceNotificationID: "", deviceName: "m" }),
      await json(base + "/api/Dashboard/GetUserBalance", auth),
      await json(base + "/api/Dashboard/GetAppGameSetting_V2", auth),
    ];
    // Maintenance is told in the body, not by the status: each reply is still a 200, with its res
    // emptied.
    for (const r of replies) {
      assert.strictEqual(r.status, 200);
      assert.strictEqual(r.body.maintenancekey, true);
      assert.strictEqual(r.body.res, null);
    }
    await post(lp.ready.control + "/accounts/maintenance", { on: false });
    assert.strictEqual((await json(base + "/api/Dashboard/GetUserBalance", auth)).body.maintenancekey, false);
  });
});
