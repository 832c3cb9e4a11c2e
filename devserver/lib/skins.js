'use strict';
// The skin server's event skins: for an event, an image address per named ad slot of the arena and the intro camera
// flags, and the ad pictures themselves (PNG files painted here at start-up, served at /ads/<file>). Test switch:
// POST /__dev/skin?eid=&slot=&url= points one slot of one event at another address (an empty url clears the slot,
// url=default restores it).
const zlib = require('zlib');

// ------------------------------------------------------------------ a small PNG painter

const CRC = (() => {
  // Holds the CRC-32 remainder of each byte value, so crc32 needs one lookup per byte instead of
  // eight shift steps.
  const t = new Uint32Array(256);
  // The polynomial is in its bit-reversed form, so the low bit is tested and the shift goes right.
  // For n = 128, seven plain shifts leave 1 and the eighth gives 0xedb88320 itself.
  for (let n = 0; n < 256; n++) { let c = n; for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1; t[n] = c >>> 0; }
  return t;
})();
/**
 * PNG wants the register to start as all ones and to be inverted at the end. XOR yields a signed
 * number in JavaScript, and without the last >>> 0 a negative result would make writeUInt32BE
 * throw in chunk.
 */
const crc32 = (buf) => { let c = 0xffffffff; for (const b of buf) c = CRC[(c ^ b) & 0xff] ^ (c >>> 8); return (c ^ 0xffffffff) >>> 0; };

/**
 * The length field counts the data alone, while the checksum covers the type and the data. With no
 * data, as for IEND, the length is 0 and the chunk is still 12 bytes long.
 */
function chunk(type, data) {
  const len = Buffer.alloc(4); len.writeUInt32BE(data.length);
  const td = Buffer.concat([Buffer.from(type, 'ascii'), data]);
  const crc = Buffer.alloc(4); crc.writeUInt32BE(crc32(td));
  return Buffer.concat([len, td, crc]);
}

/**
 * Expects w * h * 4 bytes of RGBA in `rgba`, top row first, with no padding between rows.
 */
function png(w, h, rgba) {
  const raw = Buffer.alloc((w * 4 + 1) * h);
  // Each scanline starts with a filter byte, 0 for unfiltered, so rows drift apart by one byte
  // each: at w = 512, row 1 starts at 2049 in raw but at 2048 in rgba.
  for (let y = 0; y < h; y++) { raw[y * (w * 4 + 1)] = 0; rgba.copy(raw, y * (w * 4 + 1) + 1, y * w * 4, (y + 1) * w * 4); }
  const ihdr = Buffer.alloc(13);
  // 8 bits per channel and colour type 6 (RGBA) must agree with the 4 bytes per pixel used above;
  // the three zeros are compression, filter method and no interlacing.
  ihdr.writeUInt32BE(w, 0); ihdr.writeUInt32BE(h, 4); ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
  return Buffer.concat([Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]), chunk('IHDR', ihdr), chunk('IDAT', zlib.deflateSync(raw)), chunk('IEND', Buffer.alloc(0))]);
}

/**
 * A picture bomb: a PNG whose header states `w` x `h` pixels while the file holds only the first rows' data, a few
 * kilobytes. A client that believes the header and decodes it spends w x h x 4 bytes.
 */
function bombPng(w, h) {
  const ihdr = Buffer.alloc(13);
  ihdr.writeUInt32BE(w, 0); ihdr.writeUInt32BE(h, 4); ihdr[8] = 8; ihdr[9] = 6;
  // Four zero-filled scanlines whatever h is, so the cost of building the file grows with w only.
  const rows = Buffer.alloc((w * 4 + 1) * 4);
  return Buffer.concat([Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]), chunk('IHDR', ihdr), chunk('IDAT', zlib.deflateSync(rows)), chunk('IEND', Buffer.alloc(0))]);
}

// 5 x 7 capitals, digits and a few marks, one row of five bits per line.
const FONT = {
  A: '01110 10001 10001 11111 10001 10001 10001', B: '11110 10001 10001 11110 10001 10001 11110', C: '01110 10001 10000 10000 10000 10001 01110',
  D: '11110 10001 10001 10001 10001 10001 11110', E: '11111 10000 10000 11110 10000 10000 11111', F: '11111 10000 10000 11110 10000 10000 10000',
  G: '01110 10001 10000 10111 10001 10001 01111', H: '10001 10001 10001 11111 10001 10001 10001', I: '01110 00100 00100 00100 00100 00100 01110',
  J: '00111 00010 00010 00010 00010 10010 01100', K: '10001 10010 10100 11000 10100 10010 10001', L: '10000 10000 10000 10000 10000 10000 11111',
  M: '10001 11011 10101 10101 10001 10001 10001', N: '10001 10001 11001 10101 10011 10001 10001', O: '01110 10001 10001 10001 10001 10001 01110',
  P: '11110 10001 10001 11110 10000 10000 10000', Q: '01110 10001 10001 10001 10101 10010 01101', R: '11110 10001 10001 11110 10100 10010 10001',
  S: '01111 10000 10000 01110 00001 00001 11110', T: '11111 00100 00100 00100 00100 00100 00100', U: '10001 10001 10001 10001 10001 10001 01110',
  V: '10001 10001 10001 10001 10001 01010 00100', W: '10001 10001 10001 10101 10101 10101 01010', X: '10001 10001 01010 00100 01010 10001 10001',
  Y: '10001 10001 01010 00100 00100 00100 00100', Z: '11111 00001 00010 00100 01000 10000 11111',
  0: '01110 10001 10011 10101 11001 10001 01110', 1: '00100 01100 00100 00100 00100 00100 01110', 2: '01110 10001 00001 00010 00100 01000 11111',
  3: '11110 00001 00001 01110 00001 00001 11110', 4: '00010 00110 01010 10010 11111 00010 00010', 5: '11111 10000 11110 00001 00001 10001 01110',
  6: '00110 01000 10000 11110 10001 10001 01110', 7: '11111 00001 00010 00100 01000 01000 01000', 8: '01110 10001 10001 01110 10001 10001 01110',
  9: '01110 10001 10001 01111 00001 00010 01100', '!': '00100 00100 00100 00100 00100 00000 00100', '%': '11001 11010 00010 00100 01000 01011 10011',
  '-': '00000 00000 00000 11111 00000 00000 00000', '.': '00000 00000 00000 00000 00000 01100 01100', ' ': '00000 00000 00000 00000 00000 00000 00000',
};

/**
 * Needs the full "#RRGGBB" form, since a shorter one leaves NaN in the result. "#F5B82E" gives
 * [245, 184, 46].
 */
const hex = (h) => [parseInt(h.slice(1, 3), 16), parseInt(h.slice(3, 5), 16), parseInt(h.slice(5, 7), 16)];

/** A picture: a two-colour gradient ground with diagonal stripes, a border, and up to two lines of block text. */
function paint({ w, h, top, bottom, ink, edge, lines }) {
  // The layers go on in order, ground, then border, then text, each replacing the pixels under it.
  const px = Buffer.alloc(w * h * 4);
  const [t, b, k, e] = [hex(top), hex(bottom), hex(ink), hex(edge)];
  // Overwrites the pixel, alpha included, without blending. The bounds test matters because x = w
  // would otherwise land on the first pixel of the next row; it also clips text that is too long
  // for the picture.
  const set = (x, y, c, a = 255) => { if (x < 0 || y < 0 || x >= w || y >= h) return; const i = (y * w + x) * 4; px[i] = c[0]; px[i + 1] = c[1]; px[i + 2] = c[2]; px[i + 3] = a; };
  for (let y = 0; y < h; y++) {
    for (let x = 0; x < w; x++) {
      // Runs from 0 on the top row to 1 on the bottom row; the Math.max avoids dividing by zero
      // when h is 1.
      const f = y / Math.max(1, h - 1);
      // Bands 16 pixels wide along x + y, every second one 7% darker: x + y = 20 falls in band 1
      // and gets 0.93.
      const stripe = ((x + y) >> 4) % 2 === 0 ? 1 : 0.93;
      set(x, y, [0, 1, 2].map((i) => Math.round((t[i] + (b[i] - t[i]) * f) * stripe)));
    }
  }
  // One 24th of the shorter side but at least 3: 5 pixels for 512 x 128, 3 for 1024 x 64.
  const border = Math.max(3, Math.round(Math.min(w, h) / 24));
  for (let y = 0; y < h; y++) for (let x = 0; x < w; x++) if (x < border || y < border || x >= w - border || y >= h - border) set(x, y, e);
  const rows = lines.length;
  lines.forEach((text, li) => {
    const chars = [...text.toUpperCase()];
    // The largest whole scale at which the line fits both ways, counting 6 columns per character
    // and 9 rows per line, gaps included. "TALONVALE" as one of two lines in 512 x 128 allows 482
    // / 54 = 8.9 across and 108 / 18 = 6 down, so 6. It never drops below 1, even if the text then
    // overflows.
    const scale = Math.max(1, Math.floor(Math.min((w - border * 6) / (chars.length * 6), (h - border * 4) / (rows * 9))));
    // The gap after the last character is not part of the width: 9 characters at scale 6 take 324
    // - 6 = 318 pixels.
    const tw = chars.length * 6 * scale - scale, th = 7 * scale;
    const x0 = Math.round((w - tw) / 2);
    // Centres the block of lines as a whole, two font rows apart. With two lines at scale 6 in a
    // height of 128, they start at 16 and 70. Each line uses its own scale here.
    const y0 = Math.round((h - rows * th - (rows - 1) * 2 * scale) / 2 + li * (th + 2 * scale));
    chars.forEach((ch, ci) => {
      // A character missing from FONT is drawn as a space and keeps its width.
      const g = (FONT[ch] || FONT[' ']).split(' ');
      for (let gy = 0; gy < 7; gy++) for (let gx = 0; gx < 5; gx++) {
        if (g[gy][gx] !== '1') continue;
        for (let sy = 0; sy < scale; sy++) for (let sx = 0; sx < scale; sx++) {
          const X = x0 + (ci * 6 + gx) * scale + sx, Y = y0 + gy * scale + sy;
          // The shadow falls down and to the right, on pixels this loop order reaches later, so
          // ink always covers shadow where they meet. Drawing all shadows after the ink would
          // spoil the letters.
          set(X + Math.max(1, scale >> 2), Y + Math.max(1, scale >> 2), [0, 0, 0], 150);
          set(X, Y, k);
        }
      }
    });
  });
  return png(w, h, px);
}

/**
 * The key is both the file name under /ads/ and the name SKIN refers to, so a rename has to be
 * made in both. Colours must suit hex, and the text can show only characters found in FONT.
 */
const PICTURES = {
  'talonvale-crowns.png': { w: 512, h: 128, top: '#F5B82E', bottom: '#D99A12', ink: '#0E1726', edge: '#8A5A10', lines: ['TALONVALE', 'CROWNS'] },
  'meron-red.png': { w: 512, h: 128, top: '#E0413A', bottom: '#A3241F', ink: '#F2F4F8', edge: '#5C1A18', lines: ['GO MERON!'] },
  'wala-blue.png': { w: 512, h: 128, top: '#2F7DE1', bottom: '#1B4F9A', ink: '#F2F4F8', edge: '#0E2A55', lines: ['GO WALA!'] },
  'feeds-pro.png': { w: 512, h: 128, top: '#3CB371', bottom: '#237A4A', ink: '#F5F0D0', edge: '#14452A', lines: ['PRO FEEDS', 'STRONG BIRDS'] },
  'derby-night.png': { w: 512, h: 128, top: '#1B2A41', bottom: '#0E1726', ink: '#F5B82E', edge: '#F5B82E', lines: ['DERBY NIGHT'] },
  'vip-lounge.png': { w: 512, h: 128, top: '#8A5AB8', bottom: '#5A3A82', ink: '#F2F4F8', edge: '#F5B82E', lines: ['VIP LOUNGE'] },
  'flag-gold.png': { w: 128, h: 256, top: '#F5B82E', bottom: '#B8801A', ink: '#0E1726', edge: '#0E1726', lines: ['T'] },
  'flag-red.png': { w: 128, h: 256, top: '#E0413A', bottom: '#8E2A24', ink: '#F2F4F8', edge: '#F2F4F8', lines: ['M'] },
  'flag-blue.png': { w: 128, h: 256, top: '#2F7DE1', bottom: '#1B4F9A', ink: '#F2F4F8', edge: '#F2F4F8', lines: ['W'] },
  'ticker.png': { w: 1024, h: 64, top: '#0E1726', bottom: '#1B2A41', ink: '#F5B82E', edge: '#0E1726', lines: ['BET NOW - LIVE FIGHTS - TALONVALE'] },
  'poster-sabong.png': { w: 256, h: 256, top: '#E8E4DA', bottom: '#C9A87A', ink: '#8E2A24', edge: '#8E2A24', lines: ['SABONG', 'TONIGHT'] },
};

/** Which picture each slot of an event's skin shows (slots left out have no picture). */
const SKIN = {
  MAT_ads_BannerLarge_01: 'talonvale-crowns.png', MAT_ads_BannerLarge_02: 'meron-red.png', MAT_ads_BannerLarge_03: 'feeds-pro.png', MAT_ads_BannerLarge_04: 'wala-blue.png',
  MAT_ads_BannerLong_01: 'derby-night.png', MAT_ads_BannerLong_02: 'talonvale-crowns.png', MAT_ads_BannerLong_03: 'vip-lounge.png', MAT_ads_BannerLong_04: 'feeds-pro.png',
  MAT_ads_BannerSmall_01: 'meron-red.png', MAT_ads_BannerSmall_02: 'wala-blue.png', MAT_ads_BannerSmall_03: 'vip-lounge.png', MAT_ads_BannerSmall_04: 'derby-night.png',
  MAT_ads_Flag_01: 'flag-gold.png', MAT_ads_Flag_02: 'flag-red.png', MAT_ads_Flag_03: 'flag-gold.png', MAT_ads_Flag_04: 'flag-blue.png',
  MAT_ads_Poster_01: 'poster-sabong.png', MAT_ads_Poster_02: 'poster-sabong.png',
  MAT_ads_Ticker: 'ticker.png',
};

/**
 * Every slot name the event-skin reply carries, and the only ones /__dev/skin accepts. A slot
 * without an entry in SKIN is still sent, with an empty url.
 */
const SLOTS = (() => {
  const n = [];
  // Numbers start at 1 and have two digits: run('Flag', 4) adds MAT_ads_Flag_01 to
  // MAT_ads_Flag_04.
  const run = (stem, count) => { for (let i = 1; i <= count; i++) n.push(`MAT_ads_${stem}_${String(i).padStart(2, '0')}`); };
  run('BannerLarge', 4); run('BannerLong', 4); run('BannerMid_A', 5); run('BannerMid_B', 8); run('BannerMid_C', 2);
  run('BannerSmall', 4); run('Flag', 4); run('Other_BannerScr', 4); run('Poster', 4);
  n.push('MAT_ads_StageCenter', 'MAT_ads_StageCenter_01');
  run('StageSide', 4);
  n.push('MAT_ads_Ticker');
  return n;
})();

/**
 * The reply names all of these, with true for CAM_Main_Steady and CAM_Ring and false for the rest.
 */
const CAMERA_FLAGS = ['CAM_MinorB_Steady', 'CAM_Main_Steady', 'CAM_Main_Pass', 'CAM_OverviewB', 'CAM_MinorB_Pass', 'CAM_MinorA_Pass', 'CAM_Overview',
  'CAM_MajorA_Steady', 'CAM_MinorA_Steady', 'CAM_Ring', 'CAM_OverviewC', 'CAM_MajorB_Pass', 'CAM_MajorA_Pass', 'CAM_MajorB_Steady'];

function install({ route, state, ok, refuse, adminPaths }) {
  // Painting is synchronous and happens once per install; requests then get the same finished
  // buffers.
  const files = new Map(Object.entries(PICTURES).map(([name, spec]) => [name, paint(spec)]));
  const overrides = new Map();   // "eid slot" -> url ('' = no picture)
  const hits = new Map();        // picture file -> GET count

  route('GET', '/api/v1/skinmanager/event-skin', true, ({ q, req }) => {
    const ev = state.events.find((e) => e.Id === q.eid);
    if (!ev) return refuse('Event not found', 404);
    // Built from the request's Host header, so the picture addresses lead back to the host name
    // and port the client used.
    const base = `http://${req.headers.host}/ads/`;
    const Materials = {};
    for (const slot of SLOTS) {
      const key = `${ev.Id} ${slot}`;
      // An override wins over the skin, and the skin over no picture. The test is has(), not the
      // value, because a cleared slot is stored as '' and would otherwise fall back to its SKIN
      // picture.
      const url = overrides.has(key) ? overrides.get(key) : SKIN[slot] ? base + SKIN[slot] : '';
      Materials[slot] = { color: '#FFFFFF', url };
    }
    const Camera = Object.fromEntries(CAMERA_FLAGS.map((f) => [f, f === 'CAM_Main_Steady' || f === 'CAM_Ring']));
    return { status: 200, body: { Success: true, Message: '', Data: { Camera, Materials } } };
  });

  for (const name of files.keys()) {
    route('GET', `/ads/${name}`, false, () => {
      hits.set(name, (hits.get(name) || 0) + 1);
      return { status: 200, bytes: files.get(name), type: 'image/png' };
    });
  }
  // A reply that says 200 but holds no picture, for the client's check.
  route('GET', '/ads/not-a-picture.png', false, () => ({ status: 200, bytes: Buffer.from('<html>this is no picture</html>'), type: 'image/png' }));

  adminPaths.add('/__dev/skin', {
    about: 'points one ad slot of one event elsewhere', params: { eid: 'the event', slot: 'the ad slot, e.g. MAT_ads_BannerLarge_01', url: 'the picture\'s address (empty: no picture; default: the skin\'s own)' },
  }, ({ q, send }) => {
    const key = `${q.eid} ${q.slot}`;
    if (!SLOTS.includes(q.slot)) { send(400, { Success: false, Message: 'unknown ad slot' }); return; }
    // Deleting the key brings the SKIN picture back, whereas a missing url is stored as '' and
    // clears the slot just as an empty one does.
    if (q.url === 'default') overrides.delete(key); else overrides.set(key, q.url ?? '');
    send(200, { Success: true });
  });
  // Counts run from install on; a picture nobody has fetched is absent from Data rather than
  // listed as 0.
  adminPaths.add('/__dev/skin/hits', { method: 'GET', about: 'how often each ad picture was downloaded' },
    ({ send }) => send(200, { Success: true, Data: Object.fromEntries(hits) }));
}

module.exports = { install, SLOTS, PICTURES, paint, bombPng };
