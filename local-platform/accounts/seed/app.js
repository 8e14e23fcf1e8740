"use strict";
// App and game settings of the dashboard, the device registry and the maintenance switch.
module.exports = (state) => {
  const a = (state.accounts ??= {});
  a.maintenance = false;
  a.devices = {};
  // The lowest allowed and the latest build codes: the first release's, so the desktop build (code 1) goes home.
  a.versions = { aavmn: "1", aavmx: "1", iavmn: "1", iavmx: "1" };
  // A new number's sign-up: the welcome bonus it is credited (0: none) on top of the balance a new account starts with.
  a.signUp = { welcomeBonus: 500, startBalance: 100 };
  a.totalOnlinePlayer = "128";
  a.games = [
    { i: 1, appgametypeid: 1, gametypename: "Ludo", appgamestatusid: 1, appgamestatus: "Active", img: "", timesPlayed: "1200", totalPlaying: "42", sortOrder: 1, isEnable: true },
    { i: 2, appgametypeid: 2, gametypename: "Fruit Slice", appgamestatusid: 1, appgamestatus: "Active", img: "", timesPlayed: "800", totalPlaying: "17", sortOrder: 2, isEnable: true },
    { i: 3, appgametypeid: 3, gametypename: "Knife Hit", appgamestatusid: 1, appgamestatus: "Active", img: "", timesPlayed: "640", totalPlaying: "12", sortOrder: 3, isEnable: true },
    { i: 4, appgametypeid: 5, gametypename: "Snake and Ladder", appgamestatusid: 1, appgamestatus: "Active", img: "", timesPlayed: "950", totalPlaying: "23", sortOrder: 4, isEnable: true },
  ];
};
