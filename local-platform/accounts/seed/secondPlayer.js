"use strict";
// A second demo player for a second client (a private room between two people): the device id
// "demo-device-2" signs in as u1002 (set PELMORA__Host__DeviceId=demo-device-2 for that client).
module.exports = (state) => {
  state.players.u1002 = { id: "u1002", name: "Second Player", mobile: "9000000002", email: "", img: "", age: 27, genId: 2, balance: 500, bot: false };
  state.accounts.devices["demo-device-2"] = "u1002";
};
