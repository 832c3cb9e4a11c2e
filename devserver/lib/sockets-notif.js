'use strict';
// Notification server: notices about quick fights and inboxes, each listing the player ids it concerns. Clients
// connect without credentials, so every connected client receives every notice and keeps those naming its player.
const { onQuickFightUpdate } = require('./events');

function notificationServer(io, kit) {
  /** Sends { action, data: player ids, ActionId, Note } to every client. */
  const notify = (action, playerIds, actionId = '', note = '') => {
    io.emit('notification', { action: String(action), data: (playerIds || []).map(String), ActionId: String(actionId || ''), Note: String(note || '') });
  };

  // A quick-fight entry's generated matches: everyone hears the template id, with the entered player named.
  onQuickFightUpdate((templateId, playerIds) => notify('qf_update', playerIds, templateId, 'Quick fight matches generated'));

  io.on('connection', (socket) => {
    // Test hook: "devserver_notify" { action, data, ActionId, Note } sends that notice to everyone.
    kit.on(socket, 'devserver_notify', (p) => {
      if (!p || typeof p.action !== 'string') return;
      notify(p.action, Array.isArray(p.data) ? p.data : [], p.ActionId, p.Note);
    });
  });

  return { notify };
}

module.exports = { notificationServer };
