'use strict';
// Leaderboards: the betting boards (a period, ranked by the Golden Crowns gained) and the derby boards (one per derby
// event, its id the event's id, ranked by wins plus half the draws). Ranks, the player's own standing and what is
// claimable are worked out here on the server's clock; a reward is granted once per account and board, from the
// tier of the player's rank, and only once the board has ended (a derby board: once its event has finished).
const { dateText } = require('./state');

const TEXT = {
  claimed: 'Leaderboard reward claimed!',
  derbyClaimed: 'Derby reward claimed!',
  notEnded: 'This leaderboard has not ended yet',
  noReward: 'No reward for your rank',
  already: 'Reward already claimed',
  notFinished: 'This derby has not finished yet',
};

function install({ route, state, ok, okPlain, refuse, notFound, events, adminPaths }) {
  // Read through the state every time: a reset replaces its members.
  const boards = () => state.leaderboards;
  const claims = { has: (k) => state.leaderboardClaims.has(k), add: (k) => state.leaderboardClaims.add(k) };
  const at = (min) => state.startedAt + min * 60000;
  const accountOf = (id) => state.accounts.get(id);

  /** Ranked lines of a board: real accounts take their name, picture and VIP mark from the account. */
  function ranked(id, derby) {
    const lines = (boards().rankings[id] || []).map((l) => {
      const acc = l.AccountId && accountOf(l.AccountId);
      return {
        AccountId: l.AccountId || '', PlayerID: acc ? acc.PlayerId : l.PlayerID, Name: acc ? acc.Ign : l.Name,
        IsVip: acc ? !!acc.IsVip : !!l.IsVip, Portrait: acc ? acc.Portrait || '' : l.Portrait || '',
        Score: l.Score || 0, Win: l.Win || 0, Lose: l.Lose || 0, Draw: l.Draw || 0,
      };
    });
    const points = (l) => l.Win + l.Draw / 2;
    lines.sort(derby ? (a, b) => points(b) - points(a) || b.Win - a.Win : (a, b) => b.Score - a.Score);
    return lines.map((l, i) => ({ Rank: i + 1, ...l }));
  }
  const publicLine = ({ AccountId, ...line }) => line;
  const ownLine = (id, derby, acc) => ranked(id, derby).find((l) => l.AccountId === acc.AccountId);

  const bettingBoard = (id) => boards().betting.find((b) => b.Id === id);
  const derbyBoard = (id) => boards().derby.find((b) => b.Id === id);
  const bettingEnded = (b) => at(b.ToOffsetMin) <= state.now();
  const derbyFinished = (b) => { const ev = state.findEvent(b.Id); return !!ev && events.phaseOf(ev) === 'finished'; };

  /** The tier of a rank: by its items' rank range on a betting board, by its display order on a derby board. */
  function tierOf(board, rank, derby) {
    if (!rank) return null;
    if (derby) {
      const order = (board.RewardDetails || []).find((o) => o.Order === rank);
      return order && board.Reward[order.Name] ? board.Reward[order.Name] : null;
    }
    for (const items of Object.values(board.Reward || {})) {
      const first = items[0];
      if (first && first.From !== undefined && first.To !== undefined && rank >= first.From && rank <= first.To) return items;
    }
    return null;
  }
  const key = (acc, board) => `${acc.AccountId}|${board.Id}`;
  function claimable(board, acc, derby) {
    if (claims.has(key(acc, board))) return false;
    if (!(derby ? derbyFinished(board) : bettingEnded(board))) return false;
    return !!tierOf(board, ownLine(board.Id, derby, acc)?.Rank, derby);
  }

  function derbyDates(b) {
    const ev = state.findEvent(b.Id);
    if (!ev) return { StartDate: '', EndDate: '', RoosterEntryCount: 0 };
    const start = ev.matchStartMs ?? state.now();
    const count = Math.max(1, Math.floor(Number(ev.EntryCount || 2) / 2));
    return {
      StartDate: dateText(start), EndDate: dateText(ev.endMs ?? start + count * (ev.MatchDuration || 10) * 60000),
      RoosterEntryCount: Number(ev.RoosterEntryCount || 0),
    };
  }

  route('GET', '/v1/leaderboard/leaderboard-list', true, ({ acc }) => ok(boards().betting.map((b) => ({
    Id: b.Id, Name: b.Name, DateFrom: dateText(at(b.FromOffsetMin)), DateTo: dateText(at(b.ToOffsetMin)),
    Seconds: Math.max(0, Math.floor((at(b.ToOffsetMin) - state.now()) / 1000)), Image: b.Image || '', IsMain: !!b.IsMain,
    HasClaimable: claimable(b, acc, false), Reward: b.Reward, RewardDetails: b.RewardDetails,
  }))));

  route('GET', '/v1/leaderboard/derby-leaderboard-list', true, ({ acc }) => ok(boards().derby.map((b) => ({
    Id: b.Id, Name: b.Name, ...derbyDates(b), EventImage: b.EventImage || '',
    HasClaimable: claimable(b, acc, true), Reward: b.Reward, RewardDetails: b.RewardDetails,
  }))));

  const intArg = (v) => (/^\d+$/.test(String(v ?? '')) ? parseInt(v, 10) : 0);
  route('GET', '/v1/leaderboard/leaderboard-ranking', true, ({ q, acc }) => {
    const b = bettingBoard(q.hid);
    if (!b) return notFound('Leaderboard');
    const lines = ranked(b.Id, false);
    const limit = intArg(q.limit), offset = intArg(q.offset);
    // A limit of 0 asks only for the player's own standing.
    const page = limit > 0 ? lines.slice(offset, offset + limit) : [];
    const own = lines.find((l) => l.AccountId === acc.AccountId);
    return ok({
      Ranking: page.map(publicLine), CurrentPlayerRank: own ? String(own.Rank) : '', CurrentPlayerScore: own ? String(own.Score) : '',
    }, { Total: lines.length });
  });

  route('GET', '/v1/leaderboard/derby-leaderboard-ranking', true, ({ q }) => {
    const b = derbyBoard(q.hid);
    if (!b) return notFound('Leaderboard');
    return ok(ranked(b.Id, true).map(publicLine));
  });

  route('GET', '/v1/leaderboard/derby-player-ranking', true, ({ q, acc }) => {
    const b = derbyBoard(q.hid);
    if (!b) return notFound('Leaderboard');
    const own = ownLine(b.Id, true, acc);
    return ok({ Ranking: own ? String(own.Rank) : '', Win: own?.Win || 0, Lose: own?.Lose || 0, Draw: own?.Draw || 0 });
  });

  function grant(acc, board, derby, doneText) {
    const own = ownLine(board.Id, derby, acc);
    const tier = tierOf(board, own?.Rank, derby);
    if (claims.has(key(acc, board))) return refuse(TEXT.already, 91);
    if (!tier) return refuse(TEXT.noReward, 90);
    claims.add(key(acc, board));
    for (const line of tier) state.addItem(acc.AccountId, line.Code, line.Qty);
    return okPlain({ Message: doneText });
  }

  route('POST', '/v1/leaderboard/claim', true, ({ q, acc }) => {
    const b = bettingBoard(q.hid);
    if (!b) return notFound('Leaderboard');
    if (!bettingEnded(b)) return refuse(TEXT.notEnded, 92);
    return grant(acc, b, false, TEXT.claimed);
  });

  // The derby reward is claimed with a GET naming the event, as the client's catalogue has it.
  route('GET', '/v1/player/claim-event-reward', true, ({ q, acc }) => {
    const b = derbyBoard(q.eid);
    if (!b) return notFound('Event');
    if (!derbyFinished(b)) return refuse(TEXT.notFinished, 93);
    return grant(acc, b, true, TEXT.derbyClaimed);
  });

  // A finished derby group of the player's own in the fight tracker: the player's first rooster (shown with the
  // player's name as breeder) fought a match in that derby, and the event stands finished.
  adminPaths.add('/__dev/derby-fight', { about: 'the derby finished, with a fought match of the player\'s first rooster', params: { eid: 'the derby, e.g. ev-200', username: 'the account' } }, ({ q, send }) => {
    const ev = state.findEvent(q.eid);
    const acc = state.findAccount(q.username);
    const own = acc && (state.playerRoosters.get(acc.AccountId) || [])[0];
    if (!ev || !acc || !own) { send(404, { Success: false, Message: 'no such derby, account or rooster' }); return; }
    events.place(ev, 'finished');
    const number = [...state.matches.values()].filter((m) => m.eventId === ev.Id).reduce((n, m) => Math.max(n, m.number), 0) + 1;
    const startMs = state.now() - 3 * 3600000;
    const m = state.cycle.create(ev, { number, startMs, duration: 10, openMs: startMs - 3600000 });
    m.meron = own;
    state.roosterBreeders.set(own, acc.Ign);
    state.joinedMatches.add(`${acc.AccountId}|${m.id}`);
    send(200, { Success: true, Data: { MatchId: m.id } });
  });
}

module.exports = { install, TEXT };
