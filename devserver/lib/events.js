'use strict';
// Events on the server's clock: each event's phase, the entrance fee (charged once), derby registration with the
// server's own checks (the same ones the client makes as a courtesy: crowns, the required item, roosters dead in a
// farm teepee), the registration records and the farm teepees. The matches of an event and their live cycle are
// not kept here.
const { dateText } = require('./state');
const { farmNow, hungerAt } = require('./farm/model');

const TEXT = {
  funds: 'Insufficient Funds',
  item: (qty, name) => `Insufficient requirements, need ${qty} x ${name}`,
  dead: 'It seems like one of your gamefowl is dead. Please reselect.',
  closed: 'Registration is closed',
  ended: 'This event has ended',
};

const PHASES = ['upcoming', 'registration', 'betting', 'live', 'finished'];

function createEvents(state, adminPaths) {
  const now = () => dateText(state.now());
  const matchesOf = (ev) => [...state.matches.values()].filter((m) => m.eventId === ev.Id);

  /** Where an event stands on the server's clock. */
  function phaseOf(ev) {
    const t = now();
    if (ev.EntryStartDate && t < ev.EntryStartDate) return 'upcoming';
    if (ev.EntryEndDate && t < ev.EntryEndDate) return 'registration';
    if (ev.StartDate && t < ev.StartDate) return 'upcoming';
    if (ev.endMs !== undefined && ev.endMs <= state.now()) return 'finished';
    const ms = matchesOf(ev);
    const first = Math.min(...ms.map((m) => m.startMs));
    const last = Math.max(...ms.map((m) => m.startMs + m.duration * 60000));
    if (ms.length === 0 || state.now() < first) return 'betting';
    return state.now() < last ? 'live' : 'finished';
  }

  /** Moves an event's dates so that it stands in the given phase now (tests, and local runs that want a phase). */
  function place(ev, phase) {
    // The game's server time runs ahead with the farm clock, the server's own phases follow the machine's: an event
    // placed before its registration closes is placed from the later of the two, so both see the same phase.
    const ahead = phase === 'upcoming' || phase === 'registration' ? Math.max(0, state.farmClockMs || 0) : 0;
    const base = state.now() + ahead;
    const at = (min) => dateText(base + min * 60000);
    const matchStart = { upcoming: 120, registration: 60, betting: 30, live: -1, finished: -24 * 60 }[phase];
    if (matchStart === undefined) return false;
    const shift = base + matchStart * 60000 - ev.matchStartMs;
    ev.matchStartMs += shift;
    for (const m of matchesOf(ev)) m.startMs += shift;
    ev.MatchStartDate = dateText(ev.matchStartMs);
    // A finished event takes no more matches from the cycle; any other phase lets it run on.
    if (phase === 'finished') ev.endMs = state.now() - 60000; else delete ev.endMs;
    ev.StartDate = at(matchStart - 30);
    if (ev.EntryStartDate !== undefined) {
      ev.EntryStartDate = at(phase === 'upcoming' ? 30 : matchStart - 24 * 60);
      ev.EntryEndDate = at(phase === 'upcoming' ? 90 : phase === 'registration' ? 20 : matchStart - 40);
      if (phase !== 'upcoming' && phase !== 'registration') ev.StartDate = ev.EntryEndDate;
    }
    return true;
  }

  const teepeesOf = (acc) => state.teepees.get(acc.AccountId) || [];
  const teepeeOf = (acc, roosterId) => teepeesOf(acc).find((t) => t.RoosterId === roosterId);

  /**
   * Seconds a teepee rooster has gone without feed. A farm teepee keeps its feed as a count at a moment, so the time
   * is reckoned on the farm clock from when that feed ran out; a plain record carries its own figure.
   */
  function hungrySeconds(t) {
    if (!t.hunger) return t.TotalHungerTime || 0;
    const now = farmNow(state);
    const { emptyMs } = hungerAt(t, now);
    return Number.isFinite(emptyMs) && now > emptyMs ? Math.floor((now - emptyMs) / 1000) : 0;
  }

  /** The player's rooster record, placed in its teepee when it lives in one. */
  function playerRooster(acc, id) {
    const r = state.roosterRecord(id);
    const t = r && teepeeOf(acc, id);
    if (t) { r.BuildingId = t.Id; r.TotalHungerTime = hungrySeconds(t); }
    return r;
  }

  const teepeeRecords = (acc) => teepeesOf(acc).map((t) => {
    const feeds = t.hunger ? hungerAt(t, farmNow(state)).feeds : 0;
    return {
      Id: t.Id, Rooster: playerRooster(acc, t.RoosterId), IsDead: !!t.IsDead,
      Hunger: { Feeds: Math.round(feeds * 10000) / 10000, Rate: t.hunger ? t.hunger.Rate : 0, EstimatedHungerTime: '', TotalHungerTime: hungrySeconds(t) },
    };
  });

  // A derby's entries: one per player, each with the derby's number of roosters.
  const entriesOf = (ev) => [...state.derbyEntries.keys()].filter((k) => k.endsWith(`|${ev.Id}`)).length;
  const maxSlot = (ev) => Number(ev.EntryCount || 0);
  const remaining = (ev) => Math.max(0, maxSlot(ev) - entriesOf(ev));

  /** The player's registration record of a derby, with the server's wire keys. */
  function registration(ev, acc) {
    const entered = state.derbyEntries.has(`${acc.AccountId}|${ev.Id}`);
    return {
      Id: ev.Id, Name: ev.Name, NoOfChicken: ev.RoosterEntryCount, Slot: maxSlot(ev), AmountPerEntry: ev.RoosterEntryFee || 0,
      ItemCode: ev.Item || '', ItemQty: ev.Item ? ev.Quantity || 0 : 0, RemainingSlot: remaining(ev),
      StartDate: ev.MatchStartDate, EntryEndDate: ev.EntryEndDate, isUserRegister: entered,
      Reward: ev.Reward, RewardDetails: ev.Ranking,
    };
  }

  /**
   * One derby entry: the player's roosters (exactly the derby's roster size) for the per-rooster fee and the required
   * item. Answers { ok, message, code }; on success the crowns, the item and the slot are taken.
   */
  function enterDerby(acc, ev, ids) {
    if (!ev || ev.Category !== 'Derby') return { ok: false, message: 'Unknown derby', code: 404 };
    if (phaseOf(ev) !== 'registration') return { ok: false, message: TEXT.closed, code: 55 };
    if (ids.length === 0) return { ok: false, message: 'No roosters given', code: 50 };
    if (new Set(ids).size !== ids.length) return { ok: false, message: 'A rooster was given twice', code: 51 };
    const owned = state.playerRoosters.get(acc.AccountId) || [];
    if (!ids.every((id) => owned.includes(id))) return { ok: false, message: 'You do not own that rooster', code: 52 };
    const key = `${acc.AccountId}|${ev.Id}`;
    if (state.derbyEntries.has(key)) return { ok: false, message: 'You are already registered in this derby', code: 53 };
    if (ids.length !== ev.RoosterEntryCount) return { ok: false, message: `Enter ${ev.RoosterEntryCount} roosters`, code: 57 };
    if (remaining(ev) <= 0) return { ok: false, message: 'Not enough slots left', code: 54 };
    // The same order as the client's checks: crowns, the item, then the teepee roosters.
    const fee = (ev.RoosterEntryFee || 0) * ids.length;
    if (fee > 0 && fee > acc.CoinAmount) return { ok: false, message: TEXT.funds, code: 42 };
    const qty = ev.Item ? ev.Quantity || 0 : 0;
    const inv = state.inv(acc.AccountId);
    if (qty > 0 && (inv.get(ev.Item) || 0) < qty) {
      return { ok: false, message: TEXT.item(qty, state.items.get(ev.Item)?.Name || ev.Item), code: 58 };
    }
    if (ids.some((id) => teepeeOf(acc, id)?.IsDead)) return { ok: false, message: TEXT.dead, code: 59 };
    if (fee > 0) acc.CoinAmount -= fee;
    if (qty > 0) inv.set(ev.Item, inv.get(ev.Item) - qty);
    state.derbyEntries.set(key, [...ids]);
    // Entered roosters leave the player's list, as the client takes them off its own.
    state.playerRoosters.set(acc.AccountId, owned.filter((id) => !ids.includes(id)));
    return { ok: true, message: 'Registered', code: 0 };
  }

  /**
   * One quick-fight entry: exactly the template's number of roosters, the whole fee below the balance, the required
   * item, no rooster dead in its teepee, and a bonus item the player owns. On success the fee, the items and the
   * roosters are taken, each rooster is paired with an opponent in the live match cycle, and every notification
   * client hears "qf_update" with the template id and the player.
   */
  function enterQuickFight(acc, tpl, ids, bonus) {
    if (ids.length !== tpl.RoosterEntryCount) return { ok: false, message: `Enter ${tpl.RoosterEntryCount} roosters`, code: 56 };
    if (new Set(ids).size !== ids.length) return { ok: false, message: 'A rooster was given twice', code: 51 };
    const owned = state.playerRoosters.get(acc.AccountId) || [];
    if (!ids.every((id) => owned.includes(id))) return { ok: false, message: 'You do not own that rooster', code: 52 };
    const fee = (tpl.RoosterEntryFee || 0) * ids.length;
    if (fee > 0 && fee >= acc.CoinAmount) return { ok: false, message: TEXT.funds, code: 42 };
    const qty = tpl.Item ? tpl.Quantity || 0 : 0;
    const inv = state.inv(acc.AccountId);
    if (qty > 0 && (inv.get(tpl.Item) || 0) < qty) {
      return { ok: false, message: TEXT.item(qty, state.items.get(tpl.Item)?.Name || tpl.Item), code: 58 };
    }
    if (ids.some((id) => teepeeOf(acc, id)?.IsDead)) return { ok: false, message: TEXT.dead, code: 59 };
    if (bonus && !((inv.get(bonus) || 0) > (bonus === tpl.Item ? qty : 0))) return { ok: false, message: 'You do not own this item', code: 30 };
    if (fee > 0) acc.CoinAmount -= fee;
    if (qty > 0) inv.set(tpl.Item, inv.get(tpl.Item) - qty);
    if (bonus) inv.set(bonus, inv.get(bonus) - 1);
    state.playerRoosters.set(acc.AccountId, owned.filter((id) => !ids.includes(id)));
    // Opponents come from the roosters nobody in this entry owns.
    const pool = [...state.roosters.keys()].filter((id) => !owned.includes(id));
    const pairs = ids.map((id, i) => [id, pool[(state.quickFightEntries.length + i) % pool.length]]);
    const made = state.cycle.addQuickFightMatches(tpl, pairs);
    state.quickFightEntries.push({ accountId: acc.AccountId, TemplateId: tpl.Id, Roosters: [...ids], ItemCode: bonus, Matches: made.map((m) => m.id) });
    for (const listener of quickFightListeners) listener(tpl.Id, [acc.PlayerId]);
    return { ok: true, message: 'Registered', code: 0 };
  }

  /** Pays an event's entrance fee once; a free event joins without a charge. */
  function join(acc, ev) {
    const key = `${acc.AccountId}|${ev.Id}`;
    if (state.joinedEvents.has(key)) return { ok: false, message: 'Already joined', code: 41 };
    if (phaseOf(ev) === 'finished') return { ok: false, message: TEXT.ended, code: 45 };
    if (ev.EntranceFee > 0) {
      if (ev.EntranceFee > acc.CoinAmount) return { ok: false, message: TEXT.funds, code: 42 };
      acc.CoinAmount -= ev.EntranceFee;
    }
    state.joinedEvents.add(key);
    return { ok: true, message: 'Joined', code: 0 };
  }

  // Admin switches: an event's phase, a teepee rooster's death, a template's item, a balance, an item stack
  // (registered by the game server's copy; the derby socket's copy has none).
  if (adminPaths) {
    adminPaths.add('/__dev/event-phase', {
      about: 'moves the event\'s dates and matches so it stands in that phase now', params: { eid: 'the event', phase: PHASES.join(' | ') },
    }, ({ q, send }) => {
      const ev = state.findEvent(q.eid);
      if (!ev || !PHASES.includes(q.phase)) { send(400, { Success: false, Message: `unknown event or phase (${PHASES.join(', ')})` }); return; }
      place(ev, q.phase);
      send(200, { Success: true, Data: { Id: ev.Id, Phase: phaseOf(ev) } });
    });
    adminPaths.add('/__dev/teepee', {
      about: 'a teepee rooster dies or lives', params: { username: 'the account', rooster: 'the rooster id', dead: '1 | 0' },
    }, ({ q, send }) => {
      const acc = state.findAccount(q.username);
      const t = acc && teepeeOf(acc, q.rooster);
      if (!t) { send(404, { Success: false, Message: 'no such teepee rooster' }); return; }
      t.IsDead = q.dead === '1' || q.dead === 'true';
      send(200, { Success: true });
    });
    adminPaths.add('/__dev/quick-fight-item', {
      about: 'a quick-fight template\'s required item (an empty item clears it)', params: { templateId: 'the template, e.g. qf-1', '[item]': 'the item code', '[qty]': 'how many (0)' },
    }, ({ q, send }) => {
      const tpl = state.quickFights.find((e) => e.Id === q.templateId);
      const qty = Number(q.qty ?? 0);
      if (!tpl || (q.item && !state.items.has(q.item)) || !Number.isInteger(qty) || qty < 0) { send(400, { Success: false, Message: 'templateId, a known item and a whole qty please' }); return; }
      tpl.Item = q.item || '';
      tpl.Quantity = qty;
      send(200, { Success: true });
    });
    adminPaths.add('/__dev/balance', {
      about: 'sets the golden crowns (the balance changes behind the client)', params: { username: 'the account', golden: 'the new balance' },
    }, ({ q, send }) => {
      const acc = state.findAccount(q.username);
      const golden = Number(q.golden);
      if (!acc || !Number.isInteger(golden) || golden < 0) { send(400, { Success: false, Message: 'username and golden (a whole number) please' }); return; }
      acc.CoinAmount = golden;
      send(200, { Success: true });
    });
    adminPaths.add('/__dev/item', {
      about: 'the player holds exactly that many of an item from now on (0 takes it away)', params: { username: 'the account', code: 'the item code', qty: 'the new stack' },
    }, ({ q, send }) => {
      const acc = state.findAccount(q.username);
      const qty = Number(q.qty);
      if (!acc || !q.code || !Number.isInteger(qty) || qty < 0) { send(400, { Success: false, Message: 'username, code and qty (a whole number) please' }); return; }
      if (qty === 0) state.inv(acc.AccountId).delete(q.code); else state.inv(acc.AccountId).set(q.code, qty);
      send(200, { Success: true });
    });
  }

  return { TEXT, phaseOf, place, registration, enterDerby, enterQuickFight, join, playerRooster, teepeeRecords, remaining };
}

// The notification server listens here for quick-fight entries; one list for every state (a reset keeps the sockets).
const quickFightListeners = [];
function onQuickFightUpdate(listener) { quickFightListeners.push(listener); }

module.exports = { createEvents, TEXT, onQuickFightUpdate };
