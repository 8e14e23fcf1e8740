"use strict";
// POST /bundles/rummy-skin {mode}: the Rummy skin is served without card faces ("ok"), with a few faces
// ("faces"), answers 404 ("missing") or serves bytes that are no bundle ("broken"). GET /bundles/rummy-skin: the mode and how often the skin was served.
const { modes } = require("../routes/rummy-skin");

module.exports = [
  {
    method: "POST", path: "/rummy-skin",
    handler: (r, ctx) => {
      const mode = (r.body ?? {}).mode;
      if (!["ok", "faces", "missing", "broken"].includes(mode)) return ctx.reply(400, { error: "give mode (ok, faces, missing, broken)" });
      const m = modes(ctx);
      m.mode = mode;
      return m;
    },
  },
  { method: "GET", path: "/rummy-skin", handler: (_, ctx) => modes(ctx) },
];
