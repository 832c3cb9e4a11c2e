'use strict';
// Small helpers over node's http module: replies, query and form reading, and scripted faults for tests.

const FAULT_KINDS = new Set(['429', '500', '404', 'empty', 'refuse', 'slow', 'hold', 'nonjson', 'refusal', 'expired', 'huge', 'surrogate', 'nulls', 'nullorders', 'redirect', 'nodata']);

/**
 * Faults scripted by tests: path -> [{ kind, count, ms, match }]; the next replies to that path (whose URL holds
 * `match`, when given) misbehave. A "hold" keeps its request unanswered until a test releases the held ones.
 */
class Faults {
  constructor() { this.byPath = new Map(); this.held = []; }

  add(path, kind, count = 1, ms = 3000, match = '', message = '') {
    if (!FAULT_KINDS.has(kind)) throw new Error(`unknown fault kind ${kind}`);
    const list = this.byPath.get(path) || [];
    list.push({ kind, count: Math.max(1, count), ms, match, message, owner: this });
    this.byPath.set(path, list);
  }

  /** Lets every held request go on to its normal answer. */
  release() {
    const held = this.held;
    this.held = [];
    for (const go of held) go();
  }

  clear() { this.byPath.clear(); this.release(); }

  /** The fault for this request: from the "X-Dev-Fault" header ("kind" or "kind;ms"), else the next scripted one for its path. */
  take(req, path) {
    const header = req.headers['x-dev-fault'];
    if (header) {
      const [kind, ms] = String(header).split(';');
      if (FAULT_KINDS.has(kind)) return { kind, ms: Number(ms) || 3000, owner: this };
    }
    const list = this.byPath.get(path);
    if (!list || list.length === 0) return null;
    const i = list.findIndex((f) => !f.match || String(req.url || '').includes(f.match));
    if (i < 0) return null;
    const f = list[i];
    if (--f.count <= 0) list.splice(i, 1);
    return f;
  }
}

/** Carries a fault out; resolves true when the request is answered (or dropped) and must not be handled further. */
async function applyFault(fault, res) {
  if (!fault) return false;
  switch (fault.kind) {
    case 'slow':
      await new Promise((r) => setTimeout(r, fault.ms));
      return false;
    case 'hold':
      await new Promise((r) => fault.owner.held.push(r));
      return false;
    case 'refuse':
      res.socket.destroy();
      return true;
    case '429':
      sendJson(res, 429, { Success: false, Message: 'Too many requests', ErrorCode: 429 });
      return true;
    case '500':
      send(res, 500, 'text/html; charset=utf-8', '<html><body>Internal Server Error</body></html>');
      return true;
    case '404':
      send(res, 404, 'text/html; charset=utf-8', '<html><body>Not Found</body></html>');
      return true;
    case 'empty':
      send(res, 200, 'application/json', '');
      return true;
    case 'refusal':
      // A well-formed refusal: the server answered and said no.
      // The farm server's envelope carries its code as text; the game server's as a number.
      sendJson(res, 200, { Success: false, Message: fault.message || 'Refused by a test fault', ErrorCode: String(res.req?.url || '').startsWith('/api/v1/') ? '9' : 9 });
      return true;
    case 'expired':
      // The answer to a token that has just expired, for this one request (the session itself stays valid).
      sendJson(res, 401, { Success: false, Message: 'Token Expired', ErrorCode: 401 });
      return true;
    case 'nonjson':
      send(res, 200, 'text/html; charset=utf-8', '<html><body>Gateway says hello</body></html>');
      return true;
    // Hostile replies. 'huge': a well-formed reply of fault.ms megabytes, streamed without a length.
    case 'huge': {
      res.writeHead(200, { 'Content-Type': 'application/json' });
      const chunk = Buffer.from(',' + JSON.stringify({ Id: 'x'.repeat(1000) }));
      res.write('{"Success":true,"Message":"","Data":[{"Id":"first"}');
      let left = Math.max(1, Math.round(fault.ms)) * 1024;
      const pump = () => {
        while (left > 0) { left--; if (!res.write(chunk)) { res.once('drain', pump); return; } }
        res.end(']}');
      };
      res.on('error', () => {});
      pump();
      return true;
    }
    case 'surrogate':
      // A lone high surrogate, escaped: valid JSON text, but no valid string.
      send(res, 200, 'application/json', '{"Success":true,"Message":"","Data":[{"Id":"ev-bad","Name":"Derby \\ud800 night"}]}');
      return true;
    case 'nulls':
      send(res, 200, 'application/json', '{"Success":true,"Message":"","Data":[null,{"Id":"ev-kept","Name":"Kept"},null]}');
      return true;
    case 'nullorders': {
      // One record that reads as an event, a registration and a quick-fight template alike, whose reward orders hold
      // null elements around the one real tier.
      const order = [null, { Name: '1st', Order: 1, ImageCode: 'TROPHY_GOLD' }, null];
      const record = { Id: 'ev-orders', Name: 'Orders', EventName: 'Orders', Category: 'Derby', StartDate: '2030-01-01 00:00:00',
        Reward: { '1st': [{ ItemCode: 'GOLDEN_CROWNS', Qty: 500 }] }, Ranking: order, RewardDetails: order };
      sendJson(res, 200, { Success: true, Message: '', Data: [record] });
      return true;
    }
    case 'nodata':
      // A successful reply that carries no Data at all.
      sendJson(res, 200, { Success: true, Message: '' });
      return true;
    case 'redirect':
      res.writeHead(302, { Location: 'http://example.invalid/elsewhere', 'Content-Length': 0 });
      res.end();
      return true;
    default:
      return false;
  }
}

function send(res, status, type, body) {
  if (res.headersSent || res.destroyed) return;
  const buf = Buffer.from(body ?? '', 'utf8');
  res.writeHead(status, { 'Content-Type': type, 'Content-Length': buf.length });
  res.end(buf);
}

function sendJson(res, status, value) {
  send(res, status, 'application/json; charset=utf-8', JSON.stringify(value));
}

function readBody(req, limit = 1 << 20) {
  return new Promise((resolve, reject) => {
    const chunks = [];
    let size = 0;
    req.on('data', (c) => {
      size += c.length;
      if (size > limit) { reject(new Error('body too large')); req.destroy(); return; }
      chunks.push(c);
    });
    req.on('end', () => resolve(Buffer.concat(chunks).toString('utf8')));
    req.on('error', reject);
  });
}

/** Query pairs; a key written several times keeps every value (roosters[0], roosters[1]... are separate keys). */
function parseQuery(search) {
  const params = new URLSearchParams(search);
  const out = {};
  for (const [k, v] of params) out[k] = v;
  return out;
}

/** Values of "name[0]", "name[1]"... in index order. */
function indexedList(query, name) {
  const out = [];
  for (let i = 0; ; i++) {
    const v = query[`${name}[${i}]`];
    if (v === undefined) break;
    out.push(v);
  }
  return out;
}

/** Listens on 127.0.0.1 only; resolves with the port actually taken (a given 0 picks a free one). */
function listen(server, port) {
  return new Promise((resolve, reject) => {
    server.once('error', reject);
    server.listen(port, '127.0.0.1', () => resolve(server.address().port));
  });
}

module.exports = { Faults, applyFault, send, sendJson, readBody, parseQuery, indexedList, listen, FAULT_KINDS };
