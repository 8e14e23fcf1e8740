"use strict";
// The reply envelopes the client reads, member names and order as on the wire.
const { randomUUID } = require("crypto");
const clock = require("./clock");

/** Account-service replies: {rs, res, rc, msgkey, ukey[, maintenancekey]}. */
function root({ rs = 1, res = null, rc = [], msgkey = "", ukey = "", maintenancekey } = {}) {
  const r = { rs, res, rc, msgkey, ukey };
  if (maintenancekey !== undefined) r.maintenancekey = !!maintenancekey;
  return r;
}

/** Contest-service REST replies: {data, error, statusCode, timestamp}. */
function baseResponse(data, { statusCode = 200, error = null, now = clock.now() } = {}) {
  return { data: data ?? null, error, statusCode, timestamp: now };
}

/** Joining- and counter-socket acks and pushes, lobby listings: {data, error, statusCode, gameId, timestamp, msgUuid}. */
function subContest(data, { statusCode = 200, error = null, gameId = null, now = clock.now(), msgUuid = randomUUID() } = {}) {
  return { data: data ?? null, error, statusCode, gameId, timestamp: now, msgUuid };
}

/** Game-server acks and pushes: {data, error, msgUuid, statusCode} (msgId where the server numbers them). */
function responseBase(data, { statusCode = 200, error = "", msgUuid = randomUUID(), msgId } = {}) {
  const r = { data: data ?? null, error, msgUuid, statusCode };
  if (msgId !== undefined) r.msgId = msgId;
  return r;
}

/** Prize-breakup and real-money profile replies: the payload in res or data, prize rows beside it. */
function getContestResponse({ res, data, breakup, rs = 1, statusCode = 200 } = {}) {
  const r = { rs, statusCode };
  if (res !== undefined) r.res = res;
  if (data !== undefined) r.data = data;
  if (breakup !== undefined) r.breakup = breakup;
  return r;
}

module.exports = { root, baseResponse, subContest, responseBase, getContestResponse };
