'use strict';
// The player's profile on the game server's side: statistics from the player's settled bets, the portrait (only a
// free one or one the player owns), the in-game name rules the name change is checked against, and a VIP switch.
// Avatar items are coded "PLAYER_AVATAR_NNNN"; the portrait the client sends is the sprite name "a_NNNN".

/** Portraits every player may take without owning an avatar item. */
const FREE_PORTRAITS = /^a_000[0-4]$/;
const RESERVED = ['admin', 'moderator', 'talonvale', 'system', 'gamemaster'];

/**
 * Why a new in-game name is refused, or null when it may be taken: 3 to 20 characters of letters, digits, spaces,
 * "_", "-" and ".", with a letter or digit in it, and no reserved word.
 */
function nameProblem(name) {
  if (typeof name !== 'string') return 'Name is not allowed';
  if (name.length < 3 || name.length > 20) return 'Name is not allowed';
  if (!/^[\p{L}\p{N}_\-. ]+$/u.test(name) || !/[\p{L}\p{N}]/u.test(name)) return 'Name is not allowed';
  const lower = name.toLowerCase();
  if (RESERVED.some((w) => lower.includes(w))) return 'Name is not allowed';
  return null;
}

function install({ route, state, ok, refuse, adminPaths }) {
  const vipLeftMs = (acc) => (acc.IsVip ? Math.max(0, (acc.vipUntilMs || 0) - state.now()) : 0);

  route('GET', '/v1/player/player-stats', true, ({ acc }) => {
    let won = 0, lost = 0, draw = 0, winnings = 0, largestWon = 0, highestBet = 0;
    for (const [key, bet] of state.bets) {
      if (!key.startsWith(`${acc.AccountId}|`)) continue;
      highestBet = Math.max(highestBet, (bet.MeronBet || 0) + (bet.WalaBet || 0));
      const m = state.matches.get(key.split('|')[1]);
      if (!m || !state.matchState(m).settled) continue;
      const pay = state.payout(m, bet);
      const got = pay.meron + pay.wala;
      if (state.matchState(m).winner === 'draw') draw++; else if (got > 0) won++; else lost++;
      winnings += got;
      largestWon = Math.max(largestWon, got);
    }
    const days = Math.max(0, Math.floor((state.now() - Date.parse(acc.CreatedDate || '2026-11-01T00:00:00Z')) / 86400000));
    const left = vipLeftMs(acc);
    return ok({
      AccountAge: `${days} ${days === 1 ? 'day' : 'days'}`,
      LargestWeeklyPotWon: largestWon, CurrentWeekWinnings: winnings, TotalCareerWinnings: winnings,
      LargestWon: largestWon || null, HighestBet: highestBet || null,
      IgnTokenCount: state.inv(acc.AccountId).get('IGN_TOKEN') || 0,
      VipDaysLeft: Math.floor(left / 86400000), VipHoursLeft: Math.floor((left % 86400000) / 3600000),
      BetsWon: won, BetsLost: lost, BetsDraw: draw, TotalWinnings: winnings,
    });
  });

  route('POST', '/v1/player/portrait', true, ({ q, acc }) => {
    const portrait = String(q.portrait ?? '');
    const m = /^a_(\d{4})$/.exec(portrait);
    const owned = m && state.inv(acc.AccountId).get(`PLAYER_AVATAR_${m[1]}`) > 0;
    if (!FREE_PORTRAITS.test(portrait) && !owned) return refuse('Avatar not owned', 34);
    acc.Portrait = portrait;
    return ok(state.userRecord(acc, ''));
  });

  // The shop's tests switch VIP on and off (`vip`), the profile's give it a length (`days`); one path serves both.
  adminPaths.add('/__dev/vip', { about: 'the account is a VIP or not', params: { username: 'the account', '[vip]': '1 | 0', '[days]': 'VIP for that many more days (0 ends it); wins over vip' } }, ({ q, send }) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false, Message: 'no such account' }); return; }
    if (q.days !== undefined) {
      const days = Number(q.days);
      acc.IsVip = days > 0;
      acc.vipUntilMs = days > 0 ? state.now() + days * 86400000 : 0;
    } else {
      acc.IsVip = q.vip === '1' || q.vip === 'true';
    }
    send(200, { Success: true });
  });
}

module.exports = { install, nameProblem };
