"use strict";
// A second demo player for a second client (a private room between two people): the device id
// "00000000000000000000000000000002" signs in as u1002. The client keeps its id in its data folder's
// "device-id" file, so scripts/run.sh --second-player writes that id there for the second window.
module.exports = (state) => {
  state.players.u1002 = { id: "u1002", name: "Second Player", mobile: "9000000002", email: "", img: "", age: 27, genId: 2, balance: 500, bot: false };
  state.accounts.devices["00000000000000000000000000000002"] = "u1002";
};
