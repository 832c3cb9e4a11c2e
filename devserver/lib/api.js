'use strict';
// The REST game server: every path the client's catalogue uses, with the method, query keys and reply shapes it
// expects. Everything that decides an outcome (balances, fees, payouts, claims, limits) is checked here, never taken
// from the client.
const crypto = require('crypto');
const { sendJson, send, parseQuery, indexedList, readBody, applyFault } = require('./http');
const { dateText, checkPassword, hashPassword } = require('./state');
const { createEvents } = require('./events');
const { generateScript } = require('./matchscript');
const { registerMatchPaths } = require('./matches');
const farmModel = require('./farm/model');

/**
 * The extra fields are spread last, so a caller can override any default, as refuse does with
 * Success. Data has no default here, so a reply without it lacks the key altogether.
 */
const envelope = (extra = {}) => ({
  Success: true, Message: '', ErrorCode: 0, DateFrom: null, IsVip: false, Page: 0, Total: 0, PlayerRank: null, ...extra,
});
const ok = (Data, extra = {}) => ({ status: 200, body: envelope({ Data, ...extra }) });
const okPlain = (extra = {}) => ({ status: 200, body: envelope(extra) });
/**
 * A refused game rule still travels as HTTP 200: the client reads Success and ErrorCode, not the
 * status. Callers pass another status only where the transport should show it too, as notFound
 * does with 404. The extra argument can add Data, which login uses for the ban's date and note.
 */
const refuse = (Message, ErrorCode = 0, status = 200, extra = {}) => ({ status, body: envelope({ Success: false, Message, ErrorCode, ...extra }) });
const notFound = (what) => refuse(`${what} not found`, 404, 404);
/**
 * Wraps text that must reach the client without the envelope. handle recognises such a reply by
 * its raw property and sends it with the given content type.
 */
const raw = (text, type = 'text/plain; charset=utf-8') => ({ status: 200, raw: String(text), type });

/**
 * Fills one route table, partly here and partly through the install calls of other modules, and
 * returns the request handler that looks routes up in it. The handlers share the mutable state
 * object, and the keys of bets, joins and hidden tracker rows all have the form
 * "accountId|matchId", so a key from one collection can be used directly in another.
 */
function createApi(state, faults, log, adminPaths) {
  const routes = new Map();   // "METHOD path" -> { auth, handler }
  const events = createEvents(state, adminPaths);
  // The key joins method and path, so GET and DELETE on /v1/ongoing are separate routes.
  // Registering the same pair again replaces the earlier handler without an error, unlike
  // adminPaths.add, which throws.
  const route = (method, path, auth, handler) => routes.set(`${method} ${path}`, { auth, handler });
  require('./skins').install({ route, state, ok, refuse, adminPaths });
  const banners = require('./banners');
  banners.install({ route });

  // The day as the first ten characters of the date text, taken from state.now() alone. The
  // offsets added to the server-time reply do not move it.
  const today = () => dateText(state.now()).slice(0, 10);
  // Accepts a whole string of digits with an optional minus sign. "12abc" and a missing value both
  // give NaN, where parseInt alone would read the former as 12. Callers must test with
  // Number.isNaN.
  const intArg = (v) => (/^-?\d+$/.test(String(v ?? '')) ? parseInt(v, 10) : NaN);
  const charge = (acc, golden) => {
    if (acc.CoinAmount < golden) return false;
    acc.CoinAmount -= golden;
    return true;
  };

  // ------------------------------------------------------------------ sign-in and account (no token)

  route('POST', '/login', false, ({ q }) => {
    let acc;
    if (q.isFB === '1') {
      if (!q.fbid) return refuse('Invalid Credentials', 1);
      // Accounts made with a password may have no fbid, so the search skips those before
      // comparing.
      acc = [...state.accounts.values()].find((a) => a.fbid && a.fbid === q.fbid);
      if (!acc) return refuse('Account not registered', 2);
    } else {
      acc = state.findAccount(q.username);
      // An unknown name and a wrong password get the same text and code, so the reply does not
      // tell which of the two was wrong.
      if (!acc || !checkPassword(acc, q.password ?? '')) return refuse('Invalid Credentials', 1);
    }
    // A suspension is a ban with an end date: the client tells the two apart by the date (year 9999 = for good).
    if (isBarred(acc)) return refuse('Account banned', 3, 200, { Data: { Date: acc.statusUntil, Note: acc.statusNote } });
    // The token is issued only after the ban check above, so a barred account leaves this route
    // without one.
    return ok(state.userRecord(acc, state.issueToken(acc.AccountId)));
  });

  route('POST', '/register', false, ({ q }) => {
    if (q.isFB === '1') {
      if (!q.fbid || !q.fbtoken) return refuse('Social sign-in details are missing', 10);
      if ([...state.accounts.values()].some((a) => a.fbid === q.fbid)) return refuse('Account already registered', 11);
      const acc = state.createAccount({ username: `fb_${q.fbid}`, fbid: q.fbid, birthday: q.bday });
      // Names that are missing are dropped before joining: fname "Ana" without an lname gives
      // "Ana", with no trailing space.
      acc.Ign = [q.fname, q.lname].filter(Boolean).join(' ');
      return okPlain({ Message: 'Registered' });
    }
    const username = String(q.username ?? '');
    if (!/^[A-Za-z0-9_]{4,20}$/.test(username)) return refuse('Username must be 4 to 20 letters, digits or _', 12);
    if (String(q.password ?? '').length < 6) return refuse('Password must be at least 6 characters', 13);
    if (q.email && !/^[^@\s]+@[^@\s]+$/.test(q.email)) return refuse('E-mail address is invalid', 14);
    // The e-mail is looked up only when one was given, since it is optional. The checks run in
    // order and stop at the first failure, so the client learns of one problem per attempt.
    if (state.findAccount(username) || (q.email && state.findAccount(q.email))) return refuse('Username or e-mail already taken', 15);
    state.createAccount({ username, email: q.email, password: q.password, birthday: q.bday });
    return okPlain({ Message: 'Registered' });
  });

  route('POST', '/generate-password-code', false, ({ q }) => {
    const acc = state.findAccount(q.username ?? q.email);
    if (!acc) return refuse('Account not found', 20);
    // The upper bound of randomInt is exclusive, so the code runs from 100000 to 999999 and has
    // six digits every time. It is kept as a string because change-password compares it strictly
    // with the query text.
    const code = String(crypto.randomInt(100000, 1000000));
    state.recoveryCodes.set(acc.AccountId, code);
    return okPlain({ Message: 'A recovery code was sent to your e-mail' });
  });

  route('POST', '/change-password', false, ({ q }) => {
    const acc = state.findAccount(q.username ?? q.email);
    const expected = acc && state.recoveryCodes.get(acc.AccountId);
    // An unknown account, an account with no code outstanding and a wrong code all end in the same
    // refusal. The test on expected also stops a request without a code from matching an account
    // that has none.
    if (!acc || !expected || expected !== q.recoveryCode) return refuse('Invalid recovery code', 21);
    // Checked before the code is deleted, so a password that is too short does not use up the code
    // and the player can try again with it.
    if (String(q.password ?? '').length < 6) return refuse('Password must be at least 6 characters', 13);
    acc.hash = hashPassword(q.password, acc.salt);
    // Deleting the code makes it good for one change only.
    state.recoveryCodes.delete(acc.AccountId);
    return okPlain({ Message: 'Password changed' });
  });

  route('POST', '/refresh-token', false, ({ q }) => {
    // This route is registered without auth because handle would answer 401 to an expired token
    // before the handler could run. The token is therefore looked up here directly.
    const t = q.token ? state.tokens.get(q.token) : undefined;
    if (!t) return refuse('Invalid token', 401, 401);
    // The old token goes before the new one is issued, so a token can be exchanged once and a
    // second refresh with it gets 401.
    state.tokens.delete(q.token);
    return ok(state.issueToken(t.accountId));
  });

  route('GET', '/should-update-version', false, ({ q }) => {
    // A negative comparison means the client is older than the minimum. With a minimum of 1.10.0,
    // version 1.9.5 compares as 9 - 10 = -1 and the reply is 'true'. A missing version counts as
    // 0. The answer is text in Message, not a boolean.
    const older = compareVersions(String(q.ver ?? '0'), state.settings.minimumVersion) < 0;
    return okPlain({ Message: older ? 'true' : 'false' });
  });

  // The settings are spread into the envelope itself, so the client finds them beside Success and
  // not under Data.
  route('GET', '/v1/server-setting', false, () => okPlain({ ...state.settings.serverSetting }));
  route('GET', '/v1/item-version', false, () => raw(state.settings.itemVersion));

  // ------------------------------------------------------------------ player and clock

  // One server clock: the farm clock's offset moves the game server's time too.
  route('GET', '/v1/server-time', true, () => raw(dateText(state.now() + state.clockSkewMs + (state.farmClockMs || 0))));
  // The farm's upgrade settings as the farm server holds them: a bare array of rows, one per building kind and level.
  route('GET', '/v1/farm/upgrade-settings', true, () => raw(JSON.stringify(farmModel.DATA.upgradeSettings), 'application/json'));
  route('GET', '/v1/player', true, ({ acc }) => ok(state.userRecord(acc, '')));
  // The statistics and the portrait live in profile.js; the claim of an owned item in economy.js.

  route('GET', '/v1/player/signup-bonus', true, ({ acc }) => ok({ Amount: state.settings.signupBonus, Claimed: !!acc.SignupBonusClaimDate }));
  route('POST', '/v1/player/signup-bonus', true, ({ acc }) => {
    // The claim date doubles as the claimed mark. The check, the credit and the mark run without
    // an await between them, so two requests cannot both pass the check.
    if (acc.SignupBonusClaimDate) return refuse('Sign-up bonus already claimed', 35);
    acc.CoinAmount += state.settings.signupBonus;
    acc.SignupBonusClaimDate = dateText(state.now());
    return ok({ Amount: state.settings.signupBonus, CoinAmount: acc.CoinAmount });
  });

  // The main page's featured links and the announcement page, both the server's to change.
  route('GET', '/v1/featured-links', true, () => ok(state.settings.featuredLinks || []));
  // The text set through /__dev/announcement comes before the configured one, even when it is
  // empty, because ?? falls through only on null or undefined.
  route('GET', '/v1/announcement', false, () => raw(state.announcement ?? state.settings.announcement ?? ''));
  route('GET', '/v1/report', false, () => raw('<html><body><h1>Report a player</h1><form>...</form></body></html>', 'text/html; charset=utf-8'));

  // ------------------------------------------------------------------ events and matches

  const eventMatches = (eventId) => state.cycle.listed(eventId);
  const MATCH_PAGE = 20, POPULAR_COUNT = 10;
  // Adds up both sides' stakes of every account on one match. The bar in the suffix matters:
  // without it, match "1" would also collect the bets of match "11". Each call walks all bets, and
  // the sorts below call it for every comparison.
  const pot = (m) => {
    let total = 0;
    for (const [key, bet] of state.bets) if (key.endsWith(`|${m.id}`)) total += bet.MeronBet + bet.WalaBet;
    return total;
  };

  route('GET', '/v1/events', true, ({ acc }) => ok(state.events.map((e) => state.eventRecord(e, acc.AccountId))));
  route('GET', '/v1/events/event-settings', true, ({ q }) => {
    const ev = state.findEvent(q.eid);
    if (!ev) return notFound('Event');
    return ok(state.cycle.betSetting(ev));
  });
  route('GET', '/v1/event-matches', true, ({ q, acc }) => {
    if (!state.findEvent(q.eventId)) return notFound('Event');
    // A missing or malformed number counts as 0, which starts at the first match. The client
    // passes the last number it received: after 20, a run of consecutive matches yields 21 to 40.
    // This needs the listed matches to be in number order, or the page cut would skip some.
    const after = intArg(q.afterMatchNo);
    // One page of matches after the given number: a long event is read in several requests.
    return ok(eventMatches(q.eventId).filter((m) => m.number > (Number.isNaN(after) ? 0 : after)).slice(0, MATCH_PAGE)
      .map((m) => state.matchRecord(m, acc.AccountId)));
  });
  route('GET', '/v1/match-details', true, ({ q, acc }) => {
    const m = state.matches.get(q.matchId);
    if (!m) return notFound('Match');
    const ev = state.findEvent(m.eventId);
    return ok({ ...state.matchRecord(m, acc.AccountId), EventName: ev.Name, EventImage: ev.Image, EventMin: ev.MinBetAmount, EventMax: ev.MaxBetAmount, Category: ev.Category });
  });
  route('GET', '/v1/match-result', true, ({ q }) => {
    const m = state.matches.get(q.matchId);
    if (!m) return notFound('Match');
    const { finished, winner } = state.matchState(m);
    // Nothing about the outcome leaves before the match is finished. The winner and the script are
    // built only past this point.
    if (!finished) return refuse('Match not ready', 40);
    const ev = state.findEvent(m.eventId);
    return ok(matchScript(m, ev, winner, state));
  });
  // Unlike the popular list, this one keeps matches in every phase, has no length limit and
  // returns full records. Equal pots are ordered by the lower match number. The sort works on the
  // array that filter created, so the event's own list keeps its order.
  route('GET', '/v1/match/top', true, ({ q, acc }) => ok(eventMatches(q.eventId).filter((m) => pot(m) > 0)
    .sort((a, b) => pot(b) - pot(a) || a.number - b.number).map((m) => state.matchRecord(m, acc.AccountId))));
  // The popular list follows the pools: the matches with the largest pots still open for bets, largest first.
  route('GET', '/v1/match/popular', true, ({ q }) => ok(eventMatches(q.eventId)
    .filter((m) => pot(m) > 0 && state.cycle.phaseOf(m) === 'open').sort((a, b) => pot(b) - pot(a) || a.number - b.number)
    .slice(0, POPULAR_COUNT).map((m) => m.id)));
  route('GET', '/v1/player/check-event-joined', true, ({ q, acc }) => {
    const joined = state.joinedEvents.has(`${acc.AccountId}|${q.eid}`);
    // Success itself is the answer here: "not joined" comes back as Success false with ErrorCode
    // 0, which is not an error.
    return { status: 200, body: envelope({ Success: joined, Message: joined ? 'Joined' : 'Not joined' }) };
  });
  route('POST', '/v1/player/player-join-event', true, ({ q, acc }) => {
    const ev = state.findEvent(q.eid);
    if (!ev) return notFound('Event');
    const r = events.join(acc, ev);
    return r.ok ? okPlain({ Message: r.message }) : refuse(r.message, r.code);
  });
  route('POST', '/v1/match-join', true, ({ q, acc }) => {
    const m = state.matches.get(q.mid);
    if (!m) return notFound('Match');
    state.joinedMatches.add(`${acc.AccountId}|${m.id}`);
    return ok({ MatchId: m.id });
  });
  // Refuses without reading the request, so a balance sent by the client never reaches the account
  // through this path.
  route('POST', '/v1/player/update-coin', true, () => refuse('Balances are settled by the server', 43));

  // Builds the head of a tracker group from a match and its event. The order of the spreads
  // matters: the bet settings override same-named fields before them, and EventId is written last
  // so that neither spread can change it.
  const trackerEntry = (m, acc) => {
    const ev = state.findEvent(m.eventId);
    return {
      ...state.matchRecord(m, acc.AccountId), TemplateId: ev.Template, EventName: ev.Name, EventImage: ev.Image,
      EventMin: ev.MinBetAmount, EventMax: ev.MaxBetAmount, EntryCount: Number(ev.EntryCount), RoosterEntryCount: ev.RoosterEntryCount,
      MatchDuration: ev.MatchDuration, Category: ev.Category, EventStartDate: ev.StartDate, MatchStartDate: ev.MatchStartDate,
      EventMatches: [], RegisteredRoosters: [], ...state.cycle.betSetting(ev), EventId: m.eventId,
    };
  };
  // Walks the matches and not the bets, so a bet whose match was removed from state no longer
  // appears in the tracker or the history. The result is a new array, which callers may sort in
  // place.
  const playerMatches = (acc) => [...state.matches.values()].filter((m) =>
    state.bets.has(`${acc.AccountId}|${m.id}`) || state.joinedMatches.has(`${acc.AccountId}|${m.id}`));

  // The tracker: one group per event of the player's bets and joins (its matches in number order), and one group per
  // quick-fight template of the roosters still waiting to be matched.
  route('GET', '/v1/ongoing', true, ({ acc }) => {
    // Matches are visited in number order, and the first visible one of each event creates its
    // group. With matches 3 and 7 in event A and 5 in event B, the result is A with 3 and 7, then
    // B with 5. Hidden matches are skipped before that, so an event with only hidden matches gets
    // no group.
    const groups = new Map();
    for (const m of playerMatches(acc).sort((a, b) => a.number - b.number)) {
      if (state.hiddenTracker.has(`${acc.AccountId}|${m.id}`)) continue;
      if (!groups.has(m.eventId)) groups.set(m.eventId, { ...trackerEntry(m, acc), EventMatches: [] });
      groups.get(m.eventId).EventMatches.push(state.matchRecord(m, acc.AccountId));
    }
    const out = [...groups.values()];
    for (const entry of state.quickFightEntries.filter((e) => e.accountId === acc.AccountId)) {
      // These roosters have no match yet, so the template stands in for the event and the
      // registered roosters are listed instead of matches. An entry whose template is gone is left
      // out.
      const tpl = state.quickFights.find((e) => e.Id === entry.TemplateId);
      if (!tpl) continue;
      out.push({
        TemplateId: tpl.Id, EventId: tpl.Id, EventName: tpl.Name, EventImage: tpl.Image, EventMin: tpl.MinBetAmount,
        EventMax: tpl.MaxBetAmount, EntryCount: Number(tpl.EntryCount || 0), RoosterEntryCount: tpl.RoosterEntryCount,
        MatchDuration: tpl.MatchDuration, Category: tpl.Category, EventStartDate: tpl.StartDate, MatchStartDate: '',
        EventMatches: [], RegisteredRoosters: entry.Roosters.map((id) => events.playerRooster(acc, id)).filter(Boolean),
      });
    }
    return ok(out);
  });
  route('DELETE', '/v1/ongoing', true, ({ q, acc }) => {
    if (!state.matches.has(q.mid)) return notFound('Match');
    // Only hides the match from the tracker. The bet and the join stay, so it can still be claimed
    // and still shows in the history.
    state.hiddenTracker.add(`${acc.AccountId}|${q.mid}`);
    return okPlain();
  });

  // The claim's refusals are the texts the client branches on: an unsettled fight is "MISSING_PAYOUT" (try again in a
  // few seconds), a second claim "Payout has been claimed and cannot be updated.". A lost bet claims 0 and is marked.
  const claimOne = (acc, m) => {
    const bet = state.bets.get(`${acc.AccountId}|${m.id}`);
    if (!bet) return { error: 'No bet on this match' };
    // A payoutError set on the match comes before every check of its phase or of the bet, so it is
    // returned even for a match that could otherwise be paid.
    if (m.payoutError) return { error: m.payoutError };
    const { phase, winner } = state.matchState(m);
    if (phase === 'scheduled' || phase === 'open') return { error: 'Match has not been fought yet' };
    if (phase !== 'finished') return { error: 'MISSING_PAYOUT' };
    if (bet.claimed) return { error: 'Payout has been claimed and cannot be updated.' };
    const pay = state.payout(m, bet);
    const total = pay.meron + pay.wala;
    const stake = bet.MeronBet + bet.WalaBet;
    // Marked and credited in one synchronous run after the claimed check, so a repeated request
    // cannot be paid twice. The total covers both sides: a stake of 100 that returns 180 is a Win,
    // 100 is Even and 0 is Lose, while a draw is named Draw whatever the amounts.
    bet.claimed = true;
    acc.CoinAmount += total;
    return {
      payout: {
        MeronBet: bet.MeronBet, WalaBet: bet.WalaBet, MeronResult: pay.meron, WalaResult: pay.wala,
        Result: winner === 'draw' ? 'Draw' : total > stake ? 'Win' : total === stake ? 'Even' : 'Lose', MatchWinner: winner,
        MatchId: m.id, Payout: total, CoinAmount: acc.CoinAmount,
      },
    };
  };
  route('POST', '/v1/payout/claim', true, ({ q, acc }) => {
    const m = state.matches.get(q.mid);
    if (!m) return notFound('Match');
    const r = claimOne(acc, m);
    return r.error ? refuse(r.error, 44) : ok(r.payout);
  });
  route('POST', '/v1/payout/claim-all', true, ({ q, acc }) => {
    if (!state.findEvent(q.eid)) return notFound('Event');
    // claimOne runs on every listed match of the event, so a lost bet is marked as claimed here
    // too although only payouts above 0 are reported. Matches that refuse the claim are passed
    // over and do not stop the rest.
    const paid = eventMatches(q.eid).map((m) => claimOne(acc, m)).filter((r) => r.payout && r.payout.Payout > 0).map((r) => r.payout);
    if (paid.length === 0) return refuse('Nothing to claim', 44);
    // Claim and close: the event's group leaves the player's tracker.
    for (const m of eventMatches(q.eid)) if (state.bets.has(`${acc.AccountId}|${m.id}`)) state.hiddenTracker.add(`${acc.AccountId}|${m.id}`);
    return ok({ Claimed: paid, Total: paid.reduce((s, p) => s + p.Payout, 0), CoinAmount: acc.CoinAmount });
  });
  route('POST', '/v1/hide-all-claimed-payout', true, ({ acc }) => {
    let n = 0;
    for (const [key, bet] of state.bets) {
      // The bar after the account id keeps account "a1" from matching the keys of "a10". The count
      // covers every claimed bet, including those hidden earlier.
      if (key.startsWith(`${acc.AccountId}|`) && bet.claimed) { state.hiddenTracker.add(key); n++; }
    }
    return okPlain({ Result: n });
  });
  // The player's settled fights, newest first, at most `limit` of them: one row per match with the player's stakes and
  // payouts, the settled odds and both roosters' breed and breeder (the client keeps them in its history file).
  route('GET', '/v1/all-match-history', true, ({ q, acc }) => {
    const limit = intArg(q.limit);
    const rows = playerMatches(acc).filter((m) => state.matchState(m).finished).sort((a, b) => b.startMs - a.startMs)
      .map((m) => historyRow(acc, m));
    // Without a usable limit, or with 0 or less, the whole history is returned.
    return ok(Number.isNaN(limit) || limit <= 0 ? rows : rows.slice(0, limit));
  });
  // Builds one history row. A match that was joined without a bet gets zero stakes and payouts, so
  // its net is 0 and it reads Even unless the match was a draw. A stake of 100 that paid 180 has a
  // net of 80 and reads Win. Odds that are not settled are sent as 0, and a missing rooster gives
  // blank names.
  const historyRow = (acc, m) => {
    const ev = state.findEvent(m.eventId);
    const record = state.matchRecord(m, acc.AccountId);
    const s = state.cycle.settle(m);
    const bet = state.bets.get(`${acc.AccountId}|${m.id}`) || { MeronBet: 0, WalaBet: 0 };
    const pay = state.payout(m, bet) || { meron: 0, wala: 0 };
    const side = (r) => r || { Breed: '', Breeder: '', BreederPortrait: '' };
    const meron = side(record.Meron), wala = side(record.Wala);
    const net = pay.meron + pay.wala - bet.MeronBet - bet.WalaBet;
    return {
      MatchId: m.id, Amount: String(bet.MeronBet + bet.WalaBet),
      MeronOdds: s && s.odds.meron !== null ? s.odds.meron : 0, WalaOdds: s && s.odds.wala !== null ? s.odds.wala : 0,
      MeronBet: bet.MeronBet, WalaBet: bet.WalaBet, MeronResult: pay.meron, WalaResult: pay.wala,
      BetResult: record.MatchWinner === 'draw' ? 'Draw' : net > 0 ? 'Win' : net === 0 ? 'Even' : 'Lose',
      MatchNo: String(m.number), MatchName: record.MatchName, MatchWinner: record.MatchWinner,
      MeronBreed: meron.Breed, WalaBreed: wala.Breed, MeronBreeder: meron.Breeder, WalaBreeder: wala.Breeder,
      MeronPortrait: meron.BreederPortrait, WalaPortrait: wala.BreederPortrait,
      EventName: ev ? ev.Name : '', EventImage: ev ? ev.Image : '', Category: ev ? ev.Category : '', StartDate: record.StartTime,
    };
  };
  route('POST', '/v1/skinmanager/player-match-log', true, ({ q, acc }) => {
    if (!state.matches.has(q.mid)) return notFound('Match');
    state.watched.push({ accountId: acc.AccountId, matchId: q.mid, skipped: q.is_skipped === '1' });
    return okPlain();
  });

  // ------------------------------------------------------------------ derbies and quick fights

  const derbies = () => state.events.filter((e) => e.Category === 'Derby');
  const enterDerby = (acc, ev, ids) => {
    // The event is passed on unchecked, and a result with code 404 is turned into the not-found
    // reply. On success Data holds the number of roosters in the request.
    const r = events.enterDerby(acc, ev, ids);
    if (!r.ok) return r.code === 404 ? notFound('Derby') : refuse(r.message, r.code);
    return { status: 200, body: envelope({ Data: ids.length }) };
  };

  route('GET', '/v1/event/rooster-derbies', true, ({ q, acc }) =>
    ok(derbies().filter((e) => !q.eid || e.Id === q.eid).map((e) => events.registration(e, acc))));
  route('GET', '/v1/player/event-summary', true, ({ acc }) => ok(derbies().map((e) => ({
    EventId: e.Id, EventName: e.Name, Entries: (state.derbyEntries.get(`${acc.AccountId}|${e.Id}`) || []).length,
  }))));
  route('GET', '/v1/player/player-join-derby', true, ({ q, acc }) =>
    ok((state.derbyEntries.get(`${acc.AccountId}|${q.eid}`) || []).map((id) => events.playerRooster(acc, id))));
  route('POST', '/v1/player/enter-derby', true, ({ q, acc }) => enterDerby(acc, state.findEvent(q.eid), indexedList(q, 'roosters')));
  route('POST', '/v1/player/enter-chicken', true, ({ q, acc }) => {
    // This path takes its roosters as one comma-separated value, where enter-derby reads an
    // indexed list. Empty pieces are dropped, so "r1,r2," gives two ids. The success reply carries
    // null in place of the count, and refusals pass through unchanged.
    const r = enterDerby(acc, state.findEvent(q.eid), String(q.chickenid ?? '').split(',').filter(Boolean));
    return r.body.Success ? ok(null) : r;
  });
  route('GET', '/v1/quick-fight/templates', true, ({ acc }) => ok(state.quickFights.map((e) => state.eventRecord(e, acc.AccountId))));
  route('GET', '/v1/match/player-generated-matches', true, ({ q, acc }) => {
    // The client may name a template by either its Id or its Template value, so both are tried.
    const tpl = state.quickFights.find((e) => e.Id === q.templateId || e.Template === q.templateId);
    if (!tpl) return notFound('Template');
    return ok(eventMatches(tpl.Id).map((m) => state.matchRecord(m, acc.AccountId)));
  });
  // The account id is needed for the filter only and is taken out of each entry before it is sent.
  route('GET', '/v1/quick-fight/queued-matches', true, ({ acc }) =>
    ok(state.quickFightEntries.filter((e) => e.accountId === acc.AccountId).map(({ accountId, ...e }) => e)));
  route('POST', '/v1/quick-fight/register', true, ({ q, acc }) => {
    const tpl = state.quickFights.find((e) => e.Id === q.templateId || e.Template === q.templateId);
    if (!tpl) return notFound('Template');
    const r = events.enterQuickFight(acc, tpl, indexedList(q, 'roosters'), q.itemCode || '');
    if (!r.ok) return refuse(r.message, r.code);
    return okPlain({ Message: 'Registered' });
  });

  // ------------------------------------------------------------------ items, roosters, shop

  route('GET', '/v1/all-items', true, () => ok([...state.items.values()].map(({ grants, ...i }) => i)));
  route('GET', '/v1/inventory', true, ({ acc }) => ok(state.inventoryLines(acc.AccountId)));
  route('GET', '/v1/player-roosters', true, ({ acc }) => ok((state.playerRoosters.get(acc.AccountId) || []).map((id) => events.playerRooster(acc, id))));
  route('GET', '/v1/rooster-detail', true, ({ q, acc }) => {
    const r = events.playerRooster(acc, q.roosterId);
    return r ? ok(r) : notFound('Rooster');
  });
  route('GET', '/v1/farm/get-teepees', true, ({ acc }) => ok(events.teepeeRecords(acc)));
  // The player's farm bloodlines, the same the farm server answers.
  route('GET', '/v1/farm/player-bloodline', true, ({ acc }) => ok(farmModel.bloodlinesFor(state, acc)));
  // The shop lives in shop.js.

  // ------------------------------------------------------------------ inbox and calendars

  // The inbox lives in economy.js.

  // The reward calendars live in calendars.js.

  route('POST', '/v1/player/claim-login-reward', true, ({ acc }) => {
    // The amount and date in the request are the client's wish; the server grants its own daily amount once a day.
    const key = `${acc.AccountId}|login`;
    // One entry per account holds the day of the last claim, so each new claim overwrites it and
    // the map does not grow by the day.
    if (state.calendarClaims.get(key) === today()) return refuse('Already claimed today', 80);
    state.calendarClaims.set(key, today());
    acc.CoinAmount += 100;
    return okPlain({ Message: 'Claimed' });
  });

  // ------------------------------------------------------------------ leaderboards (lib/leaderboards.js)

  require('./leaderboards').install({ route, state, ok, okPlain, refuse, notFound, events, adminPaths });

  // ------------------------------------------------------------------ dispatch

  async function handle(req, res) {
    // Request targets are relative, and the URL class needs some base to parse them. Only the path
    // and the query are used from the result.
    const url = new URL(req.url, 'http://127.0.0.1');
    // Trailing slashes are cut so that "/v1/events/" finds the same route as "/v1/events". The
    // bare "/" is kept.
    let path = url.pathname.length > 1 ? url.pathname.replace(/\/+$/, '') : url.pathname;
    const q = parseQuery(url.search);
    if (req.method !== 'GET' && req.method !== 'HEAD') {
      // A body that fails to arrive ends the connection with no reply at all.
      try { await readBody(req); } catch { res.socket.destroy(); return; }
    }
    // Faults are taken before the route lookup and the token check, so a test can set one for any
    // path. A true result means the fault has dealt with the response, and nothing more may be
    // written to it.
    if (await applyFault(faults.take(req, path), res)) return;
    const r = routes.get(`${req.method} ${path}`);
    if (!r) {
      // An unknown route answers like a web framework would: a plain page, not the game's envelope.
      send(res, 404, 'text/html; charset=utf-8', `<html><body>Cannot ${req.method} ${path}</body></html>`);
      return;
    }
    let acc;
    if (r.auth) {
      const t = state.lookupToken(q.token);
      // Expiry is tested before the missing account, so the client gets the configured expiry
      // message and can tell it from an invalid token. Both use status 401.
      if (t.expired) { sendJson(res, 401, envelope({ Success: false, Message: state.settings.tokenExpiredMessage, ErrorCode: 401 })); return; }
      if (!t.account) { sendJson(res, 401, envelope({ Success: false, Message: 'Invalid token', ErrorCode: 401 })); return; }
      acc = t.account;
      // Checked on every request with a token, so a ban also stops players who signed in before
      // it. The status is 403 here, while login reports the same ban with 200.
      if (isBarred(acc)) {
        sendJson(res, 403, envelope({ Success: false, Message: 'Account banned', ErrorCode: 3, Data: { Date: acc.statusUntil, Note: acc.statusNote } }));
        return;
      }
    }
    let out;
    try {
      // There is no await, so a handler must return its reply directly and not a promise. This
      // also means that a handler's balance checks and changes are not interleaved with those of
      // another request.
      out = r.handler({ q, acc, req });
    } catch (err) {
      // The stack goes to the log only, and the client gets a plain error page.
      log(`error on ${req.method} ${path}: ${err.stack || err}`);
      send(res, 500, 'text/html; charset=utf-8', '<html><body>Internal Server Error</body></html>');
      return;
    }
    // A reply has one of three shapes: raw text, bytes, or a body for JSON. The comparison with
    // undefined lets an empty text still go out as text. JSON bodies pass through the banners
    // module with the request's Host header.
    if (out.raw !== undefined) send(res, out.status, out.type, out.raw);
    else if (out.bytes !== undefined) { res.writeHead(out.status, { 'Content-Type': out.type, 'Content-Length': out.bytes.length }); res.end(out.bytes); }
    else sendJson(res, out.status, banners.withFullAddresses(out.body, req.headers.host));
  }

  // ------------------------------------------------------------------ admin paths of the game server as a whole

  adminPaths.add('/__dev/server-setting', {
    about: 'changes keys of the server-setting reply', params: { '[KEY]': 'any key of the reply, e.g. is_server_maintenance=1, maintenance_message=' },
  }, ({ q, send }) => {
    const setting = state.settings.serverSetting;
    for (const [k, v] of Object.entries(q)) {
      if (!(k in setting)) { send(400, { Success: false, Message: `unknown server setting ${k}` }); return; }
      // The new value takes the type of the current one, so is_server_maintenance=1 is stored as a
      // number if the setting holds a number and as text otherwise. This keeps the reply's JSON
      // types as the client expects them.
      setting[k] = typeof setting[k] === 'number' ? Number(v) : String(v);
    }
    send(200, { Success: true, Data: setting });
  });
  adminPaths.add('/__dev/announcement', { about: 'replaces the announcement page\'s text', params: { text: 'the new text' } }, ({ q, send }) => {
    state.announcement = String(q.text ?? '');
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/ban', { about: 'bans the account from then on', params: { username: 'the account', '[note]': 'the ban\'s note' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false, Message: 'no such account' }); return; }
    // No token is withdrawn. The account's next request is refused by the status check in handle,
    // and so is its next login.
    acc.status = 'banned';
    acc.statusUntil = '9999-12-31 00:00:00';
    acc.statusNote = q.note || 'Banned by a test';
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/events/clear', { about: 'no events running (quick-fight templates and their matches stay)' }, ({ send }) => {
    // The ids are collected first because the matches are found by event id and the event list is
    // emptied below.
    const gone = new Set(state.events.map((e) => e.Id));
    for (const [id, m] of state.matches) if (gone.has(m.eventId)) state.matches.delete(id);
    // Setting the length empties the array in place, so code that already holds this array sees it
    // empty too.
    state.events.length = 0;
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/clock', { about: 'the server-time reply runs that far ahead', params: { skewSeconds: 'seconds ahead (negative: behind)' } }, ({ q, send }) => {
    const skew = Number(q.skewSeconds ?? 0);
    // Text that is not a number is refused before it can reach the clock. A value of 90 is stored
    // as 90000 milliseconds, and leaving the key out sets the offset back to 0.
    if (!Number.isFinite(skew)) { send(400, { Success: false, Message: 'skewSeconds must be a number' }); return; }
    state.clockSkewMs = skew * 1000;
    send(200, { Success: true });
  });
  registerMatchPaths(adminPaths, state);

  // These modules add to the same route table through the route helper passed in. handle looks
  // each path up when a request arrives, so routes added after its definition are found as well.
  require('./economy').install({ route, state, ok, okPlain, refuse, notFound, adminPaths });
  require('./shop').install({ route, state, ok, refuse, notFound, adminPaths });
  require('./calendars').install({ route, state, ok, refuse, notFound, adminPaths });
  require('./profile').install({ route, state, ok, refuse, adminPaths });

  return { handle, routes };
}

const isBarred = (acc) => acc.status === 'banned' || acc.status === 'suspended';

/**
 * Returns a negative, zero or positive number, comparing part by part as numbers: "1.10" is above
 * "1.9". Missing parts count as 0, so "1.2" equals "1.2.0", and a part that does not start with a
 * number also counts as 0.
 */
function compareVersions(a, b) {
  const pa = a.split('.').map((x) => parseInt(x, 10) || 0);
  const pb = b.split('.').map((x) => parseInt(x, 10) || 0);
  for (let i = 0; i < Math.max(pa.length, pb.length); i++) {
    const d = (pa[i] || 0) - (pb[i] || 0);
    if (d !== 0) return d;
  }
  return 0;
}

/** The match result: the arena, the announced winner and the match script of every clash (devserver/lib/matchscript.js). */
function matchScript(m, ev, winner, state) {
  const roosters = { meron: state.roosters.get(m.meron), wala: state.roosters.get(m.wala) };
  // The winner is an input, decided before the script is generated. RoundsA below gets one entry
  // per element of script.cla, each carrying the same mmr.
  const { script, MatchScript } = generateScript(m.id, winner, roosters, state.cycle.clashCapOf(m));
  return {
    ArenaName: ev.ArenaName, MatchWinner: winner, MatchId: m.id, MeronId: m.meron, WalaId: m.wala,
    RoundsA: script.cla.map(() => ({ mmr: script.mmr })), MatchScript,
  };
}

module.exports = { createApi };
