'use strict';
// The player's economy on the game server's side: the claim of an owned item by its kind (crown boxes, VIP tokens,
// tote boxes with weighted rooster rewards, packages), and the inbox with its attachments, expiry, claims and
// deletions. The server decides every grant; nothing the client sends beyond the item code or message id is trusted.
const crypto = require('crypto');
const { dateText } = require('./state');
const { nameProblem } = require('./profile');

/** Currency codes of item lines: the quantity is the amount credited to that balance. */
const CURRENCY = { GOLDEN_CROWNS: 'golden', PLATINUM_CROWNS: 'platinum' };

/** A whole number from lo to hi, both included. */
const between = (lo, hi) => lo + crypto.randomInt(hi - lo + 1);

/** One entry of a weighted pool: each entry is chosen in proportion to its weight. */
function weighted(pool) {
  const total = pool.reduce((s, p) => s + Math.max(0, p.weight || 0), 0);
  // randomInt throws on a bound of 0, so a pool whose weights are all zero still rolls, with 0 as
  // the result.
  let r = crypto.randomInt(Math.max(1, total));
  for (const p of pool) {
    const w = Math.max(0, p.weight || 0);
    if (r < w) return p;
    r -= w;
  }
  // Reached when no entry has a positive weight: the last one is the answer, and an empty pool
  // gives undefined.
  return pool[pool.length - 1];
}

function install({ route, state, ok, okPlain, refuse, notFound, adminPaths }) {
  // Part of each drawn rooster's id; it keeps apart the roosters drawn within the same
  // millisecond.
  let roosterSerial = 0;
  const nowText = () => dateText(state.now());

  /** An item line credited to the player: currency codes to the balance, anything else as a stack. */
  const credit = (acc, code, qty) => {
    const kind = CURRENCY[code];
    if (kind === 'golden') { acc.CoinAmount += qty; return; }
    if (kind === 'platinum') { acc.PlatinumCoin += qty; return; }
    // A code the player has not held before starts from 0. The quantity is taken as it stands, so
    // callers drop lines of zero or less first.
    const inv = state.inv(acc.AccountId);
    inv.set(code, (inv.get(code) || 0) + qty);
  };

  /** A new rooster drawn from a tote box's pool, kept by the server and added to the player's list. */
  const drawRooster = (acc, pool) => {
    const pick = weighted(pool);
    // A pool entry may carry its grades as a [lowest, highest] pair; without one the rooster is of
    // grade 1.
    const [lo, hi] = Array.isArray(pick.Grade) ? pick.Grade : [1, 1];
    const stat = () => between(20, 45);
    const id = `tb-${Date.now().toString(36)}-${(++roosterSerial).toString(36)}`;
    const r = {
      Id: id, Breed: pick.Breed, BaseA: stat(), BaseS: stat(), BaseT: stat(), BaseI: stat(), BaseG: stat(),
      Weight: Math.round((1.8 + Math.random() * 0.8) * 10) / 10, Grade: between(lo, hi), Potential: between(50, 90), Genetic: between(1, 3),
    };
    // The rooster is stored under its id before roosterRecord is asked for that id at the end.
    state.roosters.set(id, r);
    if (!state.playerRoosters.has(acc.AccountId)) state.playerRoosters.set(acc.AccountId, []);
    state.playerRoosters.get(acc.AccountId).push(id);
    return state.roosterRecord(id);
  };

  // The usable lines of a package, whose content is JSON text. Text that does not parse, or is not
  // a list, counts as no lines, and the claim then refuses before the package is used up.
  const packageLines = (item) => {
    try {
      const lines = JSON.parse(item.Package || '[]');
      return Array.isArray(lines) ? lines.filter((l) => l && typeof l.Code === 'string' && Number(l.Qty) > 0) : [];
    } catch { return []; }
  };

  // A started day counts as a whole one: 36 hours left give 2. An end in the past, or no VIP at
  // all, gives 0.
  const vipDaysLeft = (acc) => Math.max(0, Math.ceil(((acc.vipUntilMs || 0) - state.now()) / 86400000));

  // ------------------------------------------------------------------ the claim of an owned item

  route('POST', '/v1/claim-item', true, ({ q, acc }) => {
    const code = String(q.itemCode ?? '');
    // A new player's first name is free: the name-change item is needed only to change a name already chosen.
    if (code === 'IGN_TOKEN' && !acc.Ign && q.new_ign !== undefined) {
      // This path returns before the inventory is looked at, so no item is needed or taken.
      const name = String(q.new_ign).trim();
      if (!/^[A-Za-z0-9_ ]{3,20}$/.test(name)) return refuse('Name is not allowed', 32);
      if ([...state.accounts.values()].some((a) => a !== acc && a.Ign.toLowerCase() === name.toLowerCase())) return refuse('Someone is already using this ign', 33);
      acc.Ign = name;
      return okPlain({ Type: 'Name Change', Value: 0, UpdatedValue: 0, Code: code, Reward: name, ItemCodeGroup: 'Name Change', RemainingToken: 0, Data: null });
    }
    const inv = state.inv(acc.AccountId);
    const item = state.items.get(code);
    // A used-up stack stays in the inventory at 0, so the count is tested and not just the
    // presence of the code.
    if (!item || !(inv.get(code) > 0)) return refuse('You do not own this item', 30);
    const reply = { Type: item.Category, Value: 0, UpdatedValue: 0, Code: code, Reward: item.Name, ItemCodeGroup: item.CodeGroup, RemainingToken: 0, Data: null };
    // Each branch calls this after its last check, so a refused claim leaves the stack as it was.
    const take = () => inv.set(code, inv.get(code) - 1);

    // A request with a new name ends inside this block whatever the item, so it cannot fall
    // through to the grants below.
    if (q.new_ign !== undefined) {
      if (item.CodeGroup !== 'Name Change') return refuse('This item cannot change a name', 31);
      // The client filters what the player types; the server's own rules decide.
      const name = String(q.new_ign).trim();
      if (nameProblem(name)) return refuse(nameProblem(name), 32);
      // Names are compared without regard to case, and the player's own account is skipped so that
      // the case of a name can be changed.
      if ([...state.accounts.values()].some((a) => a !== acc && a.Ign.toLowerCase() === name.toLowerCase())) return refuse('Someone is already using this ign', 33);
      acc.Ign = name;
      take();
      reply.RemainingToken = inv.get(code);
      return okPlain(reply);
    }

    const g = item.grants || {};
    if (g.golden || g.platinum) {
      take();
      // The reply has room for one amount: an item that grants both currencies credits both and
      // reports the platinum one.
      if (g.golden) { acc.CoinAmount += g.golden; reply.Value = g.golden; reply.UpdatedValue = acc.CoinAmount; }
      if (g.platinum) { acc.PlatinumCoin += g.platinum; reply.Value = g.platinum; reply.UpdatedValue = acc.PlatinumCoin; }
      return okPlain(reply);
    }
    if (g.vipDays) {
      take();
      // Days are added to the later of now and the current end. With 3 days left a 7 day token
      // gives 10; with VIP that ended 3 days ago it gives 7 from now.
      acc.vipUntilMs = Math.max(acc.vipUntilMs || 0, state.now()) + g.vipDays * 86400000;
      acc.IsVip = true;
      reply.Value = g.vipDays;
      reply.UpdatedValue = vipDaysLeft(acc);
      return okPlain(reply);
    }
    if (g.tote) {
      take();
      // Each rooster is a separate draw from the same pool, so one box can give the same breed
      // twice.
      reply.Data = Array.from({ length: g.tote.count || 1 }, () => drawRooster(acc, g.tote.pool));
      reply.Value = reply.Data.length;
      return okPlain(reply);
    }
    if (item.CodeGroup === 'Package') {
      const lines = packageLines(item);
      if (lines.length === 0) return refuse('This package is empty', 37);
      take();
      for (const l of lines) credit(acc, l.Code, Number(l.Qty));
      // The number of lines credited, not the sum of their quantities.
      reply.Value = lines.length;
      return okPlain(reply);
    }
    return refuse('This item cannot be opened', 36);
  });

  // ------------------------------------------------------------------ inbox

  const inboxOf = (acc) => {
    // The stored list itself is handed out, so a push or splice by the caller changes the inbox.
    if (!state.inbox.has(acc.AccountId)) state.inbox.set(acc.AccountId, []);
    return state.inbox.get(acc.AccountId);
  };
  // Dates are compared as text, which relies on dateText sorting in time order. An empty date does
  // not expire, and a message is already expired at the very moment of its date.
  const expired = (m) => !!m.ExpirationDate && m.ExpirationDate <= nowText();
  const hasItems = (m) => (m.Details || []).some((d) => Number(d.Qty) > 0);
  /** The messages the player still sees: expired ones are gone. */
  const live = (acc) => {
    const list = inboxOf(acc);
    const kept = list.filter((m) => !expired(m));
    // The stored list is replaced when something has expired, so a list fetched before this call
    // may no longer be the inbox.
    if (kept.length !== list.length) state.inbox.set(acc.AccountId, kept);
    return kept;
  };
  // Credits a message's attachments once and answers whether it did. Both the single claim and the
  // claim of all go through here, and IsClaimed is what stops a second credit.
  const claimMessage = (acc, m) => {
    if (m.IsClaimed || !hasItems(m)) return false;
    for (const d of m.Details) if (Number(d.Qty) > 0) credit(acc, d.Code, Number(d.Qty));
    m.IsClaimed = true;
    return true;
  };
  // Searches the list without dropping expired messages first, so an expired one gets its own
  // refusal. After live() has removed it, the same id is simply not found.
  const findLive = (acc, id) => {
    const m = inboxOf(acc).find((x) => x.Id === id);
    if (!m) return { miss: notFound('Message') };
    if (expired(m)) return { miss: refuse('This message has expired', 72) };
    return { m };
  };

  // The two offset fields are left out of a copy; the stored messages keep them.
  route('GET', '/v1/player/player-inbox', true, ({ acc }) => ok(live(acc).map(({ CreatedOffsetMin, ExpiresOffsetMin, ...m }) => m)));
  route('GET', '/v1/player/last-inbox-date', true, ({ acc }) => {
    const dates = live(acc).map((m) => m.CreatedDate).sort();
    return { status: 200, raw: dates.length ? dates[dates.length - 1] : '', type: 'text/plain; charset=utf-8' };
  });
  route('POST', '/v1/player/inbox-claim', true, ({ q, acc }) => {
    const { m, miss } = findLive(acc, q.headerId);
    if (miss) return miss;
    if (m.IsClaimed) return refuse('Already claimed', 73);
    return claimMessage(acc, m) ? okPlain({ Message: 'Claimed' }) : refuse('Nothing to claim', 70);
  });
  route('POST', '/v1/player/inbox-claim-all', true, ({ acc }) => {
    // The filter does the claiming as it goes: claimMessage answers true for each message it
    // credited, and the length is their number.
    const n = live(acc).filter((m) => claimMessage(acc, m)).length;
    return n > 0 ? okPlain({ Message: `Claimed ${n}` }) : refuse('Nothing to claim', 70);
  });
  route('POST', '/v1/player/inbox-delete', true, ({ q, acc }) => {
    const { m, miss } = findLive(acc, q.headerId);
    if (miss) return miss;
    if (!m.IsClaimed && hasItems(m)) return refuse('Claim the attachments first', 71);
    const list = inboxOf(acc);
    // The message was found in this same list, so its index is valid here.
    list.splice(list.indexOf(m), 1);
    return okPlain({ Message: 'Deleted' });
  });
  route('POST', '/v1/player/inbox-delete-all', true, ({ acc }) => {
    const list = live(acc);
    // Unclaimed attachments outlive the sweep: of 5 live messages with 2 still to claim, 3 are
    // deleted.
    const keep = list.filter((m) => !m.IsClaimed && hasItems(m));
    state.inbox.set(acc.AccountId, keep);
    return okPlain({ Message: `Deleted ${list.length - keep.length}` });
  });

  // ------------------------------------------------------------------ test switches

  adminPaths.add('/__dev/inbox', {
    about: 'a new inbox message for the player',
    params: { username: 'the account', '[id]': 'the message id', '[type]': 'Reward ...', '[title]': '', '[body]': '', '[sender]': '', '[items]': 'CODE:QTY,CODE:QTY', '[expiresMin]': 'minutes to its expiry (none: never)', '[matchId]': 'the fight it names', '[icon]': '' },
  }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false, Message: 'no such account' }); return; }
    // "A:5,B" gives 5 of A and 0 of B; a line with 0 is listed in the message but is neither
    // claimable nor credited.
    const details = String(q.items || '').split(',').filter(Boolean).map((p) => {
      const [Code, Qty] = p.split(':');
      return { Code, Qty: Number(Qty) || 0 };
    });
    // No value means no expiry, while 0 is a real value and makes a message that has expired at
    // once.
    const expiresMin = q.expiresMin === undefined || q.expiresMin === '' ? null : Number(q.expiresMin);
    const id = q.id || `msg-${crypto.randomBytes(4).toString('hex')}`;
    inboxOf(acc).push({
      Id: id, SenderId: 'system', SenderName: q.sender || 'Talonvale', Icon: q.icon || 'Gift', Type: q.type || 'Reward',
      Title: q.title || 'A message', Body: q.body || '', MatchId: q.matchId || '', CreatedDate: nowText(),
      ExpirationDate: expiresMin === null ? '' : dateText(state.now() + expiresMin * 60000), IsClaimed: false, Details: details,
    });
    send(200, { Success: true, Data: id });
  });
  adminPaths.add('/__dev/economy', {
    method: 'GET', about: 'balances, VIP days, inventory, roosters and inbox as the server holds them', params: { username: 'the account' },
  }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false, Message: 'no such account' }); return; }
    // The inbox is read without dropping expired messages, so they can still show up here after
    // the player stops seeing them.
    send(200, {
      Success: true,
      Data: {
        CoinAmount: acc.CoinAmount, PlatinumCoin: acc.PlatinumCoin, IsVip: !!acc.IsVip, VipDaysLeft: vipDaysLeft(acc),
        Inventory: state.inventoryLines(acc.AccountId), Roosters: state.playerRoosters.get(acc.AccountId) || [],
        Inbox: inboxOf(acc).map((m) => ({ Id: m.Id, IsClaimed: m.IsClaimed })),
      },
    });
  });

  return { credit };
}

module.exports = { install, CURRENCY, weighted };
