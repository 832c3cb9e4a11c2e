'use strict';
// The four Socket.IO servers (betting, chat, derby, notification). Their game events come with later work; for now
// each answers the test events below, so clients can check connect-with-query, emit, receive and server-side close.
const http = require('http');
const { Server } = require('socket.io');
const { listen } = require('./http');

const NAMES = ['betting', 'chat', 'derby', 'notif'];

/**
 * "devserver_echo" (payload): answered with "devserver_echo" { server, query, payload }.
 * "devserver_close": the server closes the connection.
 * On connect every client gets "devserver_hello" { server, query }.
 */
function placeholder(name, io, log) {
  io.on('connection', (socket) => {
    const query = { ...socket.handshake.query };
    delete query.EIO;
    delete query.transport;
    log(`${name}: connected ${socket.id}`);
    socket.emit('devserver_hello', { server: name, query });
    socket.on('devserver_echo', (payload) => socket.emit('devserver_echo', { server: name, query, payload }));
    socket.on('devserver_close', () => socket.disconnect(true));
  });
}

async function startSockets(ports, log) {
  const out = {};
  for (const name of NAMES) {
    const server = http.createServer((req, res) => { res.writeHead(404); res.end(); });
    const io = new Server(server, { transports: ['websocket'], cors: { origin: false } });
    placeholder(name, io, log);
    out[name] = { server, io, port: await listen(server, ports[name]) };
  }
  return out;
}

module.exports = { startSockets, NAMES };
