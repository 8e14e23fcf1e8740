"use strict";
// multipart/form-data bodies (picture uploads): text fields and file parts.

/** {fields: {name: text}, files: [{field, filename, contentType, data}]}, or null when the body is not a valid form. */
function parseMultipart(buf, contentType) {
  const m = /boundary=(?:"([^"]+)"|([^;]+))/i.exec(contentType || "");
  if (!/^multipart\/form-data/i.test(contentType || "") || !m) return null;
  const boundary = Buffer.from("--" + (m[1] || m[2]).trim());
  const fields = {};
  const files = [];
  let pos = buf.indexOf(boundary);
  // The first boundary may stand at offset 0 or after two leading bytes, such as a CRLF; a longer
  // preamble is refused.
  if (pos !== 0 && pos !== 2) return null;
  while (true) {
    // Here pos is on a boundary; the two bytes after it end the form ("--") or open a part (CRLF).
    pos += boundary.length;
    if (buf.slice(pos, pos + 2).toString() === "--") return { fields, files };
    if (buf.slice(pos, pos + 2).toString() !== "\r\n") return null;
    pos += 2;
    const headEnd = buf.indexOf("\r\n\r\n", pos);
    if (headEnd < 0) return null;
    const head = buf.slice(pos, headEnd).toString("utf8");
    // The CRLF before a boundary is part of the delimiter, not the data; an empty part matches at
    // headEnd + 4 and yields zero bytes.
    const next = buf.indexOf(Buffer.concat([Buffer.from("\r\n"), boundary]), headEnd + 4);
    if (next < 0) return null;
    const data = buf.slice(headEnd + 4, next);
    const disposition = /content-disposition:\s*form-data([^\r\n]*)/i.exec(head);
    if (!disposition) return null;
    // The \b stops this from matching inside "filename=".
    const name = /\bname="([^"]*)"/i.exec(disposition[1])?.[1] ?? /\bname=([^;\s]+)/i.exec(disposition[1])?.[1];
    const filename = /\bfilename="([^"]*)"/i.exec(disposition[1])?.[1] ?? /\bfilename=([^;\s]+)/i.exec(disposition[1])?.[1];
    if (name == null) return null;
    // An empty filename ("") still makes a file part; repeated text fields keep the last value.
    if (filename != null) files.push({ field: name, filename, contentType: /content-type:\s*([^\r\n]+)/i.exec(head)?.[1].trim() ?? "", data });
    else fields[name] = data.toString("utf8");
    // Skips that CRLF, so pos is on the boundary again.
    pos = next + 2;
  }
}

module.exports = { parseMultipart };
