'use strict';
// The farm REST server: the paths under "/api/v1/farm/", with "/api/v1/server-time", "/api/v1/rooster-detail" and
// "/api/v1/claim-item" beside them, over the farm state of each account (model.js). Every reply but the server time
// is the farm envelope { Success, ErrorCode, Message, Data }; a refusal is Success false with a text a panel can
// show. The token is the game server's access token of the signed-in player.
const { sendJson, send, parseQuery, readBody, applyFault } = require('../http');
const M = require('./model');
const { installActions } = require('./actions');
const { installFarmAdmin } = require('./admin');

const reply = (Data = null, extra = {}) => ({ status: 200, body: { Success: true, ErrorCode: '', Message: '', Data, ...extra } });
/** A refusal: `code` is a short machine-readable text; the breeding pen booster panel shows it, so it reads plainly too. */
const refuse = (Message, code = 'REFUSED', extra = {}) => ({ status: 200, body: { Success: false, ErrorCode: code, Message, Data: null, ...extra } });

function createFarmServer(state, faults, log = () => {}, adminPaths = null) {
  const routes = new Map();   // "METHOD /path" -> handler({ q, acc, farm, now })
  const route = (method, p, handler) => routes.set(`${method} ${p}`, handler);
  installActions({ route, reply, refuse, state });
  if (adminPaths) installFarmAdmin({ adminPaths, state });

  route('GET', '/api/v1/server-time', ({ now }) => ({ status: 200, raw: M.farmTime(now) }));

  return async (req, res) => {
    const url = new URL(req.url, 'http://127.0.0.1');
    const p = url.pathname.length > 1 ? url.pathname.replace(/\/+$/, '') : url.pathname;
    if (req.method !== 'GET' && req.method !== 'HEAD') {
      try { await readBody(req); } catch { res.socket.destroy(); return; }
    }
    try {
      if (await applyFault(faults.take(req, p), res)) return;
    } catch (e) { log(`farm fault failed: ${e.stack || e}`); }
    const handler = routes.get(`${req.method} ${p}`);
    if (!handler) {
      send(res, 404, 'text/html; charset=utf-8', `<html><body>Cannot ${req.method} ${p}</body></html>`);
      return;
    }
    const q = parseQuery(url.search);
    // The same sessions as the game server, and the same answers to a missing, unknown or expired token.
    const t = state.lookupToken(q.token);
    if (t.expired) { sendJson(res, 401, { Success: false, ErrorCode: '401', Message: state.settings.tokenExpiredMessage || 'Token Expired', Data: null }); return; }
    if (!t.account) { sendJson(res, 401, { Success: false, ErrorCode: '401', Message: 'Invalid token', Data: null }); return; }
    const acc = t.account;
    if (acc.status === 'banned' || acc.status === 'suspended') { sendJson(res, 403, { Success: false, ErrorCode: '3', Message: 'Account banned', Data: null }); return; }
    let out;
    try {
      const farm = M.farmOf(state, acc);
      const now = M.settle(state, farm);
      out = handler({ q, acc, farm, now });
      M.syncGameTeepees(state, farm);
    } catch (err) {
      // The token is never part of a log line.
      log(`farm error on ${req.method} ${p}: ${err.stack || err}`);
      send(res, 500, 'text/html; charset=utf-8', '<html><body>Internal Server Error</body></html>');
      return;
    }
    if (out.raw !== undefined) send(res, out.status, 'text/plain; charset=utf-8', out.raw);
    else sendJson(res, out.status, out.body);
  };
}

module.exports = { createFarmServer };
