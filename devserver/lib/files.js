'use strict';
// The content-file server: the bundle list and one file per bundle, from data/files, with HEAD giving sizes.
const fs = require('fs');
const path = require('path');
const { send } = require('./http');

const ROOT = path.join(__dirname, '..', 'data', 'files');

function createFileServer(faults) {
  return async (req, res) => {
    if (req.method !== 'GET' && req.method !== 'HEAD') { send(res, 405, 'text/plain', 'Method Not Allowed'); return; }
    const url = new URL(req.url, 'http://127.0.0.1');
    let rel;
    try { rel = decodeURIComponent(url.pathname).replace(/^\/+(files\/)?/, ''); } catch { send(res, 400, 'text/plain', 'Bad Request'); return; }
    const full = path.resolve(ROOT, rel);
    // Only files inside the served folder; "..", absolute names and links out are refused.
    if (!full.startsWith(ROOT + path.sep)) { send(res, 404, 'text/plain', 'Not Found'); return; }
    const { applyFault } = require('./http');
    if (await applyFault(faults.take(req, url.pathname), res)) return;
    fs.stat(full, (err, st) => {
      if (err || !st.isFile()) { send(res, 404, 'text/plain', 'Not Found'); return; }
      const type = full.endsWith('.json') ? 'application/json' : 'application/octet-stream';
      res.writeHead(200, { 'Content-Type': type, 'Content-Length': st.size });
      if (req.method === 'HEAD') { res.end(); return; }
      fs.createReadStream(full).pipe(res);
    });
  };
}

module.exports = { createFileServer };
