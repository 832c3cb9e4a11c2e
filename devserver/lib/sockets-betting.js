'use strict';
// Betting server: match rooms, bets and stake totals. The account comes from the handshake query (account id and
// token); every bet carries the token again and is checked against the same account.
const { dateText } = require('./state');
const { onTotals, onKick } = require('./matches');

const room = (id) => `match:${id}`;

function bettingServer(io, kit) {
  const { state } = kit;

  const stakes = (accountId, matchId) => state.bets.get(`${accountId}|${matchId}`) || { MeronBet: 0, WalaBet: 0 };
  /** The stakes of one match after a join or a bet: the named account's and everyone's, the odds and the balance. */
  const matchUpdate = (m, acc) => state.cycle.update(m, acc);
  // Simulated bettors' totals reach every client in the room like a player's.
  onTotals((m, update) => io.to(room(m.id)).emit('total_player_bet', { message: update, chat: null, betReturn: null }));
  onKick((m) => io.in(room(m.id)).socketsLeave(room(m.id)));
  const stake = (v) => (v === null || v === undefined ? 0 : v);
  const validStake = (v) => v === null || v === undefined || (Number.isInteger(v) && v > 0);

  io.on('connection', (socket) => {
    socket.data.account = kit.accountOf(socket);
    const refuseUnauthenticated = () => {
      socket.emit('unauthenticatedPlayer', { message: 'Unauthenticated player' });
    };
    if (!socket.data.account) refuseUnauthenticated();
    /** The session's account while its token is still live; the token of a bet must belong to it too. */
    const sessionAccount = (token) => {
      const acc = socket.data.account;
      if (!acc) return null;
      const check = state.lookupToken(token === undefined ? String(socket.handshake.query.token || '') : String(token || ''));
      return check.account && check.account.AccountId === acc.AccountId ? check.account : null;
    };

    // A scripted "refusal" answers the join with the server's join error.
    const joinRefused = (match) => socket.emit('errorJoiningMatch', { EventMatchID: match && match.EventMatchID, message: 'Join refused' });
    kit.on(socket, 'join_match', (match) => {
      const acc = sessionAccount();
      if (!acc) { refuseUnauthenticated(); return; }
      const id = match && typeof match.EventMatchID === 'string' ? match.EventMatchID : '';
      if (!id) { socket.emit('errorCreatingMatch', { EventMatchID: id, message: 'No match given' }); return; }
      const m = state.matches.get(id);
      if (!m || state.matchState(m).phase === 'scheduled') { socket.emit('errorJoiningMatch', { EventMatchID: id, message: 'Unknown match' }); return; }
      socket.join(room(id));
      socket.emit('joinMatchSuccess', { message: '', chat: null, betReturn: matchUpdate(m, acc) });
    }, joinRefused);

    kit.on(socket, 'leave_match', (p) => {
      if (p && typeof p.EventMatchID === 'string') socket.leave(room(p.EventMatchID));
    });

    kit.on(socket, 'get_payout', (p) => {
      const acc = sessionAccount();
      if (!acc) { refuseUnauthenticated(); return; }
      const m = p && state.matches.get(p.EventMatchID);
      if (!m) { socket.emit('betError_UnknownMatch', { EventMatchID: p ? p.EventMatchID : '', message: 'Unknown match' }); return; }
      socket.emit('playerMatchBets', matchUpdate(m, acc));
    });

    kit.on(socket, 'new_bet', (bet) => {
      const id = bet && typeof bet.EventMatchID === 'string' ? bet.EventMatchID : '';
      const fail = (event, message) => socket.emit(event, { EventMatchID: id, message });
      const acc = sessionAccount(bet ? bet.token : '');
      if (!acc) { refuseUnauthenticated(); return; }
      const m = state.matches.get(id);
      if (!m) { fail('betError_UnknownMatch', 'Unknown match'); return; }
      if (!socket.rooms.has(room(id))) { fail('betError_PlayerNotInMatch', 'Join the match first'); return; }
      const phase = state.matchState(m).phase;
      if (phase === 'scheduled') { fail('betError_BettingEnded', 'Betting has not opened yet'); return; }
      if (phase !== 'open') { fail('betError_BettingEnded', 'Betting has ended'); return; }
      if (!validStake(bet.FirstRooster) || !validStake(bet.SecondRooster)) { fail('betError_DBError', 'Stakes must be whole positive numbers'); return; }
      const meron = stake(bet.FirstRooster), wala = stake(bet.SecondRooster);
      if (meron + wala === 0) { fail('betError_DBError', 'No stake given'); return; }
      const ev = state.findEvent(m.eventId);
      const min = ev ? ev.MinBetAmount : 0, max = ev ? ev.MaxBetAmount : Infinity;
      if ((meron > 0 && meron < min) || (wala > 0 && wala < min)) { fail('betError_DBError', `The minimum bet is ${min}`); return; }
      const own = stakes(acc.AccountId, id);
      // The maximum holds for the player's stakes on both sides together, as the bet panel counts them.
      if (own.MeronBet + own.WalaBet + meron + wala > max) { fail('betError_OverMaxBet', `The maximum bet is ${max}`); return; }
      if (meron + wala > acc.CoinAmount) { fail('betError_CoinsUpdate', 'Not enough Golden Crowns'); return; }

      acc.CoinAmount -= meron + wala;
      state.bets.set(`${acc.AccountId}|${id}`, { MeronBet: own.MeronBet + meron, WalaBet: own.WalaBet + wala, claimed: false });
      state.joinedMatches.add(`${acc.AccountId}|${id}`);
      kit.log(`betting: ${acc.AccountId} bet ${meron}/${wala} on ${id} at ${dateText(state.now())}`);
      // Everyone in the room sees the new totals; the named account is the one whose bet it was.
      io.to(room(id)).emit('total_player_bet', { message: matchUpdate(m, acc), chat: null, betReturn: null });
    });
  });

  return {};
}

module.exports = { bettingServer };
