'use strict';
// Event banners: the pictures the events and quick-fight replies point at, painted at start-up like the ad pictures
// and served at /banners/<file>. The data files name them by path; replies carry them as full addresses on the host
// the client asked, as a real server's image links are.
const { paint } = require('./skins');

const PICTURES = {
  'backyard.png': { w: 256, h: 256, top: '#C98A4B', bottom: '#7A4E26', ink: '#F5F0D0', edge: '#3D2612', lines: ['BACK', 'YARD'] },
  'derby.png': { w: 256, h: 256, top: '#1B2A41', bottom: '#0E1726', ink: '#F5B82E', edge: '#F5B82E', lines: ['DERBY'] },
  'mega.png': { w: 256, h: 256, top: '#8A5AB8', bottom: '#4A2A72', ink: '#F5B82E', edge: '#F5B82E', lines: ['MEGA', 'ARENA'] },
  'qf.png': { w: 256, h: 256, top: '#F5B82E', bottom: '#C9861A', ink: '#0E1726', edge: '#0E1726', lines: ['QUICK', 'FIGHT'] },
};

const PREFIX = '/banners/';

function install({ route }) {
  for (const [name, spec] of Object.entries(PICTURES)) {
    const bytes = paint(spec);
    route('GET', PREFIX + name, false, () => ({ status: 200, bytes, type: 'image/png' }));
  }
}

/** The reply body with every banner path made a full address on `host`; other values are left as they are. */
function withFullAddresses(body, host) {
  if (typeof body === 'string') return body.startsWith(PREFIX) && host ? `http://${host}${body}` : body;
  if (Array.isArray(body)) return body.map((v) => withFullAddresses(v, host));
  if (body && typeof body === 'object') {
    const out = {};
    for (const [k, v] of Object.entries(body)) out[k] = withFullAddresses(v, host);
    return out;
  }
  return body;
}

module.exports = { install, withFullAddresses, PICTURES };
