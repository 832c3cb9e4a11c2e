'use strict';
// Local stand-in for the game's servers: the REST game server, the farm REST server, the content-file server and the
// four Socket.IO servers, each on its own port on 127.0.0.1. Port 0 picks a free port; the ports taken are printed
// as one JSON line on stdout once everything listens.
//
//   node server.js [--port N] [--api-port N] [--farm-port N] [--files-port N]
//                  [--betting-port N] [--chat-port N] [--derby-port N] [--notif-port N] [--token-ttl SECONDS] [--sessions FILE]
//                  [--ping-interval MS] [--ping-timeout MS] [--bettors PER_MINUTE] [--quiet] [--exit-with-stdin]
// Environment: DEVSERVER_PORT, DEVSERVER_API_PORT, ... DEVSERVER_NOTIF_PORT, DEVSERVER_TOKEN_TTL, DEVSERVER_SESSIONS,
// DEVSERVER_BETTORS.
const http = require('http');
const { State } = require('./lib/state');
const { Faults, sendJson, parseQuery, readBody, listen } = require('./lib/http');
const { createApi } = require('./lib/api');
const { createFileServer } = require('./lib/files');
const { createContentServer } = require('./lib/content');
const { createFarmServer } = require('./lib/farm');
const { startSockets } = require('./lib/sockets');
const { createSocial } = require('./lib/social');
const { AdminPaths } = require('./lib/admin');

const DEFAULTS = { api: 8600, farm: 8601, files: 8602, betting: 8610, chat: 8611, derby: 8612, notif: 8613 };

function parseArgs(argv, env) {
  const args = {};
  for (let i = 0; i < argv.length; i++) {
    const a = argv[i];
    if (a === '--quiet') { args.quiet = true; continue; }
    if (a === '--exit-with-stdin') { args.exitWithStdin = true; continue; }
    const m = /^--([a-z-]+)(?:=(.*))?$/.exec(a);
    if (!m) throw new Error(`unknown argument ${a}`);
    args[m[1]] = m[2] !== undefined ? m[2] : argv[++i];
  }
  const num = (v, what) => {
    const n = Number(v);
    if (!Number.isInteger(n) || n < 0 || n > 65535) throw new Error(`${what} must be a port number, got ${v}`);
    return n;
  };
  const all = args.port ?? env.DEVSERVER_PORT;
  const ports = {};
  for (const name of Object.keys(DEFAULTS)) {
    const v = args[`${name}-port`] ?? env[`DEVSERVER_${name.toUpperCase()}_PORT`] ?? all;
    ports[name] = v === undefined ? DEFAULTS[name] : num(v, `${name} port`);
  }
  const ttl = Number(args['token-ttl'] ?? env.DEVSERVER_TOKEN_TTL ?? 3600);
  const bettorsText = args.bettors ?? env.DEVSERVER_BETTORS;
  const bettors = bettorsText === undefined ? undefined : Number(bettorsText);
  if (bettors !== undefined && !(Number.isFinite(bettors) && bettors >= 0)) throw new Error(`bettors must be a rate per minute, got ${bettorsText}`);
  return {
    ports, tokenTtlSeconds: Number.isFinite(ttl) && ttl > 0 ? ttl : 3600, quiet: !!args.quiet, exitWithStdin: !!args.exitWithStdin,
    sessionsFile: args.sessions ?? env.DEVSERVER_SESSIONS ?? null,
    // Engine.IO's heartbeat of the socket servers; the defaults are the library's own.
    pingInterval: Number(args['ping-interval'] ?? 25000), pingTimeout: Number(args['ping-timeout'] ?? 20000),
    matchCycle: bettors === undefined ? {} : { bettorsPerMinute: bettors },
  };
}

/** The admin paths of the server as a whole: faults, the request journal, resets, accounts, and this list. */
function registerServerPaths(paths, { state, faults, journal, freshState, resetSocial }) {
  const ok = ({ send }) => send(200, { Success: true });
  paths.add('/__dev/', { method: 'GET', about: 'this list: every admin path with its parameters' },
    ({ send }) => send(200, { Success: true, Data: paths.list() }));
  paths.add('/__dev/fault', {
    about: 'the next replies to a path misbehave (see the fault kinds)',
    params: { path: 'a game path, or socket:NAME:connect / socket:NAME:EVENT', kind: 'the fault kind', '[count]': 'how many replies (1)', '[ms]': 'delay for slow, megabytes for huge (3000)', '[match]': 'only requests whose URL holds this', '[message]': 'the text of a refusal' },
  }, ({ q, send }) => {
    try { faults.add(q.path, q.kind, Number(q.count) || 1, Number(q.ms) || 3000, q.match || '', q.message || ''); } catch (e) { send(400, { Success: false, Message: e.message }); return; }
    ok({ send });
  });
  paths.add('/__dev/faults/clear', { about: 'drops every scripted fault and lets held requests go' }, (c) => { faults.clear(); ok(c); });
  paths.add('/__dev/faults/release', { about: 'lets every request held by a hold fault go on to its answer' }, (c) => { faults.release(); ok(c); });
  paths.add('/__dev/requests', { method: 'GET', about: 'the last 500 requests the game server received: { method, url }' },
    ({ send }) => send(200, { Success: true, Data: journal }));
  paths.add('/__dev/requests/clear', { about: 'empties the request journal' }, (c) => { journal.length = 0; ok(c); });
  paths.add('/__dev/reset', { about: 'the game state, faults and social identity as at start' }, (c) => {
    Object.assign(state, freshState()); state.tokens.clear(); faults.clear(); resetSocial(); ok(c);
  });
  paths.add('/__dev/expire-tokens', { about: 'every access token expires now' }, (c) => { state.expireAllTokens(); ok(c); });
  paths.add('/__dev/recovery-code', { method: 'GET', about: 'the password recovery code last sent to an account', params: { username: 'the account' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    send(acc ? 200 : 404, { Success: !!acc, Data: acc ? state.recoveryCodes.get(acc.AccountId) ?? null : null });
  });
  paths.add('/__dev/account', { method: 'GET', about: 'an account\'s record, balances and inventory', params: { username: 'the account' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false }); return; }
    send(200, { Success: true, Data: { ...state.userRecord(acc, ''), Inventory: state.inventoryLines(acc.AccountId) } });
  });
  // Answers with what arrived: method, raw URL, headers and body; lets tests see the wire form of a request.
  paths.add('/__dev/echo', { method: 'GET', ownBody: true, about: 'answers with the request as it arrived: method, URL, headers, body' }, ({ req, res, url, send }) =>
    readBody(req).then((body) => send(200, {
      Success: true, Message: 'echo', Data: { method: req.method, url: req.url, path: url.pathname, headers: req.headers, body },
    })).catch(() => res.destroy()));
}

async function main() {
  let config;
  try { config = parseArgs(process.argv.slice(2), process.env); } catch (e) { console.error(e.message); process.exit(2); }
  const log = config.quiet ? () => {} : (line) => process.stderr.write(`[devserver] ${line}\n`);
  const adminPaths = new AdminPaths();
  const freshState = () => new State({ tokenTtlSeconds: config.tokenTtlSeconds, sessionsFile: config.sessionsFile, matchCycle: config.matchCycle });
  const state = freshState();
  const faults = new Faults();
  const journal = [];   // the last requests the game server received, for tests: { method, url }
  registerServerPaths(adminPaths, { state, faults, journal, freshState, resetSocial: () => social.reset() });
  const api = createApi(state, faults, log, adminPaths);
  const social = createSocial(log, adminPaths);

  const admin = async (req, res, url) => {
    const q = parseQuery(url.search);
    const entry = adminPaths.find('api', url.pathname);
    const body = entry && entry.ownBody ? undefined : await readBody(req).catch(() => '');
    if (!(await adminPaths.run('api', url.pathname, { q, req, res, url, body }))) sendJson(res, 404, { Success: false, Message: 'unknown admin path' });
  };

  const apiServer = http.createServer((req, res) => {
    const url = new URL(req.url, 'http://127.0.0.1');
    if (!url.pathname.startsWith('/__dev/')) {
      journal.push({ method: req.method, url: req.url });
      if (journal.length > 500) journal.shift();
    }
    if (url.pathname.startsWith('/__social/')) { social.provider(req, res, url).catch(() => res.destroy()); return; }
    if (social.gate(req, res, url)) return;
    const work = url.pathname.startsWith('/__dev/') ? admin(req, res, url) : api.handle(req, res);
    work.catch((e) => { log(`request failed: ${e.stack || e}`); if (!res.headersSent) sendJson(res, 500, { Success: false }); else res.destroy(); });
  });
  const filesServer = http.createServer(createContentServer(faults, createFileServer(faults), adminPaths));
  // The last requests the farm server received, for tests of the farm client's request forms: { method, url }.
  const farmJournal = [];
  adminPaths.add('/__dev/farm-requests', {
    method: 'GET', about: 'the last 500 requests the farm server received: { method, url }',
    params: { '[clear]': '1: empty the list after answering' },
  }, ({ q, send }) => { send(200, { Success: true, Data: farmJournal.slice() }); if (q.clear === '1') farmJournal.length = 0; });
  const farmHandler = createFarmServer(state, faults, log, adminPaths);
  const farmServer = http.createServer((req, res) => {
    farmJournal.push({ method: req.method, url: req.url });
    if (farmJournal.length > 500) farmJournal.shift();
    return farmHandler(req, res);
  });

  try {
    const taken = {
      api: await listen(apiServer, config.ports.api),
      farm: await listen(farmServer, config.ports.farm),
      files: await listen(filesServer, config.ports.files),
    };
    const sockets = await startSockets(config.ports, log, { state, faults, pingInterval: config.pingInterval, pingTimeout: config.pingTimeout });
    for (const [name, s] of Object.entries(sockets)) taken[name] = s.port;
    process.stdout.write(JSON.stringify(taken) + '\n');
    // The match cycle's clock: phases, new matches and simulated bettors (a reset swaps the cycle, not this timer).
    const cycleTimer = setInterval(() => {
      try { state.cycle.tick(1); } catch (e) { log(`match cycle failed: ${e.stack || e}`); }
    }, 1000);
    const stop = () => {
      clearInterval(cycleTimer);
      for (const s of [apiServer, farmServer, filesServer]) s.close();
      for (const s of Object.values(sockets)) { s.io.close(); s.server.close(); }
      setTimeout(() => process.exit(0), 200).unref();
    };
    process.on('SIGTERM', stop);
    process.on('SIGINT', stop);
    if (config.exitWithStdin) {
      // A test run that goes away closes our stdin; end with it rather than linger.
      process.stdin.on('end', stop);
      process.stdin.resume();
    }
  } catch (e) {
    console.error(`devserver could not listen: ${e.message}`);
    process.exit(1);
  }
}

main();
