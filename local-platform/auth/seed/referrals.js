"use strict";
// Referral codes a new number may sign up with (printed at start for the person at the run command),
// and the real-money user id of the demo player: mixed case, as the real service writes it.
const REFERRAL_CODES = ["PELMORA10"];

module.exports = (state, ctx) => {
  state.auth = { referralCodes: [...REFERRAL_CODES], rmgIds: { u1001: "U1001" }, pending: {}, faults: [], nextUser: 7001 };
  ctx.notice(`real-money referral codes for sign-up: ${REFERRAL_CODES.join(", ")}`);
};
