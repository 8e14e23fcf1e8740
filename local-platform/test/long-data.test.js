"use strict";
const test = require("node:test");
const assert = require("node:assert");
const { startPlatform, json, post, demoToken } = require("./helpers");

test("long data: 40-character names, six-digit amounts and ten upcoming quizzes in place of the seed", async (t) => {
  const lp = await startPlatform();
  t.after(lp.stop);
  const control = lp.ready.control;
  // The long data is in place before the token is fetched, so the profile and balance below are
  // read by a player who signs in after the change.
  for (const service of ["accounts", "wallet", "contests", "quiz"])
    assert.strictEqual((await post(`${control}/${service}/long-data`, {})).status, 200, service);

  const auth = { Authorization: "Bearer " + (await demoToken(lp.ready, "dev-long")) };
  const accounts = lp.ready.services.accounts;
  const profile = (await json(accounts + "/api/Profile/GetUserProfileDetails", { headers: auth })).body.res;
  assert.strictEqual(profile.nm.length, 40);
  assert.match(profile.nm, /^Demo Player /);
  const balance = (await json(accounts + "/api/Dashboard/GetUserBalance", { headers: auth })).body.res.balance;
  // The pattern is anchored at both ends, so 99999, 1000000 and 123456.5 would all fail.
  assert.match(String(balance), /^\d{6}$/);
  const wallet = (await json(`${control}/wallet/balance`)).body;
  // A range instead of the digit pattern, so a balance with a fraction, such as 250000.5, would
  // pass.
  assert.ok(wallet.balance >= 100000 && wallet.balance < 1000000, `wallet balance ${wallet.balance}`);

  const players = Object.values((await json(`${control}/state?path=players`)).body.value);
  // The trailing-space check rules out names that reach 40 characters by padding, or by a cut that
  // falls just after a word.
  assert.ok(players.every((p) => p.name.length === 40 && !p.name.endsWith(" ")), "every player's name is 40 characters");

  const listings = (await json(`${control}/state?path=contests.listings`)).body.value;
  const paid = Object.values(listings).flatMap((l) => l.match_contest).filter((c) => c.ja > 0);
  // `every` is true for an empty list, so the length check keeps this from passing when no paid
  // contest is left.
  assert.ok(paid.length > 0 && paid.every((c) => /^\d{6}$/.test(String(c.ja)) && /^\d{6}$/.test(String(c.wa))), "paid contests' fees and prizes");
  assert.ok(Object.values(listings).flatMap((l) => l.match_contest).some((c) => c.ja === 0), "free contests stay free");

  const quizzes = (await json(`${control}/quiz/lobby/contests`)).body;
  const upcoming = quizzes.filter((c) => c.kind === "upcoming");
  assert.strictEqual(upcoming.length, 10);
  // Counting alone would accept one quiz listed ten times; the set of ids does not.
  assert.strictEqual(new Set(upcoming.map((c) => c.cid)).size, 10, "ten distinct quizzes");
  assert.ok(upcoming.every((c) => c.cn.length === 40 && /^\d{6}$/.test(String(c.ja))));
  assert.ok(quizzes.some((c) => c.kind === "practice" && c.ja === 0), "the practice quiz stays free");
});
