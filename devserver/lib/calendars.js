'use strict';
// Login reward calendars on the game server's side: one regular (monthly) calendar and any number of sponsored ones.
// Each player works through a calendar's days in order, one day per server day: the next day is claimable once a
// day, and the server alone picks and grants its reward (the VIP reward for a VIP player).
const { dateText } = require('./state');

function install({ route, state, ok, refuse, notFound, adminPaths }) {
  const today = () => dateText(state.now()).slice(0, 10);
  // `${account}|${calendar}` -> { done: days claimed, last: day text of the last claim }; on the state, so a reset clears it
  const progress = { get: (k) => state.calendarClaims.get(k), set: (k, v) => state.calendarClaims.set(k, v), entries: () => state.calendarClaims.entries() };
  const of = (acc, cal) => progress.get(`${acc.AccountId}|${cal.Id}`) || { done: 0, last: '' };

  /** The calendar as one player sees it: which days are done, which one is current, whether today is claimed. */
  const view = (acc, cal) => {
    const p = of(acc, cal);
    const claimedToday = p.last === today();
    // Claimed today: the day just claimed stays current. Otherwise the next day is; past the last day, none.
    const current = claimedToday ? p.done - 1 : p.done;
    const finished = !claimedToday && p.done >= cal.Days.length;
    return {
      Id: cal.Id, Name: cal.Name, Description: cal.Description, Banner: cal.Banner, Icon: cal.Icon,
      Expiration: cal.Expiration, IsClaimedToday: claimedToday || finished, CalendarType: cal.CalendarType,
      Details: cal.Days.map((d, i) => ({
        Order: i + 1, Icon: d.Icon, IconVip: d.IconVip || d.Icon, BorderType: d.BorderType || 'NORMAL',
        Value: d.Value, ValueVip: d.ValueVip || d.Value, IsCurrent: i === current, IsDone: i < p.done,
      })),
    };
  };

  route('GET', '/v1/calendar/login-calendar-events', true, ({ acc }) =>
    ok(state.calendars.map((c) => view(acc, c)), { IsVip: !!acc.IsVip }));

  route('POST', '/v1/calendar/claim-calendar-reward', true, ({ q, acc }) => {
    const cal = state.calendars.find((c) => c.Id === q.hid);
    if (!cal) return notFound('Calendar');
    const p = of(acc, cal);
    if (p.last === today()) return refuse('Reward already claimed today', 80);
    if (p.done >= cal.Days.length) return refuse('This calendar has no reward left', 81);
    const day = cal.Days[p.done];
    const code = acc.IsVip ? (day.IconVip || day.Icon) : day.Icon;
    const qty = parseInt(acc.IsVip ? (day.ValueVip || day.Value) : day.Value, 10) || 0;
    progress.set(`${acc.AccountId}|${cal.Id}`, { done: p.done + 1, last: today() });
    state.addItem(acc.AccountId, code, qty);
    const item = state.items.get(code);
    let updated;
    if (code === 'GOLDEN_CROWNS') updated = acc.CoinAmount;
    else if (code === 'PLATINUM_CROWNS') updated = acc.PlatinumCoin;
    else updated = state.inv(acc.AccountId).get(code) || 0;
    // Type is the currency code for crowns (the client's crown table lists it), otherwise the item's group.
    const type = code === 'GOLDEN_CROWNS' || code === 'PLATINUM_CROWNS' ? code : (item?.CodeGroup || '');
    return ok({
      Success: true, Message: '', Type: type, Value: qty, UpdatedValue: updated, Code: code,
      Reward: item?.Name || code, ItemCodeGroup: item?.CodeGroup || '', RemainingToken: 0, Data: null,
    });
  });

  adminPaths.add('/__dev/calendar/next-day', { about: 'the player\'s last claims move a day back, so today\'s days can be claimed again', params: { username: 'the account' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false, Message: 'no such account' }); return; }
    for (const [key, p] of progress.entries()) if (key.startsWith(`${acc.AccountId}|`) && typeof p === 'object') p.last = '';
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/calendar/claimed', { about: 'today\'s day of that calendar counts as claimed, without a grant', params: { username: 'the account', id: 'the calendar' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    const cal = state.calendars.find((c) => c.Id === q.id);
    if (!acc || !cal) { send(404, { Success: false, Message: 'no such account or calendar' }); return; }
    const p = of(acc, cal);
    progress.set(`${acc.AccountId}|${cal.Id}`, { done: p.last === today() ? p.done : p.done + 1, last: today() });
    send(200, { Success: true });
  });
  adminPaths.add('/__dev/calendars/clear', { about: 'no calendars, or none of that kind', params: { '[type]': 'SPONSOR | REGULAR (none: every calendar)' } }, ({ q, send }) => {
    const keep = state.calendars.filter((c) => q.type && c.CalendarType !== q.type);
    state.calendars.length = 0;
    state.calendars.push(...keep);
    send(200, { Success: true });
  });
}

module.exports = { install };
