'use strict';
// Derby server: rooms per derby and rooster registration over the socket, answered with the derby's free slots.
const { dateText } = require('./state');

const room = (id) => `derby:${id}`;

function derbyServer(io, kit) {
  const { state } = kit;

  const entriesOf = (eventId) => {
    let n = 0;
    for (const [key, ids] of state.derbyEntries) if (key.endsWith(`|${eventId}`)) n += ids.length;
    return n;
  };
  const remaining = (ev) => Math.max(0, Number(ev.EntryCount || 0) - entriesOf(ev.Id));
  const status = (ok, message, ev, code = 0) => ({
    s: {
      Success: ok, Message: message, ErrorCode: code, DateFrom: null, IsVip: false, Page: 0, Total: 0, PlayerRank: null,
      RemainingSlot: ev ? remaining(ev) : 0,
    },
  });

  kit.requireAccount(io);

  io.on('connection', (socket) => {
    const acc = socket.data.account;

    kit.on(socket, 'join_event', (p) => { if (p && typeof p.EventID === 'string') socket.join(room(p.EventID)); });
    kit.on(socket, 'leave_event', (p) => { if (p && typeof p.EventID === 'string') socket.leave(room(p.EventID)); });

    kit.on(socket, 'input', (entry) => {
      const ev = entry && typeof entry.EventID === 'string' ? state.findEvent(entry.EventID) : undefined;
      const reply = (ok, message, code) => socket.emit('status', status(ok, message, ev, code));
      if (!ev || ev.Category !== 'Derby') { reply(false, 'Unknown derby', 404); return; }
      if (entry.playerId !== acc.PlayerId) { reply(false, 'Player does not match the signed-in account', 56); return; }
      const ids = String(entry.roosterIds || '').split(',').map((s) => s.trim().replace(/^#|#$/g, '')).filter(Boolean);
      if (ids.length === 0) { reply(false, 'No roosters given', 50); return; }
      if (new Set(ids).size !== ids.length) { reply(false, 'A rooster was given twice', 51); return; }
      const owned = state.playerRoosters.get(acc.AccountId) || [];
      if (!ids.every((id) => owned.includes(id))) { reply(false, 'You do not own that rooster', 52); return; }
      const key = `${acc.AccountId}|${ev.Id}`;
      const entered = state.derbyEntries.get(key) || [];
      if (ids.some((id) => entered.includes(id))) { reply(false, 'Rooster already entered', 53); return; }
      if (entered.length + ids.length > ev.RoosterEntryCount || ids.length > remaining(ev)) { reply(false, 'Not enough slots left', 54); return; }
      if (ev.EntryEndDate && dateText(state.now()) > ev.EntryEndDate) { reply(false, 'Registration is closed', 55); return; }
      const fee = (ev.RoosterEntryFee || 0) * ids.length;
      if (fee > acc.CoinAmount) { reply(false, 'Insufficient balance', 42); return; }
      acc.CoinAmount -= fee;
      state.derbyEntries.set(key, [...entered, ...ids]);
      reply(true, 'Registered', 0);
      // Everyone else watching this derby sees the new count of free slots.
      socket.to(room(ev.Id)).emit('status', status(true, 'Slots updated', ev));
    });
  });

  return {};
}

module.exports = { derbyServer };
