'use strict';
// The live match cycle. Every match moves through its phases on the server clock:
//   scheduled  created, not listed yet, betting not open
//   open       listed; joins and bets taken until the fight time (StartTime + Duration minutes)
//   fighting   betting closed, the fight runs for `fightSeconds`; the winner is decided when it starts
//   finished   settled: payouts follow from the pools, the house cut and the event's bet setting
// Events whose betting has begun keep `openAhead` matches open; a new one is created whenever one starts fighting,
// so matches keep coming. Simulated bettors stake on both sides of open matches at random moments
// (`bettorsPerMinute` per live event; 0 switches them off, as the tests do).
//
// The odds follow the client's formula in single precision, and the payout of a side is its stake times those odds
// (truncated), so what a player sees on the card is what the claim pays.
const crypto = require('crypto');

const PHASES = ['scheduled', 'open', 'fighting', 'finished'];
const WINNERS = new Set(['meron', 'wala', 'draw']);
const f = Math.fround;

/** The server decides every outcome; a match's winner follows from its id so runs are repeatable. */
function decideWinner(matchId) {
  const b = crypto.createHash('sha256').update(matchId).digest()[0];
  if (b % 10 === 0) return 'draw';
  return b % 2 === 1 ? 'meron' : 'wala';
}

const SECONDS_PER_CLASH = 9;

/** Two decimals, halves to the even neighbour, as the client rounds its odds. */
function round2(q) {
  const x = q * 100;
  let r = Math.round(x);
  if (Math.abs(x - Math.trunc(x)) === 0.5) r = 2 * Math.round(x / 2);
  return f(r / 100);
}

/**
 * The odds of both sides from all players' totals and an event's bet setting, in single precision as the client
 * computes them; null for a side whose quotient has no finite value (nobody could be paid on it).
 */
function ratios(setting, meronTotal, walaTotal) {
  if (meronTotal + walaTotal <= 0) return { meron: null, wala: null };
  const m = f(setting.Multiplier ?? 0), im = f(setting.InvisibleMeron ?? 0), iw = f(setting.InvisibleWala ?? 0);
  const h = f(setting.HouseCut ?? 0), M = setting.EventMax;
  const mM = f(m * M);
  let pool = f(f(im + f(mM + meronTotal)) + f(iw + f(mM + walaTotal)));
  pool = f(pool - f(h * pool));
  const P = setting.Multiplier !== undefined && setting.Multiplier !== null && setting.Multiplier < 1 ? 0 : M;
  const side = (t) => {
    const d = f(P + t);
    if (d === 0) return null;
    const q = f(pool / d);
    return Number.isFinite(q) ? round2(q) : null;
  };
  return { meron: side(meronTotal), wala: side(walaTotal) };
}

class MatchCycle {
  constructor(state, options = {}) {
    this.state = state;
    const s = state.settings.matchCycle || {};
    this.openAhead = options.openAhead ?? s.openAhead ?? 4;
    this.fightSeconds = options.fightSeconds ?? s.fightSeconds ?? 60;
    // Events paced faster than their fights would run back to back: their fights last at most half the spacing.
    this.pacedFightSeconds = new Map();
    this.bettorsPerMinute = options.bettorsPerMinute ?? s.bettorsPerMinute ?? 0;
    this.random = options.random ?? Math.random;
    this.simulated = 0;
  }

  // ---------------------------------------------------------------- match records

  /** A match of the fixtures or the cycle; times in ms on the server clock. */
  create(ev, { number, startMs, duration, openMs }) {
    const ids = [...this.state.roosters.keys()];
    const i = number - 1;
    const m = {
      id: `${ev.Id}-m${number}`, eventId: ev.Id, number,
      meron: ids[(2 * i) % ids.length], wala: ids[(2 * i + 1) % ids.length],
      startMs, duration, openMs: openMs ?? startMs, endMs: null, winner: null, settlement: null,
    };
    this.state.matches.set(m.id, m);
    return m;
  }

  fightMs(m) { return m.startMs + m.duration * 60000; }
  endMs(m) { return m.endMs ?? this.fightMs(m) + this.fightSecondsOf(m) * 1000; }
  /** How long a match's fight runs on the server. */
  fightSecondsOf(m) { return this.pacedFightSeconds.get(m.eventId) ?? this.fightSeconds; }
  /** How many clashes a paced fight may hold: the client plays a clash in about nine seconds, so a fight of the paced
   *  length ends before the next match's betting does. Unpaced fights keep their full length. */
  clashCapOf(m) {
    const paced = this.pacedFightSeconds.get(m.eventId);
    return paced === undefined ? Infinity : Math.floor(paced / SECONDS_PER_CLASH);
  }

  phaseOf(m) {
    const now = this.state.now();
    if (now < m.openMs) return 'scheduled';
    if (now < this.fightMs(m)) return 'open';
    if (now < this.endMs(m)) return 'fighting';
    return 'finished';
  }

  winnerOf(m) {
    if (!m.winner) m.winner = decideWinner(m.id);
    return m.winner;
  }

  /** id, event, phase, winner (once the fight has begun; "draw" included) and both roosters of a match, or null. */
  lookup(matchId) {
    const m = this.state.matches.get(matchId);
    if (!m) return null;
    const phase = this.phaseOf(m);
    const fought = phase === 'fighting' || phase === 'finished';
    return { id: m.id, eventId: m.eventId, phase, winner: fought ? this.winnerOf(m) : '', meron: m.meron, wala: m.wala, number: m.number };
  }

  eventMatches(eventId) {
    return [...this.state.matches.values()].filter((m) => m.eventId === eventId).sort((a, b) => a.number - b.number);
  }

  /** What clients are shown: everything but the matches still scheduled. */
  listed(eventId) { return this.eventMatches(eventId).filter((m) => this.phaseOf(m) !== 'scheduled'); }

  // ---------------------------------------------------------------- stakes, odds and payouts

  betSetting(ev) {
    // A quick-fight template without a setting of its own is priced as the client's quick-fight screen prices it:
    // the pools alone less a 6.4 % cut, no maximum in the pool, so the odds it shows are what a claim pays.
    if (ev && !ev.BetSetting && this.state.quickFights.includes(ev)) {
      return { EventId: ev.Id, EventMax: 0, Multiplier: 1, InvisibleMeron: 0, InvisibleWala: 0, HouseCut: 0.064 };
    }
    const s = (ev && ev.BetSetting) || {};
    return {
      EventId: ev ? ev.Id : '', EventMax: ev ? ev.MaxBetAmount : 0,
      Multiplier: s.Multiplier ?? 0.1, InvisibleMeron: s.InvisibleMeron ?? 0, InvisibleWala: s.InvisibleWala ?? 0,
      HouseCut: s.HouseCut ?? this.state.settings.houseCut,
    };
  }

  totals(matchId) {
    let meron = 0, wala = 0;
    for (const [key, bet] of this.state.bets) {
      if (key.endsWith(`|${matchId}`)) { meron += bet.MeronBet; wala += bet.WalaBet; }
    }
    return { meron, wala };
  }

  odds(m) {
    const t = this.totals(m.id);
    return ratios(this.betSetting(this.state.findEvent(m.eventId)), t.meron, t.wala);
  }

  /** The odds a finished match pays, fixed from its final pools the first time they are asked for. */
  settle(m) {
    if (this.phaseOf(m) !== 'finished') return null;
    if (!m.settlement) m.settlement = { winner: this.winnerOf(m), odds: this.odds(m) };
    return m.settlement;
  }

  /** A player's result on each side of a settled match; null while the match is not settled. */
  payout(m, bet) {
    const s = this.settle(m);
    if (!s) return null;
    if (!bet) return { meron: 0, wala: 0 };
    if (s.winner === 'draw') return { meron: bet.MeronBet, wala: bet.WalaBet };
    const pay = (stake, ratio) => (stake > 0 && ratio !== null ? Math.trunc(f(ratio * stake)) : 0);
    return {
      meron: s.winner === 'meron' ? pay(bet.MeronBet, s.odds.meron) : 0,
      wala: s.winner === 'wala' ? pay(bet.WalaBet, s.odds.wala) : 0,
    };
  }

  /** The stakes of one match after a join or a bet: the named account's and everyone's, the odds and the balance. */
  update(m, acc) {
    const own = this.state.bets.get(`${acc.AccountId}|${m.id}`) || { MeronBet: 0, WalaBet: 0 };
    const all = this.totals(m.id);
    const o = this.odds(m);
    return {
      EventMatchID: m.id,
      totals: [{ rooster: '1', total: own.MeronBet }, { rooster: '2', total: own.WalaBet }],
      matchTotals: [{ rooster: '1', total: all.meron }, { rooster: '2', total: all.wala }],
      payout: { r1: o.meron ?? 0, r2: o.wala ?? 0 },
      AccountID: acc.AccountId,
      Coins: String(acc.CoinAmount ?? 0),
    };
  }

  // ---------------------------------------------------------------- the clock's work

  /** Keeps every live event supplied with open matches and lets the simulated bettors play; runs once a second. */
  tick(seconds = 1) {
    const now = this.state.now();
    for (const ev of this.state.events) {
      // An event that has ended gets no new matches; the ones it had stay for their results and claims.
      if (ev.matchStartMs > now || this.ended(ev)) continue;
      this.supply(ev);
      if (this.bettorsPerMinute > 0 && this.random() < Math.min(1, (this.bettorsPerMinute * seconds) / 60)) {
        const open = this.eventMatches(ev.Id).filter((m) => this.phaseOf(m) === 'open');
        if (open.length > 0) this.simulateBet(open[Math.floor(this.random() * open.length)]);
      }
    }
  }

  ended(ev) { return ev.endMs !== undefined && ev.endMs <= this.state.now(); }

  supply(ev) {
    const matches = this.eventMatches(ev.Id);
    const waiting = matches.filter((m) => this.phaseOf(m) === 'scheduled');
    let open = matches.filter((m) => this.phaseOf(m) === 'open').length;
    // A scheduled match opens when an open one went to its fight; a new scheduled one takes its place.
    for (const m of waiting) {
      if (open >= this.openAhead) break;
      m.openMs = Math.min(m.openMs, this.state.now());
      open++;
    }
    while (open < this.openAhead) { this.addMatch(ev, true); open++; }
    if (this.eventMatches(ev.Id).every((m) => this.phaseOf(m) !== 'scheduled')) this.addMatch(ev, false);
  }

  /** A new match of an event, its fight one match length after the last fight; open at once or scheduled. */
  addMatch(ev, open) {
    const now = this.state.now();
    const matches = this.eventMatches(ev.Id);
    const spacing = Math.max(1, ev.MatchDuration || 10) * 60000;
    const lastFight = matches.reduce((t, m) => Math.max(t, this.fightMs(m)), 0);
    const startMs = Math.floor(now / 1000) * 1000;
    const duration = Math.max(1, Math.round((Math.max(lastFight, now) + spacing - startMs) / 60000));
    const number = matches.reduce((n, m) => Math.max(n, m.number), 0) + 1;
    return this.create(ev, { number, startMs, duration, openMs: open ? startMs : Number.MAX_SAFE_INTEGER });
  }

  /**
   * The matches a quick-fight entry generates: each entered rooster (meron) against an opponent (wala), open at once and
   * fought one match length from now, numbered after the template's last match. They live in this cycle like any other.
   */
  addQuickFightMatches(tpl, pairs) {
    const now = Math.floor(this.state.now() / 1000) * 1000;
    const duration = Math.max(1, tpl.MatchDuration || 5);
    let number = this.eventMatches(tpl.Id).reduce((n, m) => Math.max(n, m.number), 0);
    return pairs.map(([meron, wala], i) => {
      const m = this.create(tpl, { number: ++number, startMs: now + i * duration * 60000, duration, openMs: now });
      m.meron = meron;
      m.wala = wala;
      return m;
    });
  }

  /** A simulated bettor stakes on one side of an open match; every joined client hears the new totals. */
  simulateBet(m, meron, wala) {
    const ev = this.state.findEvent(m.eventId);
    const min = ev ? ev.MinBetAmount : 10, max = ev ? ev.MaxBetAmount : 1000;
    if (meron === undefined && wala === undefined) {
      const amount = Math.max(min, Math.round((min + this.random() * (max - min) * 0.2) / min) * min);
      if (this.random() < 0.5) meron = amount; else wala = amount;
    }
    const acc = { AccountId: `sim-${++this.simulated}`, CoinAmount: 0 };
    this.state.bets.set(`${acc.AccountId}|${m.id}`, { MeronBet: meron || 0, WalaBet: wala || 0, claimed: false });
    for (const listener of totalsListeners) listener(m, this.update(m, acc));
  }

  /** Moves a match on to a phase; a fight started by it began `agoSeconds` before now (its end follows from that). */
  advance(m, to, agoSeconds = 0) {
    const target = to ? PHASES.indexOf(to) : PHASES.indexOf(this.phaseOf(m)) + 1;
    const now = this.state.now() - agoSeconds * 1000;
    while (PHASES.indexOf(this.phaseOf(m)) < Math.min(target, PHASES.length - 1)) {
      switch (this.phaseOf(m)) {
        case 'scheduled': m.openMs = now; break;
        case 'open':
          m.startMs = now - m.duration * 60000;
          m.openMs = Math.min(m.openMs, m.startMs);
          m.endMs = now + this.fightSecondsOf(m) * 1000;
          break;
        case 'fighting': m.endMs = now; break;
        default: return;
      }
    }
  }
}

/**
 * The match cycle's admin paths (tests never wait on the clock). Each asks the state for its cycle when it runs,
 * because a reset swaps the cycle.
 */
function registerMatchPaths(adminPaths, state) {
  const eventPath = (path, about, params, run) => adminPaths.add(path, { about, params: { eventId: 'the event', ...params } },
    ({ q, send }) => run(state.cycle, q, send));
  // A path about one match answers "no such match" for an unknown matchId before anything else.
  const matchPath = (path, about, params, run, method = 'POST') => adminPaths.add(path, { method, about, params: { matchId: 'the match', ...params } },
    ({ q, send }) => {
      const m = state.cycle.state.matches.get(q.matchId);
      if (!m) { send(404, { Success: false, Message: 'no such match' }); return; }
      run(state.cycle, m, q, send);
    });

  eventPath('/__dev/match-pace', 'the event\'s open and scheduled matches fight that many minutes apart from now, and new ones follow at that pace (fights then last at most half the spacing)',
    { minutes: 'minutes between fights' }, (c, q, send) => {
      const ev = c.state.findEvent(q.eventId);
      const minutes = Number(q.minutes);
      if (!ev || !Number.isInteger(minutes) || minutes <= 0) { send(400, { Success: false, Message: 'eventId and whole minutes are needed' }); return; }
      ev.MatchDuration = minutes;
      // A real schedule leaves time between fights to bet on the next one.
      c.pacedFightSeconds.set(ev.Id, Math.min(c.fightSeconds, minutes * 30));
      const now = Math.floor(c.state.now() / 1000) * 1000;
      const waiting = c.eventMatches(ev.Id).filter((m) => ['open', 'scheduled'].includes(c.phaseOf(m)));
      waiting.forEach((m, i) => {
        const open = c.phaseOf(m) === 'open';
        m.startMs = now;
        m.duration = minutes * (i + 1);
        if (open) m.openMs = Math.min(m.openMs, now);
      });
      send(200, { Success: true, Data: waiting.map((m) => ({ id: m.id, fightMs: c.fightMs(m) })) });
    });
  eventPath('/__dev/match-event-max', 'the event\'s maximum bet changes under the clients that loaded it', { max: 'the new maximum' }, (c, q, send) => {
    const ev = c.state.findEvent(q.eventId);
    const max = Number(q.max);
    if (!ev || !Number.isInteger(max) || max <= 0) { send(400, { Success: false, Message: 'eventId and a whole max are needed' }); return; }
    ev.MaxBetAmount = max;
    send(200, { Success: true, Data: c.betSetting(ev) });
  });
  eventPath('/__dev/matches/new', 'open matches of the event now, after its last (count of them: a big event for the fight browser\'s long lists)',
    { '[count]': 'how many, 1 to 5000 (default 1)' }, (c, q, send) => {
      const ev = c.state.findEvent(q.eventId);
      if (!ev) { send(404, { Success: false, Message: 'no such event' }); return; }
      const count = q.count === undefined ? 1 : Number(q.count);
      if (!Number.isInteger(count) || count < 1 || count > 5000) { send(400, { Success: false, Message: 'count is a whole number from 1 to 5000' }); return; }
      const made = Array.from({ length: count }, () => c.addMatch(ev, true).id);
      if (q.count !== undefined) {
        // The event says how many matches it holds through its entries (two a match): a big event says so.
        const last = c.state.matches.get(made[count - 1]).number;
        ev.EntryCount = String(Math.max(Number(ev.EntryCount) || 0, 2 * last));
      }
      if (count === 1) { send(200, { Success: true, Data: c.lookup(made[0]) }); return; }
      send(200, { Success: true, Data: { count, first: c.lookup(made[0]), last: c.lookup(made[count - 1]) } });
    });

  matchPath('/__dev/match', 'the match\'s phase, winner, totals and odds', {},
    (c, m, q, send) => send(200, { Success: true, Data: { ...c.lookup(m.id), totals: c.totals(m.id), odds: c.odds(m) } }), 'GET');
  matchPath('/__dev/match/advance', 'the match moves on to its next phase, or to that one, at once',
    { '[to]': PHASES.join(' | '), '[ago]': 'a fight it starts began that many seconds ago' }, (c, m, q, send) => {
      if (q.to && !PHASES.includes(q.to)) { send(400, { Success: false, Message: `phase is one of ${PHASES.join(', ')}` }); return; }
      if (q.ago !== undefined && !(Number(q.ago) >= 0 && Number(q.ago) < c.fightSecondsOf(m))) {
        send(400, { Success: false, Message: `ago is seconds from 0 to below ${c.fightSecondsOf(m)}` }); return;
      }
      c.advance(m, q.to, Number(q.ago || 0));
      send(200, { Success: true, Data: c.lookup(m.id) });
    });
  matchPath('/__dev/match/winner', 'the match\'s winner, before it is settled', { winner: 'meron | wala | draw' }, (c, m, q, send) => {
    if (!WINNERS.has(q.winner)) { send(400, { Success: false, Message: 'winner is meron, wala or draw' }); return; }
    if (m.settlement) { send(409, { Success: false, Message: 'the match is settled' }); return; }
    m.winner = q.winner;
    send(200, { Success: true, Data: c.lookup(m.id) });
  });
  matchPath('/__dev/match/start-in', 'an open match\'s betting closes and fight starts that many seconds from now (its length stays)', { seconds: 'seconds from now' }, (c, m, q, send) => {
    const seconds = Number(q.seconds);
    if (c.phaseOf(m) !== 'open' || !Number.isFinite(seconds) || seconds <= 0) {
      send(400, { Success: false, Message: 'an open match and seconds above 0' }); return;
    }
    m.startMs = c.state.now() + seconds * 1000 - m.duration * 60000;
    m.openMs = Math.min(m.openMs, m.startMs);
    send(200, { Success: true, Data: c.lookup(m.id) });
  });
  // Every client leaves the match's room, the way a server restart of the room would leave them.
  matchPath('/__dev/match/kick', 'every client leaves the match\'s room', {}, (c, m, q, send) => {
    for (const listener of kickListeners) listener(m);
    send(200, { Success: true });
  });
  matchPath('/__dev/match/bettor', 'a simulated stake on an open match now', { '[meron]': 'stake on meron', '[wala]': 'stake on wala' }, (c, m, q, send) => {
    if (c.phaseOf(m) !== 'open') { send(409, { Success: false, Message: 'betting is not open' }); return; }
    const meron = Number(q.meron || 0), wala = Number(q.wala || 0);
    if (!Number.isInteger(meron) || !Number.isInteger(wala) || meron < 0 || wala < 0 || meron + wala === 0) {
      send(400, { Success: false, Message: 'meron and wala are whole amounts, not both 0' }); return;
    }
    c.simulateBet(m, meron, wala);
    send(200, { Success: true, Data: c.totals(m.id) });
  });
  // The two failures a real server reports while its payout service is down or its computation failed.
  matchPath('/__dev/match/payout-error', 'every claim of the match fails on the server\'s side until cleared', { '[kind]': 'connection | computing (none clears)' }, (c, m, q, send) => {
    const texts = { connection: 'Connection Error', computing: 'Something went wrong computing payout.' };
    if (q.kind && !texts[q.kind]) { send(400, { Success: false, Message: 'kind is connection or computing (none clears)' }); return; }
    m.payoutError = q.kind ? texts[q.kind] : null;
    send(200, { Success: true, Data: { payoutError: m.payoutError } });
  });
}

// The betting server listens here for totals it did not cause itself (simulated bettors); one list for every state,
// because a reset replaces the cycle but not the socket server.
const totalsListeners = [];
function onTotals(listener) { totalsListeners.push(listener); }
const kickListeners = [];
function onKick(listener) { kickListeners.push(listener); }

/** One match of the running state: id, eventId, phase, winner ("meron", "wala", "draw"; "" before the fight), roosters. */
function lookupMatch(state, matchId) { return state.cycle.lookup(matchId); }

module.exports = { MatchCycle, registerMatchPaths, PHASES, decideWinner, ratios, round2, onTotals, onKick, lookupMatch };
