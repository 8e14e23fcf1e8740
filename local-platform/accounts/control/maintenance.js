"use strict";
// POST /accounts/maintenance {"on": true}: device login, app settings and balance report maintenance together.
module.exports = [
  {
    method: "POST", path: "/maintenance",
    handler: (r, ctx) => {
      if (typeof r.body?.on !== "boolean") return ctx.reply(400, { error: "give on: true or false" });
      ctx.state.accounts.maintenance = r.body.on;
      return { maintenance: r.body.on };
    },
  },
];
