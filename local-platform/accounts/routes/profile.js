"use strict";
// The profile panel: details, rename, e-mail check with a one-time code, picture upload.
// Result codes: 1 success; 3 a blank or over-long name or a missing address; 111 an address another
// member holds; 107 a wrong code (or none asked for); 0 an upload that is no PNG or JPEG picture.
const { withForced, isObject } = require("../lib/accounts");
const { MAX_NAME, MAX_PICTURE, profileSection, pictureType } = require("../lib/profile");

const sameAddress = (a, b) => String(a ?? "").trim().toLowerCase() === String(b ?? "").trim().toLowerCase();

module.exports = withForced([
  {
    method: "GET", path: "/api/Profile/GetUserProfileDetails",
    handler: (r, ctx) => {
      const p = r.player;
      return ctx.envelopes.root({
        rs: 1,
        res: {
          id: p.id,
          img: p.img || null,
          nm: p.name,
          mn: p.mobile || null,
          em: p.email || "",
          age: p.age || null,
          rc: p.referCode ?? "",
          prc: "",
          genid: p.genId ?? null,
          gen: p.genId === 2 ? "Female" : "Male",
          isEmailVerified: !!p.emailVerified,
        },
      });
    },
  },
  {
    method: "POST", path: "/api/Profile/UpdateProfileDetails",
    handler: (r, ctx) => {
      // A body that is no object, or a name that is no string, becomes "" and so ends in the same
      // rs 3 as a blank name.
      const name = isObject(r.body) && typeof r.body.name === "string" ? r.body.name.trim() : "";
      if (!name || name.length > MAX_NAME) return ctx.envelopes.root({ rs: 3 });
      r.player.name = name;
      return ctx.envelopes.root({ rs: 1 });
    },
  },
  {
    method: "POST", path: "/api/Profile/SendOtpForEmailUpdate",
    handler: (r, ctx) => {
      const email = isObject(r.body) && typeof r.body.email === "string" ? r.body.email.trim() : "";
      if (!email) return ctx.envelopes.root({ rs: 3 });
      // The player's own record is left out by id, so asking again for the address they already
      // hold is not refused with 111.
      const taken = Object.values(ctx.state.players).some((p) => p.id !== r.player.id && sameAddress(p.email, email));
      if (taken) return ctx.envelopes.root({ rs: 111 });
      // The address waits here and reaches the player record only in VerifyEmail. There is one
      // entry per player, so a second request replaces the first and a code is then checked
      // against the newer address.
      profileSection(ctx).pendingEmail[r.player.id] = email;
      ctx.codes.issue("email", email);
      return ctx.envelopes.root({ rs: 1 });
    },
  },
  {
    method: "POST", path: "/api/Profile/VerifyEmail",
    handler: (r, ctx) => {
      const otp = isObject(r.body) ? r.body.otp : undefined;
      const a = profileSection(ctx);
      const email = a.pendingEmail[r.player.id];
      // With no pending address the code store is not asked at all. A wrong code leaves the entry
      // in place, so the player can try again.
      if (!email || !ctx.codes.use("email", email, otp)) return ctx.envelopes.root({ rs: 107 });
      delete a.pendingEmail[r.player.id];
      Object.assign(r.player, { email, emailVerified: true });
      return ctx.envelopes.root({ rs: 1 });
    },
  },
  {
    method: "POST", path: "/api/Profile/UploadProfileImge", body: "multipart",
    badBody: (_, ctx) => ctx.envelopes.root({ rs: 0 }),
    handler: (r, ctx) => {
      const file = r.body?.files?.find((f) => f.field === "File");
      // The length is checked before the bytes are looked at, and exactly MAX_PICTURE bytes still
      // pass. The type comes from the data, not from what the part declares, so a PNG sent as
      // image/jpeg is kept as image/png.
      const type = file && file.data.length <= MAX_PICTURE ? pictureType(file.data) : null;
      if (!type) return ctx.envelopes.root({ rs: 0 });
      const a = profileSection(ctx);
      // Only a player's latest picture is kept, so the state does not grow with every upload.
      for (const old of Object.keys(a.uploads)) if (old.startsWith(`${r.player.id}-`)) delete a.uploads[old];
      // The shared counter gives each upload a new address, such as u1001-4.png and then
      // u1001-5.png. The name has to start with the id and a dash, since the clean-up above finds
      // old pictures by that prefix; without the dash, u100 would also match u1001's.
      const name = `${r.player.id}-${a.nextUpload++}.${type === "image/png" ? "png" : "jpg"}`;
      a.uploads[name] = { contentType: type, data: file.data.toString("base64") };
      r.player.img = `${ctx.addressOf("accounts")}/pictures/profile/${name}`;
      return ctx.envelopes.root({ rs: 1, res: { img: r.player.img } });
    },
  },
  {
    // Uploaded pictures, served as they came.
    method: "GET", path: "/pictures/profile/:name", auth: false, body: "none",
    handler: (r, ctx) => {
      // The key is the whole file name, so the address of a replaced picture answers 404.
      const up = profileSection(ctx).uploads[r.params.name];
      if (!up) return ctx.reply(404, { error: "no such picture" });
      return ctx.reply(200, Buffer.from(up.data, "base64"), { contentType: up.contentType });
    },
  },
]);
