'use strict';
// Derby server: rooms per derby and rooster registration over the socket, answered with the derby's free slots.
// Every "status" names the derby and the player whose entry it answers, so a client watching a derby can tell its
// own answer from another player's.
const { createEvents } = require('./events');

const room = (id) => `derby:${id}`;

function derbyServer(io, kit) {
  const { state } = kit;
  const events = createEvents(state);
  const status = (ok, message, ev, playerId, code = 0) => ({
    s: {
      Success: ok, Message: message, ErrorCode: code, DateFrom: null, IsVip: false, Page: 0, Total: 0, PlayerRank: null,
      RemainingSlot: ev && ev.Category === 'Derby' ? events.remaining(ev) : 0, EventID: ev ? ev.Id : '', PlayerId: playerId,
    },
  });

  kit.requireAccount(io);

  io.on('connection', (socket) => {
    const acc = socket.data.account;

    kit.on(socket, 'join_event', (p) => { if (p && typeof p.EventID === 'string') socket.join(room(p.EventID)); });
    kit.on(socket, 'leave_event', (p) => { if (p && typeof p.EventID === 'string') socket.leave(room(p.EventID)); });

    kit.on(socket, 'input', (entry) => {
      const ev = entry && typeof entry.EventID === 'string' ? state.findEvent(entry.EventID) : undefined;
      const reply = (ok, message, code) => socket.emit('status', status(ok, message, ev, acc.PlayerId, code));
      if (entry && entry.playerId !== acc.PlayerId) { reply(false, 'Player does not match the signed-in account', 56); return; }
      const ids = String((entry && entry.roosterIds) || '').split(',').map((s) => s.trim().replace(/^#|#$/g, '')).filter(Boolean);
      const r = events.enterDerby(acc, ev, ids);
      reply(r.ok, r.message, r.code);
      // Everyone else watching this derby sees the new count of free slots.
      if (r.ok) socket.to(room(ev.Id)).emit('status', status(true, 'Slots updated', ev, acc.PlayerId));
    });
  });

  return {};
}

module.exports = { derbyServer };
