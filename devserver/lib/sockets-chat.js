'use strict';
// Chat server: the general room and one room per event, with a short history each. The server writes every relayed
// line's identity itself (name, account, avatar, VIP and GM marks) from the signed-in account, whatever the client
// claimed, and never relays a token. The announcer is the GM account named "VORN_Announcer": clients obey its
// general-room lines only when both the name and the GM mark came from here.
const HISTORY_LIMIT = 100;
const MAX_MESSAGE = 2000;
const GENERAL = '';

const roomName = (eventId) => (eventId ? `event:${eventId}` : 'general');

function chatServer(io, kit) {
  // On the server state, so a reset of the devserver starts the rooms empty too.
  const history = { get: (k) => kit.state.chatHistory.get(k), set: (k, v) => kit.state.chatHistory.set(k, v) };

  const remember = (eventId, line) => {
    const list = history.get(eventId) || [];
    list.push(line);
    if (list.length > HISTORY_LIMIT) list.shift();
    history.set(eventId, list);
  };

  /** The line's inner text: a JSON object { ac, iv, ig, msg } gets the server's VIP and GM marks; other text stays. */
  const rewriteMessage = (message, acc) => {
    if (typeof message !== 'string') return '';
    try {
      const raw = JSON.parse(message);
      if (raw && typeof raw === 'object' && !Array.isArray(raw)) {
        return JSON.stringify({ ac: typeof raw.ac === 'string' ? raw.ac : acc.Portrait, iv: !!acc.IsVip, ig: !!acc.IsAdmin, msg: typeof raw.msg === 'string' ? raw.msg : '' });
      }
    } catch (e) { /* plain text */ }
    return message;
  };

  /** A line whose inner text is a shared-fight record. */
  const isShare = (message) => {
    try {
      const raw = JSON.parse(message);
      const inner = raw && typeof raw.msg === 'string' ? JSON.parse(raw.msg) : null;
      return !!inner && typeof inner === 'object' && inner.Message === 'Shareable Match Link';
    } catch (e) { return false; }
  };

  const join = (acc, eventId) => ({ AccountID: acc.AccountId, EventID: eventId, displayName: acc.Ign });

  // The handshake must name a signed-in account.
  kit.requireAccount(io);

  io.on('connection', (socket) => {
    const acc = socket.data.account;
    socket.data.eventId = null;
    socket.join(roomName(GENERAL));
    io.to(roomName(GENERAL)).emit('JoinChatGeneralSuccess', join(acc, GENERAL));

    kit.on(socket, 'join', (p) => {
      const eventId = p && typeof p.EventID === 'string' ? p.EventID : '';
      if (!eventId) return;
      if (socket.data.eventId) socket.leave(roomName(socket.data.eventId));
      socket.data.eventId = eventId;
      socket.join(roomName(eventId));
      io.to(roomName(eventId)).emit('JoinChatRoomSuccess', join(acc, eventId));
    });

    kit.on(socket, 'leave', (p) => {
      const eventId = p && typeof p.EventID === 'string' ? p.EventID : '';
      if (!eventId) return;
      socket.leave(roomName(eventId));
      if (socket.data.eventId === eventId) socket.data.eventId = null;
    });

    kit.on(socket, 'input', (p) => {
      if (!p || typeof p !== 'object') return;
      const eventId = typeof p.EventID === 'string' ? p.EventID : '';
      // A line goes only to the general room or to the event room this client is in.
      if (eventId && socket.data.eventId !== eventId) return;
      const message = rewriteMessage(p.message, acc);
      if (!message || message.length > MAX_MESSAGE) return;
      // Sharing a fight to the chat is a VIP feature: the server refuses it whatever the client allowed.
      if (isShare(message) && !acc.IsVip) { socket.emit('share-refused', { Message: 'VIP Feature Only' }); return; }
      const line = {
        displayName: acc.Ign, message, avatar: acc.Portrait || null,
        isVip: !!acc.IsVip, isHistory: false, isGM: !!acc.IsAdmin,
        AccountID: acc.AccountId, EventID: eventId, date: new Date(kit.state.now()).toISOString(),
      };
      remember(eventId, line);
      io.to(roomName(eventId)).emit('output', line);
    });

    kit.on(socket, 'get-chat-history', (p) => {
      const eventId = p && typeof p.EventID === 'string' ? p.EventID : '';
      if (eventId && socket.data.eventId !== eventId) { socket.emit('chat-history', { chat: [] }); return; }
      const n = Math.min(HISTORY_LIMIT, Math.max(1, parseInt(p && p.limit, 10) || 25));
      const lines = (history.get(eventId) || []).slice(-n).map((l) => ({ ...l, isHistory: true }));
      socket.emit('chat-history', { chat: lines });
    });
  });

  return { chatHistory: () => kit.state.chatHistory };
}

module.exports = { chatServer };
