'use strict';
// The shop on the game server's side: the tabs and their subcategories, the entries of a subcategory with the
// player's purchase count in the current period, and the purchase. Prices are in-game currencies only (golden or
// platinum crowns, or another item); the server checks the VIP gate, the limit and the balance itself and answers a
// refusal with its reason. Limits start again at the server's local daily, weekly and monthly moments: 00:00, Monday
// 00:00 and 00:00 of the 2nd day of the month (the moments the client announces).
const { dateText } = require('./state');

/** The start of the reset period that holds `ms` (local time), as a key; '' for entries that never reset. */
function periodKey(resetType, ms) {
  const d = new Date(ms);
  const day = (y, m, dd) => `${y}-${m + 1}-${dd}`;
  switch (resetType) {
    case 'SHOP_RESET_DAILY': return 'd' + day(d.getFullYear(), d.getMonth(), d.getDate());
    case 'SHOP_RESET_WEEKLY': {
      const back = (d.getDay() + 6) % 7;   // days since Monday
      const monday = new Date(d.getFullYear(), d.getMonth(), d.getDate() - back);
      return 'w' + day(monday.getFullYear(), monday.getMonth(), monday.getDate());
    }
    case 'SHOP_RESET_MONTHLY': {
      // The month's period begins on the 2nd: the 1st still belongs to the month before.
      const start = d.getDate() >= 2 ? new Date(d.getFullYear(), d.getMonth(), 2) : new Date(d.getFullYear(), d.getMonth() - 1, 2);
      return 'm' + day(start.getFullYear(), start.getMonth(), 2);
    }
    default: return '';
  }
}

/** "+3d5h", "+40m": an end date that far from the server's start; any other text is kept as it is. */
function endDate(text, startedAt) {
  const m = /^\+(?:(\d+)d)?(?:(\d+)h)?(?:(\d+)m)?$/.exec(String(text || ''));
  if (!m || !text) return text || '';
  const ms = ((+m[1] || 0) * 24 * 60 + (+m[2] || 0) * 60 + (+m[3] || 0)) * 60000;
  return dateText(startedAt + ms);
}

function install({ route, state, ok, refuse, notFound, adminPaths }) {
  const shop = state.shop;
  const now = () => state.now() + (state.shopAheadMs || 0);
  const subOf = new Map();
  const tabOf = new Map();
  for (const tab of shop.categories) for (const s of tab.SubCategory) { subOf.set(s.Id, s); tabOf.set(s.Id, tab); }
  const categories = () => shop.categories.map((t) => ({
    ...t, SubCategory: t.SubCategory.map((s) => ({ ...s, EndDate: endDate(s.EndDate, state.startedAt) })),
  }));

  // `${account}|${entry}` -> { period, count }: a count from an earlier period reads as 0.
  const countOf = (acc, p) => {
    const c = state.shopCounts.get(`${acc.AccountId}|${p.Id}`);
    return c && c.period === periodKey(subOf.get(p.SubCategoryId)?.ResetType, now()) ? c.count : 0;
  };
  const setCount = (acc, p, count) =>
    state.shopCounts.set(`${acc.AccountId}|${p.Id}`, { period: periodKey(subOf.get(p.SubCategoryId)?.ResetType, now()), count });

  const wire = (acc, p) => {
    const { SubCategoryId, ...rest } = p;
    return { ...rest, PurchaseCount: countOf(acc, p) };
  };

  route('GET', '/v1/shop/category', true, () => ok(categories()));
  route('GET', '/v1/shop/subcategory-items', true, ({ q, acc }) => {
    if (!subOf.has(String(q.cid ?? ''))) return notFound('Subcategory');
    return ok(shop.products.filter((p) => p.SubCategoryId === q.cid).map((p) => wire(acc, p)));
  });
  route('POST', '/v1/shop', true, ({ q, acc }) => {
    const p = shop.products.find((x) => x.Id === String(q.sid ?? ''));
    if (!p) return notFound('Shop item');
    const qty = /^\d+$/.test(String(q.qty ?? '')) ? parseInt(q.qty, 10) : NaN;
    if (!(qty >= 1 && qty <= 9999)) return refuse('Quantity must be 1 to 9999', 60);
    if (p.PurchaseLimit === 0) return refuse('This item is not offered', 62);
    if (tabOf.get(p.SubCategoryId)?.IsVip && !acc.IsVip) return refuse('VIP Only', 63);
    const bought = countOf(acc, p);
    if (p.PurchaseLimit != null && bought + qty > p.PurchaseLimit) return refuse('Purchase limit reached', 61);
    const total = p.Price * qty;
    const inv = state.inv(acc.AccountId);
    if (p.Currency === 'CURRENCY_ITEM') {
      const held = inv.get(p.TradeItemCode) || 0;
      if (held <= 0) return refuse('Item does not exist in your inventory.', 64);
      if (held < total) return refuse('Not enough item quantity to exchange.', 65);
      inv.set(p.TradeItemCode, held - total);
    } else if (p.Currency === 'CURRENCY_GOLD') {
      if (acc.CoinAmount < total) return refuse('Insufficient Funds', 42);
      acc.CoinAmount -= total;
    } else if (p.Currency === 'CURRENCY_CASH') {
      return refuse('Cash purchases are not available', 66);
    } else {
      if (acc.PlatinumCoin < total) return refuse('Insufficient Funds', 42);
      acc.PlatinumCoin -= total;
    }
    setCount(acc, p, bought + qty);
    // The bought item is a stack of the player's inventory (a package is then opened by its claim).
    inv.set(p.ItemCode, (inv.get(p.ItemCode) || 0) + qty);
    return ok({ ItemCode: p.ItemCode, Qty: qty, PurchaseCount: bought + qty, CoinAmount: acc.CoinAmount, PlatinumCoin: acc.PlatinumCoin });
  });

  adminPaths.add('/__dev/shop-clock', { about: 'the shop\'s reset periods are read that far ahead of the server clock', params: { aheadSeconds: 'seconds ahead' } }, ({ q, send }) => {
    const ahead = Number(q.aheadSeconds ?? 0);
    if (!Number.isFinite(ahead)) { send(400, { Success: false, Message: 'aheadSeconds must be a number' }); return; }
    state.shopAheadMs = ahead * 1000;
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/shop-count', { about: 'the player has bought that many of the entry in the current period', params: { username: 'the account', sid: 'the shop entry', count: 'how many' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    const p = shop.products.find((x) => x.Id === q.sid);
    if (!acc || !p) { send(404, { Success: false, Message: 'no such account or entry' }); return; }
    setCount(acc, p, Math.max(0, parseInt(q.count, 10) || 0));
    send(200, { Success: true });
  });
}

module.exports = { install, periodKey };
