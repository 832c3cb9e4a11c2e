'use strict';
// Stand-in for the social network behind the social login: the desktop client signs in "the device's social
// account" here (tests choose who that is), gets a social access token and reads the profile with it. The game
// server's social sign-in and registration are checked against these tokens, so a bare social id signs nobody in.
const crypto = require('crypto');
const { sendJson, parseQuery, readBody } = require('./http');

const DEFAULT_IDENTITY = { id: '100200300', first_name: 'Juan', middle_name: '', last_name: 'Dela Cruz', email: 'juan@example.com', deny: false };

function createSocial(log, adminPaths) {
  let identity = { ...DEFAULT_IDENTITY };
  let tokens = new Map();            // social token -> social id
  let userNotFound = 0;              // the next N social sign-ins answer Success with "user_not_found"

  const reset = () => { identity = { ...DEFAULT_IDENTITY }; tokens = new Map(); userNotFound = 0; };
  const tokenOwner = (token) => (token ? tokens.get(String(token)) : undefined);

  /** The provider's own paths, under /__social/; answers false for any other path. */
  async function provider(req, res, url) {
    if (!url.pathname.startsWith('/__social/')) return false;
    const q = parseQuery(url.search);
    if (req.method !== 'GET') await readBody(req).catch(() => '');
    if (req.method === 'POST' && url.pathname === '/__social/login') {
      if (identity.deny) { sendJson(res, 200, { logged_in: false, error: 'The user cancelled the login' }); return true; }
      const token = crypto.randomBytes(18).toString('hex');
      tokens.set(token, identity.id);
      const scope = String(q.scope ?? '').split(',').filter(Boolean);
      sendJson(res, 200, { logged_in: true, access_token: token, user_id: identity.id, granted: scope });
      return true;
    }
    if (req.method === 'GET' && url.pathname === '/__social/me') {
      if (tokenOwner(q.access_token) !== identity.id) { sendJson(res, 400, { error: { message: 'Invalid OAuth access token' } }); return true; }
      const fields = String(q.fields ?? 'id').split(',').map((f) => f.trim()).filter(Boolean);
      const me = { id: identity.id };
      for (const f of fields) if (f in identity && f !== 'deny' && identity[f] !== '') me[f] = identity[f];
      sendJson(res, 200, me);
      return true;
    }
    sendJson(res, 404, { error: { message: 'Unknown path' } });
    return true;
  }

  /**
   * Social sign-in and registration on the game server: the social token must belong to the social id. Answers true
   * when the reply is sent here; false lets the game server handle the request as usual.
   */
  function gate(req, res, url) {
    if (req.method !== 'POST' || (url.pathname !== '/login' && url.pathname !== '/register')) return false;
    const q = parseQuery(url.search);
    if (q.isFB !== '1') return false;
    const envelope = (Success, Message, ErrorCode = 0) => ({ Success, Message, ErrorCode, DateFrom: null, IsVip: false, Page: 0, Total: 0, PlayerRank: null });
    if (!q.fbid || tokenOwner(q.fbtoken) !== q.fbid) {
      readBody(req).catch(() => '').then(() => sendJson(res, 200, envelope(false, 'Invalid Credentials', 1)));
      return true;
    }
    if (url.pathname === '/login' && userNotFound > 0) {
      userNotFound--;
      readBody(req).catch(() => '').then(() => sendJson(res, 200, envelope(true, 'user_not_found')));
      return true;
    }
    return false;
  }

  adminPaths.add('/__dev/social', {
    about: 'who the machine\'s social account is (/__dev/reset restores the default)',
    params: { '[id]': 'the social id', '[first_name]': '', '[middle_name]': '', '[last_name]': '', '[email]': '', '[deny]': '1: the login answers not logged in' },
  }, ({ q, send }) => {
    identity = {
      id: String(q.id ?? DEFAULT_IDENTITY.id),
      first_name: String(q.first_name ?? ''),
      middle_name: String(q.middle_name ?? ''),
      last_name: String(q.last_name ?? ''),
      email: String(q.email ?? ''),
      deny: q.deny === '1',
    };
    log(`social identity now ${identity.id}${identity.deny ? ' (denies logins)' : ''}`);
    send(200, { Success: true, Data: identity });
  });
  adminPaths.add('/__dev/social-user-not-found', { about: 'the next social sign-ins answer Success with "user_not_found"', params: { '[count]': 'how many (1)' } }, ({ q, send }) => {
    userNotFound = Math.max(0, Number(q.count) || 1);
    send(200, { Success: true });
  });

  return { provider, gate, reset };
}

module.exports = { createSocial };
