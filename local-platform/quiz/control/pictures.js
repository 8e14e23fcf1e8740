"use strict";
// Test controls of the quiz pictures, under /quiz/pictures: POST /modes {name, mode: "ok" | "broken" | "missing"}, POST /reset.
// The requests of each picture are in the frame's log (GET /log), which the cache tests count.
const MODES = ["ok", "broken", "missing"];

function section(ctx) {
  const quiz = ctx.state.quiz ??= {};
  return quiz.pictures ??= { modes: {} };
}

const modeOf = (ctx, name) => section(ctx).modes[name] ?? "ok";

const routes = [
  {
    method: "POST", path: "/pictures/modes",
    handler: (r, ctx) => {
      const { name, mode } = r.body ?? {};
      if (typeof name !== "string" || !MODES.includes(mode)) throw Object.assign(new Error(`give a name and a mode of ${MODES.join(", ")}`), { status: 400 });
      section(ctx).modes[name] = mode;
      return section(ctx).modes;
    },
  },
  { method: "POST", path: "/pictures/reset", handler: (r, ctx) => { section(ctx).modes = {}; return {}; } },
];

module.exports = routes;
module.exports.modeOf = modeOf;
