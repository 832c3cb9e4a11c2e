'use strict';
// In-memory game state built from the JSON fixtures in ../data. Every start (and /__dev/reset) begins afresh, except
// the sign-in sessions when a sessions file is given (--sessions).
const fs = require('fs');
const path = require('path');
const crypto = require('crypto');
const { MatchCycle, decideWinner } = require('./matches');

const DATA = path.join(__dirname, '..', 'data');
const read = (name) => JSON.parse(fs.readFileSync(path.join(DATA, name), 'utf8'));

/**
 * The sign-in sessions (token -> { accountId, expires }). With a file they are kept there as well, so a server
 * started again on the same file still knows who is signed in, as a real server's database does across a restart.
 */
class Sessions extends Map {
  constructor(file) {
    super();
    this.file = file || null;
    if (this.file && fs.existsSync(this.file)) {
      try { for (const [k, v] of Object.entries(JSON.parse(fs.readFileSync(this.file, 'utf8')))) super.set(k, v); } catch { /* a damaged file starts empty */ }
    }
  }
  set(key, value) { super.set(key, value); this.save(); return this; }
  delete(key) { const had = super.delete(key); this.save(); return had; }
  clear() { super.clear(); this.save(); }
  save() {
    if (!this.file) return;
    const tmp = `${this.file}.tmp`;
    fs.writeFileSync(tmp, JSON.stringify(Object.fromEntries(this)));
    fs.renameSync(tmp, this.file);
  }
}

function pad(n) { return String(n).padStart(2, '0'); }
/** "yyyy-MM-dd HH:mm:ss" in UTC, the servers' date text. */
function dateText(ms) {
  const d = new Date(ms);
  return `${d.getUTCFullYear()}-${pad(d.getUTCMonth() + 1)}-${pad(d.getUTCDate())} ${pad(d.getUTCHours())}:${pad(d.getUTCMinutes())}:${pad(d.getUTCSeconds())}`;
}

function hashPassword(password, salt) {
  return crypto.scryptSync(String(password), salt, 32).toString('hex');
}

function checkPassword(account, password) {
  const expected = Buffer.from(account.hash, 'hex');
  const actual = Buffer.from(hashPassword(password, account.salt), 'hex');
  return expected.length === actual.length && crypto.timingSafeEqual(expected, actual);
}

class State {
  constructor(options = {}) {
    this.tokenTtlMs = (options.tokenTtlSeconds ?? 3600) * 1000;
    this.now = options.now ?? (() => Date.now());
    this.startedAt = this.now();
    this.settings = read('settings.json');
    this.announcement = null;   // a test's own announcement text, over the fixture's
    this.clockSkewMs = 0;              // how far the server's clock runs ahead of the machine's (tests)
    this.accounts = new Map();
    for (const a of read('accounts.json')) this.accounts.set(a.AccountId, { ...a });
    this.tokens = new Sessions(options.sessionsFile);   // token -> { accountId, expires }
    this.recoveryCodes = new Map();     // accountId -> code
    this.chatHistory = new Map();       // chat room (event id, '' for the general room) -> lines
    this.roosters = new Map(read('roosters.json').map((r) => [r.Id, r]));
    this.playerRoosters = new Map(Object.entries(read('player-roosters.json')));
    this.items = new Map(read('items.json').map((i) => [i.Code, i]));
    this.inventory = new Map();
    for (const [acc, lines] of Object.entries(read('inventory.json'))) {
      this.inventory.set(acc, new Map(lines.map((l) => [l.Code, l.Qty])));
    }
    this.events = read('events.json').map((e) => this.placeEvent(e));
    this.quickFights = read('quickfights.json').map((e) => this.placeEvent(e));
    this.matches = new Map();
    this.cycle = new MatchCycle(this, options.matchCycle);
    for (const ev of [...this.events, ...this.quickFights]) this.generateMatches(ev);
    this.bets = new Map();              // `${acc}|${match}` -> { MeronBet, WalaBet, claimed }
    for (const b of read('bets.json')) this.bets.set(`${b.AccountId}|${b.MatchId}`, { MeronBet: b.MeronBet, WalaBet: b.WalaBet, claimed: false });
    for (const ev of this.events) if (ev.matchStartMs <= this.now() && !this.cycle.ended(ev)) this.cycle.supply(ev);
    this.joinedMatches = new Set();
    this.joinedEvents = new Set();
    this.derbyEntries = new Map();      // `${acc}|${event}` -> [rooster ids]
    // Farm teepees per account: { Id, RoosterId, IsDead, TotalHungerTime }.
    this.teepees = new Map(Object.entries(read('teepees.json')).map(([acc, list]) => [acc, list.map((t) => ({ ...t }))]));
    // The farm: each account's farm is made on its first farm request (lib/farm/model.js); the farm clock runs
    // `farmClockMs` ahead of the machine's; the farm's own items join the item list.
    this.farms = new Map();
    this.farmClockMs = 0;
    this.farmSeed = 1;
    for (const i of read('farm.json').items) if (!this.items.has(i.Code)) this.items.set(i.Code, { ...i });
    this.quickFightEntries = [];
    this.hiddenTracker = new Set();
    this.watched = [];
    this.shop = read('shop.json');
    this.purchases = new Map();         // `${acc}|${product}` -> qty bought
    this.shopCounts = new Map();        // `${acc}|${entry}` -> { period, count } (lib/shop.js)
    this.shopAheadMs = 0;               // the shop's reset periods read this far ahead of the clock
    this.inbox = new Map();
    for (const [acc, msgs] of Object.entries(read('inbox.json'))) {
      this.inbox.set(acc, msgs.map((m) => ({
        ...m,
        CreatedDate: dateText(this.startedAt + m.CreatedOffsetMin * 60000),
        ExpirationDate: dateText(this.startedAt + m.ExpiresOffsetMin * 60000),
      })));
    }
    this.calendars = read('calendars.json');
    this.calendarClaims = new Map();    // `${acc}|${calendar}` -> day text of the last claim
    this.leaderboards = read('leaderboards.json');
    this.leaderboardClaims = new Set();
    this.roosterBreeders = new Map();   // rooster id -> the breeder's name its match records show
    this.eventRewardClaims = new Set();
  }

  placeEvent(e) {
    const at = (min) => (min === undefined ? undefined : dateText(this.startedAt + min * 60000));
    const out = { ...e };
    out.StartDate = at(e.StartOffsetMin);
    out.MatchStartDate = at(e.MatchStartOffsetMin);
    if (e.EntryStartOffsetMin !== undefined) out.EntryStartDate = at(e.EntryStartOffsetMin);
    if (e.EntryEndOffsetMin !== undefined) out.EntryEndDate = at(e.EntryEndOffsetMin);
    out.matchStartMs = this.startedAt + e.MatchStartOffsetMin * 60000;
    if (e.EndOffsetMin !== undefined) out.endMs = this.startedAt + e.EndOffsetMin * 60000;
    for (const k of ['StartOffsetMin', 'MatchStartOffsetMin', 'EntryStartOffsetMin', 'EntryEndOffsetMin', 'EndOffsetMin']) delete out[k];
    return out;
  }

  /** The fixture's matches of an event, open from the start until their fights; the match cycle adds the rest. */
  generateMatches(ev) {
    const count = Math.max(1, Math.floor(Number(ev.EntryCount || 2) / 2));
    for (let i = 0; i < count; i++) {
      this.cycle.create(ev, {
        number: i + 1, startMs: ev.matchStartMs + i * ev.MatchDuration * 60000, duration: ev.MatchDuration,
        openMs: this.startedAt,
      });
    }
  }

  // ---------------------------------------------------------------- accounts and tokens

  issueToken(accountId) {
    const token = crypto.randomBytes(24).toString('hex');
    this.tokens.set(token, { accountId, expires: this.now() + this.tokenTtlMs });
    return token;
  }

  /** { account } for a live token, { expired: true } for a known but expired one, {} for none. */
  lookupToken(token) {
    const t = token ? this.tokens.get(token) : undefined;
    if (!t) return {};
    if (t.expires <= this.now()) return { expired: true, accountId: t.accountId };
    return { account: this.accounts.get(t.accountId) };
  }

  expireAllTokens() { for (const t of this.tokens.values()) t.expires = 0; this.tokens.save(); }

  findAccount(nameOrEmail) {
    const key = String(nameOrEmail || '').toLowerCase();
    for (const a of this.accounts.values()) {
      if (a.username.toLowerCase() === key || (a.email && a.email.toLowerCase() === key)) return a;
    }
    return undefined;
  }

  createAccount({ username, email, password, birthday, fbid }) {
    const n = this.accounts.size + 1001;
    const salt = crypto.randomBytes(16).toString('hex');
    const account = {
      AccountId: `acc-${n}`, PlayerId: `ply-${n}`, username, email: email || '', fbid: fbid || '',
      salt, hash: hashPassword(password || crypto.randomBytes(16).toString('hex'), salt),
      Ign: '', Portrait: 'a_0001', CoinAmount: this.settings.startingCrowns, PlatinumCoin: 0,
      IsAdmin: false, IsVip: false, SignupBonusClaimDate: '', status: 'active', birthday: birthday || '',
    };
    this.accounts.set(account.AccountId, account);
    return account;
  }

  userRecord(account, token) {
    return {
      Token: token || '', AccountId: account.AccountId, Ign: account.Ign, SignupBonusClaimDate: account.SignupBonusClaimDate,
      PlayerId: account.PlayerId, CoinAmount: account.CoinAmount, PlatinumCoin: account.PlatinumCoin,
      Portrait: account.Portrait, IsAdmin: account.IsAdmin,
    };
  }

  // ---------------------------------------------------------------- inventory

  inv(accountId) {
    if (!this.inventory.has(accountId)) this.inventory.set(accountId, new Map());
    return this.inventory.get(accountId);
  }

  addItem(accountId, code, qty) {
    const item = this.items.get(code);
    const account = this.accounts.get(accountId);
    // Currency lines carry the amount itself as their quantity.
    if (code === 'GOLDEN_CROWNS') { account.CoinAmount += qty; return; }
    if (code === 'PLATINUM_CROWNS') { account.PlatinumCoin += qty; return; }
    // Crown items are credited straight to the balance, as the real server does.
    if (item && item.grants && (item.grants.golden || item.grants.platinum) && item.Category === 'Currency') {
      account.CoinAmount += (item.grants.golden || 0) * qty;
      account.PlatinumCoin += (item.grants.platinum || 0) * qty;
      return;
    }
    const inv = this.inv(accountId);
    inv.set(code, (inv.get(code) || 0) + qty);
  }

  inventoryLines(accountId) {
    return [...this.inv(accountId)].filter(([, q]) => q > 0).map(([code, qty]) => ({
      Code: code, CodeGroup: this.items.get(code)?.CodeGroup || '', Qty: qty,
    }));
  }

  roosterRecord(id) {
    const r = this.roosters.get(id);
    if (!r) return null;
    return {
      Id: r.Id, Breeder: this.roosterBreeders.get(id) || r.Breeder || '', Breed: r.Breed, BreederPortrait: '', IsVip: false,
      BaseA: r.BaseA, BaseS: r.BaseS, BaseT: r.BaseT, BaseI: r.BaseI, BaseG: r.BaseG,
      A: r.BaseA, S: r.BaseS, T: r.BaseT, I: r.BaseI, G: r.BaseG,
      Weight: r.Weight, Conditioning: r.Conditioning || '', Food: '', Grade: r.Grade, Potential: r.Potential, Genetic: r.Genetic,
      BuildingId: '', UpgradeCount: r.UpgradeCount || 0, HungerStack: 0, HungerStackDeduction: 0, EstimatedHungerTime: '', TotalHungerTime: 0,
    };
  }

  // ---------------------------------------------------------------- matches

  /**
   * Where a match is in its cycle: `finished` once betting has closed (the fight began), `settled` once the fight is
   * over and paid, the winner from the start of the fight on.
   */
  matchState(m) {
    const phase = this.cycle.phaseOf(m);
    const finished = phase === 'fighting' || phase === 'finished';
    return { phase, finished, settled: phase === 'finished', winner: finished ? this.cycle.winnerOf(m) : '' };
  }

  /** The player's result on each side of a settled match (0 and 0 before): the stake times the settled odds; a draw returns stakes. */
  payout(m, bet) {
    return this.cycle.payout(m, bet) || { meron: 0, wala: 0 };
  }

  matchRecord(m, accountId) {
    const { settled, winner } = this.matchState(m);
    const finished = settled;
    const bet = accountId ? this.bets.get(`${accountId}|${m.id}`) : undefined;
    const pay = this.payout(m, bet);
    const all = this.cycle.totals(m.id);
    return {
      EventId: m.eventId, MatchNo: m.number, MatchName: `Match ${m.number}`, StartTime: dateText(m.startMs), Duration: m.duration,
      MatchWinner: settled ? winner : '', CreatedAt: dateText(this.startedAt), UpdatedAt: dateText(this.now()),
      Meron: this.roosterRecord(m.meron), Wala: this.roosterRecord(m.wala), IsPlayerRewardDouble: false,
      MatchId: m.id, first_rooster_id: m.meron, second_rooster_id: m.wala,
      MeronBet: bet ? bet.MeronBet : null, WalaBet: bet ? bet.WalaBet : null,
      MeronResult: bet && finished ? pay.meron : null, WalaResult: bet && finished ? pay.wala : null,
      CanClaim: !!bet && finished && !bet.claimed && pay.meron + pay.wala > 0, IsClaimed: !!bet && bet.claimed,
      MeronTotal: all.meron, WalaTotal: all.wala,
      isFinished: this.matchState(m).finished,
    };
  }

  eventRecord(ev, accountId) {
    const { matchStartMs, endMs, ...rest } = ev;
    return { ...rest, IsPlayerJoined: this.joinedEvents.has(`${accountId}|${ev.Id}`) };
  }

  findEvent(id) { return this.events.find((e) => e.Id === id) || this.quickFights.find((e) => e.Id === id); }
}

module.exports = { State, dateText, hashPassword, checkPassword, decideWinner };
