'use strict';
// Content bundles: built at start from the folders in data/bundles (one folder per bundle: bundle.json plus its
// images, sounds and JSON tables) into zip archives held in memory, listed per channel at
// /assetBundles/<channel>/dataList.karsel and served at /assetBundles/<channel>/<file>. HEAD answers Content-Length.
// Loose pictures of the bundles are also served at /images/<file> for the client's image cache.
//
// Test controls on the same port: the /__dev/content/ paths below (listed by the game server's GET /__dev/). A list
// sent to /__dev/content/list may hold "{base}", which becomes this server's address.
const fs = require('fs');
const path = require('path');
const crypto = require('crypto');
const zlib = require('zlib');
const { send, sendJson, readBody, applyFault } = require('./http');

const SOURCE = path.join(__dirname, '..', 'data', 'bundles');
/**
 * Requests for a channel outside this list get a 404, even if a list or an extra file was stored
 * under that name through the test controls.
 */
const CHANNELS = ['dev', 'prod'];
const DOS_1980 = 0x21;   // 1 January 1980, the earliest date a zip entry can carry
/**
 * One to 100 characters, the first a letter or digit, so dotfiles and names with spaces or slashes
 * never become asset paths.
 */
const SAFE_NAME = /^[A-Za-z0-9][A-Za-z0-9._-]{0,99}$/;

/**
 * Entry n is the remainder left after pushing the byte n through eight shift steps, which lets
 * crc32 handle a whole byte per lookup.
 */
const CRC_TABLE = (() => {
  const t = new Int32Array(256);
  for (let n = 0; n < 256; n++) {
    let c = n;
    for (let k = 0; k < 8; k++) c = c & 1 ? 0xEDB88320 ^ (c >>> 1) : c >>> 1;
    t[n] = c;
  }
  return t;
})();

/**
 * The register starts with all bits set and is inverted at the end, so an empty buffer gives -1 ^
 * -1 = 0. The final >>> 0 turns the signed result into an unsigned one, since writeUInt32LE throws
 * on negative numbers.
 */
function crc32(buf) {
  let c = -1;
  for (let i = 0; i < buf.length; i++) c = CRC_TABLE[(c ^ buf[i]) & 0xff] ^ (c >>> 8);
  return (c ^ -1) >>> 0;
}

/** A zip archive of [{ name, data }]; text entries deflated, already-packed pictures and sounds stored. */
function zip(entries) {
  // Each entry is written twice: a local header with its bytes, and a central directory record
  // pointing back at that header. Locals must be laid out in the order offset is advanced, or the
  // directory points to the wrong places.
  const locals = [];
  const centrals = [];
  let offset = 0;
  for (const { name, data } of entries) {
    const nameBuf = Buffer.from(name, 'utf8');
    const deflate = /\.(json|txt|wav)$/i.test(name);
    // Raw deflate, because a zip entry holds the bare stream without zlib's own header and
    // checksum. Method 8 marks it as deflated, 0 as stored.
    const body = deflate ? zlib.deflateRawSync(data) : data;
    const method = deflate ? 8 : 0;
    // Taken over the unpacked data, as readers check it after inflating.
    const crc = crc32(data);
    const local = Buffer.alloc(30);
    // Flag 0x0800 marks the name as UTF-8. The date sits in the upper 16 bits with a time of zero;
    // being fixed, it keeps the archive and its hash from changing with the clock.
    local.writeUInt32LE(0x04034b50, 0); local.writeUInt16LE(20, 4); local.writeUInt16LE(0x0800, 6);
    local.writeUInt16LE(method, 8); local.writeUInt32LE(DOS_1980 << 16, 10); local.writeUInt32LE(crc, 14);
    local.writeUInt32LE(body.length, 18); local.writeUInt32LE(data.length, 22);
    local.writeUInt16LE(nameBuf.length, 26); local.writeUInt16LE(0, 28);
    locals.push(local, nameBuf, body);
    // Fields not written below (extra field, comment, disk number, attributes) stay zero from
    // Buffer.alloc.
    const central = Buffer.alloc(46);
    central.writeUInt32LE(0x02014b50, 0); central.writeUInt16LE(20, 4); central.writeUInt16LE(20, 6);
    central.writeUInt16LE(0x0800, 8); central.writeUInt16LE(method, 10); central.writeUInt32LE(DOS_1980 << 16, 12);
    central.writeUInt32LE(crc, 16); central.writeUInt32LE(body.length, 20); central.writeUInt32LE(data.length, 24);
    central.writeUInt16LE(nameBuf.length, 28); central.writeUInt32LE(offset, 42);
    centrals.push(central, nameBuf);
    // 30 is the local header's fixed size: a 13-byte name with a 200-byte body moves the next
    // entry on by 243.
    offset += 30 + nameBuf.length + body.length;
  }
  const dir = Buffer.concat(centrals);
  const end = Buffer.alloc(22);
  // The entry count is a 16-bit field, so more than 65535 entries make the write throw.
  end.writeUInt32LE(0x06054b50, 0); end.writeUInt16LE(entries.length, 8); end.writeUInt16LE(entries.length, 10);
  end.writeUInt32LE(dir.length, 12); end.writeUInt32LE(offset, 16);
  return Buffer.concat([...locals, dir, end]);
}

function kindOf(file) {
  if (/\.(png|jpe?g)$/i.test(file)) return 'image';
  if (/\.(wav|ogg)$/i.test(file)) return 'sound';
  if (/\.json$/i.test(file)) return 'table';
  return 'data';
}

/** Every bundle folder as { info, data, images }: the archive bytes and the loose pictures by file name. */
function buildBundles() {
  const bundles = [];
  const images = new Map();
  let dirs = [];
  // A missing bundles folder gives an empty list instead of an error. Sorting keeps the order
  // independent of the file system.
  try { dirs = fs.readdirSync(SOURCE, { withFileTypes: true }).filter((d) => d.isDirectory()).map((d) => d.name).sort(); } catch { dirs = []; }
  for (const dir of dirs) {
    const folder = path.join(SOURCE, dir);
    // Not guarded: a folder with an absent or malformed bundle.json throws, and
    // createContentServer fails with it.
    const info = JSON.parse(fs.readFileSync(path.join(folder, 'bundle.json'), 'utf8'));
    // Files with other names are left out silently. Bundle folders must be flat, as a subfolder
    // that passes the filter makes the read below throw.
    const files = fs.readdirSync(folder).filter((f) => f !== 'bundle.json' && SAFE_NAME.test(f)).sort();
    const assets = files.map((f) => ({ Name: f, Kind: kindOf(f), Path: 'assets/' + f }));
    const manifest = { Format: 1, Name: info.BundleName, Version: info.Version, DisplayName: info.DisplayName, Assets: assets };
    const entries = [{ name: 'manifest.json', data: Buffer.from(JSON.stringify(manifest, null, 2)) }];
    for (const f of files) {
      const data = fs.readFileSync(path.join(folder, f));
      entries.push({ name: 'assets/' + f, data });
      // Keyed by bare file name across all bundles, so when two bundles hold the same picture
      // name, the later folder wins at /images/.
      if (kindOf(f) === 'image') images.set(f, data);
    }
    const data = zip(entries);
    // The hash covers the finished archive, the same bytes that are served.
    bundles.push({ info, file: `${info.BundleName}.vab`, data, hash: crypto.createHash('sha256').update(data).digest('hex') });
  }
  return { bundles, images };
}

function createContentServer(faults, fallback, adminPaths) {
  const built = buildBundles();
  let lists = new Map();      // channel -> { text, count } overriding the built list
  let extras = new Map();     // "channel/name" -> { data, head, truncate }
  let throttle = 0;
  let hits = new Map();

  // Replaces the maps rather than emptying them; this works because every closure here reads the
  // variables anew on each use.
  const reset = () => { lists = new Map(); extras = new Map(); throttle = 0; hits = new Map(); };

  const listFor = (channel, base) => {
    const o = lists.get(channel);
    if (o) {
      // With a count of 2 the override answers two fetches and is dropped during the second, which
      // still gets its text. A count of 0 never runs down. HEAD requests use up a fetch too.
      if (o.count > 0 && --o.count === 0) lists.delete(channel);
      return o.text.split('{base}').join(base);
    }
    return JSON.stringify({
      AssetBundleCollection: built.bundles.map((b) => ({
        Version: b.info.Version,
        BundleName: b.info.BundleName,
        BundleFileName: b.file,
        DisplayName: b.info.DisplayName,
        ForceUpdate: !!b.info.ForceUpdate,
        Link: `${base}/assetBundles/${channel}/${b.file}`,
        Hash: b.hash,
      })),
    }, null, 2);
  };

  const sendBody = (req, res, data, headers) => {
    // Headers are the same for HEAD and GET, so HEAD reports the length without a body.
    res.writeHead(200, headers);
    if (req.method === 'HEAD') { res.end(); return; }
    if (!throttle) { res.end(data); return; }
    // Trickles the body out in slices so a client can watch its progress.
    const slice = Math.max(1, Math.floor(throttle / 20));
    let at = 0;
    // Twenty ticks a second: a throttle of 1000 sends 50 bytes per tick. The slice is at least one
    // byte, so rates below 40 all come to about 20 bytes a second. A body under way keeps the rate
    // it started with.
    const timer = setInterval(() => {
      // Without this the timer would go on writing after the client has hung up.
      if (res.destroyed) { clearInterval(timer); return; }
      const next = Math.min(data.length, at + slice);
      res.write(data.subarray(at, next));
      at = next;
      if (at >= data.length) { clearInterval(timer); res.end(); }
    }, 50);
  };

  // On the content-file server's port, with the body as raw bytes.
  const contentPath = (path, about, params, run) => adminPaths.add(path, { about, params, server: 'files' }, run);
  contentPath('/__dev/content/list', 'the body: a bundle list served for the next fetches of the list ("{base}" in it: this server\'s address)',
    { '[channel]': 'the channel (dev)', '[count]': 'how many fetches (0: until reset)' }, ({ q, body, send }) => {
      lists.set(q.channel || 'dev', { text: body.toString('utf8'), count: Number(q.count) || 0 });
      send(200, { Success: true });
    });
  contentPath('/__dev/content/file', 'the body: the raw bytes of an extra file of the channel',
    { '[channel]': 'the channel (dev)', name: 'the file name', '[head]': 'none (HEAD without a length) | upload (the size in Upload-Length)', '[truncate]': 'send only that many bytes' }, ({ q, body, send }) => {
      // -1 stands for no truncation, which keeps 0 usable as a request for an empty body.
      extras.set(`${q.channel || 'dev'}/${q.name}`, { data: body, head: q.head || '', truncate: q.truncate === undefined ? -1 : Number(q.truncate) });
      send(200, { Success: true });
    });
  contentPath('/__dev/content/throttle', 'bundle and image bodies trickle at that rate', { bytesPerSecond: 'the rate (0: off)' }, ({ q, send }) => {
    // Negative or non-numeric rates count as 0, so throttling is off.
    throttle = Math.max(0, Number(q.bytesPerSecond) || 0);
    send(200, { Success: true });
  });
  contentPath('/__dev/content/reset', 'back to the built bundles, no faults', {}, ({ send }) => {
    reset(); faults.clear();
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/content/hits', { method: 'GET', server: 'files', about: 'how often each content path was asked for, by method' },
    ({ send }) => send(200, { Success: true, Data: Object.fromEntries(hits) }));

  // Collects the whole body as one Buffer before running the control, so handlers can store it
  // byte for byte.
  const admin = async (req, res, url) => {
    const q = Object.fromEntries(url.searchParams);
    const body = await new Promise((resolve, reject) => {
      const chunks = [];
      req.on('data', (c) => chunks.push(c));
      req.on('end', () => resolve(Buffer.concat(chunks)));
      req.on('error', reject);
    });
    if (!(await adminPaths.run('files', url.pathname, { q, req, res, url, body }))) sendJson(res, 404, { Success: false, Message: 'unknown content admin path' });
  };

  return async (req, res) => {
    const url = new URL(req.url, 'http://127.0.0.1');
    if (url.pathname.startsWith('/__dev/content/')) { await admin(req, res, url); return; }
    // Both patterns give two groups, so for a picture the channel is the word "images". Names are
    // a single path segment; anything else goes to the fallback handler.
    const m = /^\/assetBundles\/([a-z]+)\/([^/]+)$/.exec(url.pathname) || /^\/(images)\/([^/]+)$/.exec(url.pathname);
    if (!m) { await fallback(req, res); return; }
    if (req.method !== 'GET' && req.method !== 'HEAD') { send(res, 405, 'text/plain', 'Method Not Allowed'); return; }
    const key = `${req.method} ${url.pathname}`;
    // Counted before faults are applied, so requests that end in an injected fault show up in the
    // hits as well.
    hits.set(key, (hits.get(key) || 0) + 1);
    if (await applyFault(faults.take(req, url.pathname), res)) return;
    const [, channel, name] = m;
    // Links in the list use the host the client asked, so they lead back by the same address.
    const base = `http://${req.headers.host}`;

    if (channel === 'images') {
      // "bomb-16000.png": a picture bomb (see skins.bombPng) for the client's refusal by header.
      const bomb = /^bomb-(\d{1,5})\.png$/.exec(name);
      const img = bomb ? require('./skins').bombPng(Number(bomb[1]), Number(bomb[1])) : built.images.get(name);
      if (!img) { send(res, 404, 'text/plain', 'Not Found'); return; }
      sendBody(req, res, img, { 'Content-Type': name.endsWith('.png') ? 'image/png' : 'image/jpeg', 'Content-Length': img.length });
      return;
    }
    if (!CHANNELS.includes(channel)) { send(res, 404, 'text/plain', 'Not Found'); return; }
    if (name === 'dataList.karsel') {
      // Made a Buffer first because Content-Length counts bytes, not characters.
      const text = Buffer.from(listFor(channel, base), 'utf8');
      sendBody(req, res, text, { 'Content-Type': 'application/json; charset=utf-8', 'Content-Length': text.length });
      return;
    }
    // Looked up before the built bundles, so an extra stored under a bundle's file name is served
    // in its place. The list itself is answered earlier and can't be replaced this way.
    const extra = extras.get(`${channel}/${name}`);
    if (extra) {
      const headers = { 'Content-Type': 'application/octet-stream' };
      if (req.method === 'HEAD') {
        // HEAD gives the full stored size even when truncate is set, either as Content-Length or
        // as Upload-Length; "none" gives no size.
        if (extra.head === 'upload') headers['Upload-Length'] = String(extra.data.length);
        else if (extra.head !== 'none') headers['Content-Length'] = extra.data.length;
        res.writeHead(200, headers); res.end(); return;
      }
      // A truncated body goes out chunked, so the transfer itself looks complete.
      if (extra.truncate >= 0) { res.writeHead(200, headers); res.end(extra.data.subarray(0, extra.truncate)); return; }
      headers['Content-Length'] = extra.data.length;
      sendBody(req, res, extra.data, headers);
      return;
    }
    // Both channels serve the same built archives.
    const bundle = built.bundles.find((b) => b.file === name);
    if (!bundle) { send(res, 404, 'text/plain', 'Not Found'); return; }
    sendBody(req, res, bundle.data, { 'Content-Type': 'application/zip', 'Content-Length': bundle.data.length });
  };
}

module.exports = { createContentServer, buildBundles, zip };
