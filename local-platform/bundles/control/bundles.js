"use strict";
// POST /bundles/modes {file, mode}: the bundle "ludo_android", "fruit_android" or "knifehit_android" is served
// ("ok"), answers 404 ("missing") or serves bytes that are no bundle ("broken"). DELETE /bundles/modes: all ok.
const { BUNDLES } = require("../routes/gameassets");

module.exports = [
  {
    method: "POST", path: "/modes",
    handler: (r, ctx) => {
      const b = r.body ?? {};
      if (!Object.hasOwn(BUNDLES, b.file)) return ctx.reply(400, { error: `give file (${Object.keys(BUNDLES).join(", ")})` });
      if (!["ok", "missing", "broken"].includes(b.mode)) return ctx.reply(400, { error: "give mode (ok, missing, broken)" });
      const modes = ((ctx.state.bundles ??= {}).modes ??= {});
      modes[b.file] = b.mode;
      return { modes };
    },
  },
  {
    method: "DELETE", path: "/modes",
    handler: (_, ctx) => {
      (ctx.state.bundles ??= {}).modes = {};
      return { modes: {} };
    },
  },
];
