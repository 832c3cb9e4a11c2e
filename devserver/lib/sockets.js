'use strict';
// The four Socket.IO servers (betting, chat, derby, notification), each on its own port. Shared here: the test
// events every server answers, account look-up from the handshake query, and scripted faults.
//
// Scripted faults use the admin fault list (POST /__dev/fault) with socket paths:
//   path "socket:NAME:connect"  kind "refuse" -> the handshake is refused; "slow" -> the handshake waits MS first
//   path "socket:NAME:EVENT"    kind "refuse" -> the connection is dropped instead of handling EVENT; "slow" -> EVENT is handled MS later;
//                               "refusal" -> the server's own refusal of EVENT, where it has one (join_match: errorJoiningMatch)
// NAME is betting, chat, derby or notif; EVENT a client event name ("new_bet", "input", "join_match"...).
const http = require('http');
const { Server } = require('socket.io');
const { listen } = require('./http');
const { bettingServer } = require('./sockets-betting');
const { chatServer } = require('./sockets-chat');
const { derbyServer } = require('./sockets-derby');
const { notificationServer } = require('./sockets-notif');

const NAMES = ['betting', 'chat', 'derby', 'notif'];
const BUILDERS = { betting: bettingServer, chat: chatServer, derby: derbyServer, notif: notificationServer };

/** The handshake query without the protocol keys. */
function queryOf(socket) {
  const query = { ...socket.handshake.query };
  delete query.EIO;
  delete query.transport;
  return query;
}

/** The account a handshake names: "username" is the account id, "token" a live token of that same account. */
function accountOf(state, query) {
  const found = state.lookupToken(String(query.token || ''));
  if (!found.account || found.account.AccountId !== String(query.username || '')) return null;
  if (found.account.status === 'banned' || found.account.status === 'suspended') return null;
  return found.account;
}

/** Drops a connection the way a network fault does: the TCP socket goes away without a Socket.IO goodbye. */
function drop(socket) {
  const ws = socket.conn && socket.conn.transport && socket.conn.transport.socket;
  if (ws && typeof ws.terminate === 'function') ws.terminate();
  else socket.conn.close();
}

/** Toolkit handed to each server: fault-aware handlers and helpers. */
function toolkit(name, state, faults, log) {
  return {
    name, state, log,
    queryOf,
    accountOf: (socket) => accountOf(state, queryOf(socket)),
    /** Refuses every handshake that does not name a signed-in account; the account goes into socket.data. */
    requireAccount(io) {
      io.use((socket, next) => {
        const acc = accountOf(state, queryOf(socket));
        if (!acc) { next(new Error('unauthenticated')); return; }
        socket.data.account = acc;
        next();
      });
    },
    /**
     * Registers a client event handler that honours scripted faults; a handler that throws is logged, never fatal.
     * A "refusal" fault runs `refused` instead of the handler, when the event has a refusal of its own.
     */
    on(socket, event, handler, refused) {
      socket.on(event, (...args) => {
        const run = () => {
          try { handler(...args); } catch (e) { log(`${name}: ${event} failed: ${e.stack || e}`); }
        };
        const fault = faults.take(socket.handshake, `socket:${name}:${event}`);
        if (fault && fault.kind === 'refuse') { drop(socket); return; }
        if (fault && fault.kind === 'slow') { setTimeout(run, fault.ms); return; }
        if (fault && fault.kind === 'refusal' && refused) { refused(...args); return; }
        run();
      });
    },
  };
}

/**
 * The hostile peer: sends this client COUNT packets of EVENT whose one argument is the raw JSON text ARGS with
 * "{seq}" replaced by the packet's number (0, 1, ...), written as they stand, so a test can send what no
 * well-behaved encoder would (numbers out of every range, lone surrogate escapes, huge lists); then, when DONE is
 * given, the event DONE with { count }. Packets go out in batches, so a flood of a hundred thousand does not hold
 * the server up.
 */
function sendRaw(socket, { event, args, count = 1, done, many } = {}) {
  if (typeof event !== 'string' || typeof args !== 'string') return;
  // "{many}" in ARGS becomes MANY.times copies of MANY.item, joined by commas, each with "{i}" its index: a list far
  // larger than a client's request to the server may be.
  if (many && typeof many.item === 'string' && args.includes('{many}')) {
    const times = Math.max(0, Math.min(Number(many.times) || 0, 1000000));
    const parts = many.item.split('{i}');
    args = args.split('{many}').join(Array.from({ length: times }, (_, i) => parts.join(String(i))).join(','));
  }
  const n = Math.max(0, Math.min(Number(count) || 0, 1000000));
  const head = '2' + JSON.stringify([event]).slice(0, -1) + ',';
  const templated = args.includes('{seq}');
  let i = 0;
  const batch = () => {
    if (!socket.connected) return;
    for (let k = 0; k < 2000 && i < n; k++, i++)
      socket.conn.write(head + (templated ? args.split('{seq}').join(String(i)) : args) + ']');
    if (i < n) { setImmediate(batch); return; }
    if (typeof done === 'string') socket.emit(done, { count: n });
  };
  batch();
}

/**
 * On connect every client gets "devserver_hello" { server, query }; "devserver_echo" (payload) is answered with
 * "devserver_echo" { server, query, payload }; "devserver_close" makes the server close the connection;
 * "devserver_send" { event, args, count, done, many } plays the hostile peer (sendRaw above).
 */
function testEvents(name, socket) {
  const query = queryOf(socket);
  socket.emit('devserver_hello', { server: name, query });
  socket.on('devserver_echo', (payload) => socket.emit('devserver_echo', { server: name, query, payload }));
  socket.on('devserver_close', () => socket.disconnect(true));
  socket.on('devserver_send', (p) => sendRaw(socket, p || {}));
}

async function startSockets(ports, log, { state, faults, pingInterval = 25000, pingTimeout = 20000 } = {}) {
  const out = {};
  for (const name of NAMES) {
    const server = http.createServer((req, res) => { res.writeHead(404); res.end(); });
    const io = new Server(server, { transports: ['websocket'], cors: { origin: false }, pingInterval, pingTimeout });
    io.use((socket, next) => {
      const fault = faults ? faults.take(socket.handshake, `socket:${name}:connect`) : null;
      if (fault && fault.kind === 'refuse') { next(new Error('handshake refused')); return; }
      if (fault && fault.kind === 'slow') { setTimeout(() => next(), fault.ms); return; }
      next();
    });
    const kit = toolkit(name, state, faults || { take: () => null }, log);
    const game = state ? BUILDERS[name](io, kit) : {};
    io.on('connection', (socket) => {
      log(`${name}: connected ${socket.id}`);
      testEvents(name, socket);
    });
    out[name] = { server, io, port: await listen(server, ports[name]), ...game };
  }
  return out;
}

module.exports = { startSockets, NAMES, accountOf };
