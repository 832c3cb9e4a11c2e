'use strict';
// The farm REST server. Its operations come with the farm work; until then every farm path answers with the farm
// envelope saying so, and anything else is a plain 404.
const { sendJson, send } = require('./http');

function createFarmServer() {
  return (req, res) => {
    const url = new URL(req.url, 'http://127.0.0.1');
    if (!url.pathname.startsWith('/api/v1/farm/')) { send(res, 404, 'text/html; charset=utf-8', `<html><body>Cannot ${req.method} ${url.pathname}</body></html>`); return; }
    sendJson(res, 501, { Success: false, ErrorCode: 501, Message: 'Farm server is not available yet', Data: null });
  };
}

module.exports = { createFarmServer };
