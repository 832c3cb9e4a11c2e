'use strict';
// The admin paths ("/__dev/..."), the switches tests and developers use to set the servers up: one table that every
// module registers its paths into, and that both dispatches them and lists them (GET /__dev/). A path cannot answer
// without being listed, and the listing cannot name a path that does not answer.
const { sendJson } = require('./http');

class AdminPaths {
  constructor() { this.entries = new Map(); }

  /**
   * Registers one admin path.
   *   about:   one line on what it does
   *   params:  { name: 'what the value means' } for the query keys it reads ("[...]" marks an optional key)
   *   method:  the method tests and the guide use (any method is accepted, as it always was)
   *   server:  'api' (the game server's port) or 'files' (the content-file server's port)
   *   ownBody: the handler reads the request body itself (no body is read for it beforehand)
   * handler({ q, req, res, url, body, send }): `send(status, value)` answers JSON.
   */
  add(path, { about, params = {}, method = 'POST', server = 'api', ownBody = false }, handler) {
    const key = `${server} ${path}`;
    // Two modules answering one path would leave one of them silently unreachable.
    if (this.entries.has(key)) throw new Error(`admin path ${path} is registered twice`);
    this.entries.set(key, { path, about, params, method, server, ownBody, handler });
  }

  find(server, pathname) { return this.entries.get(`${server} ${pathname}`) || null; }

  /** Runs the handler of a registered path; false when the path is not one of `server`'s. */
  async run(server, pathname, ctx) {
    const entry = this.find(server, pathname);
    if (!entry) return false;
    const { res } = ctx;
    await entry.handler({ ...ctx, send: (status, value) => sendJson(res, status, value) });
    return true;
  }

  /** Every path with its parameters, in the order they were registered. */
  list() {
    return [...this.entries.values()].map(({ path, about, params, method, server }) => ({ path, method, server, about, params }));
  }
}

module.exports = { AdminPaths };
