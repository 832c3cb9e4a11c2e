'use strict';
// The farm's operations: what each path reads, checks and changes. Every check is the server's own, whatever the
// client tested before it asked; each refusal is a text a panel can show as it stands.
const M = require('./model');

const { DATA, KIND } = M;
/**
 * Each value must equal an item's CodeGroup letter for letter; the handlers compare against these
 * to decide which items a path accepts.
 */
const ITEM_GROUP = {
  penBooster: 'Pen Booster', hatcheryBooster: 'Facility Booster', teepeeFeed: 'Teepee Feed', teepeeSupplement: 'Teepee Booster',
  brooderFeed: 'Brooder Feed', vitamin: 'Brooder Booster',
};

/** A whole number of at least 0 from a query value, else NaN ("1.5", "-2", "NaN", "1e3" and "" are not). */
const count = (v) => (/^\d{1,9}$/.test(String(v ?? '')) ? parseInt(v, 10) : NaN);
/** A tile coordinate: a whole number, negatives allowed so that bounds, not the parser, refuse them. */
const coord = (v) => (/^-?\d{1,9}$/.test(String(v ?? '')) ? parseInt(v, 10) : NaN);

/**
 * Registers the farm's paths on the given router. The handlers share one order: look things up,
 * run the checks, then change the state, so a refusal leaves crowns, items and points untouched.
 * The one exception is a lost enhancement, which is answered as a refusal after its costs are
 * taken. New checks belong before the first change.
 */
function installActions({ route, reply, refuse, state }) {
  const inv = (acc) => state.inv(acc.AccountId);
  const itemOf = (code) => state.items.get(code);
  const hasItem = (acc, code, qty = 1) => (inv(acc).get(code) || 0) >= qty;
  // Does not test the stack itself, so hasItem with the same quantity has to come first or the
  // count goes negative.
  const takeItem = (acc, code, qty = 1) => inv(acc).set(code, (inv(acc).get(code) || 0) - qty);
  // Without a kind any building matches. The test is against undefined because kinds are indexes
  // into M.KINDS, where 0 is a kind like the others.
  const building = (farm, id, kind) => farm.buildings.find((b) => b.Id === id && (kind === undefined || b.kind === kind));
  const notYours = (what) => refuse(`This ${what} is not on your farm`, 'NOT_FOUND');
  const bloodline = (farm, id) => farm.bloodlines.find((b) => b.Id === id);

  // ------------------------------------------------------------------------------------------ reading the farm

  route('GET', '/api/v1/farm/initiate-farm', ({ farm, now }) => reply(M.initiateFarmData(state, farm, now)));
  route('GET', '/api/v1/farm/upgrade-requirements', () => reply(DATA.upgradeRequirements));
  route('GET', '/api/v1/farm/building-upgrade-tree', () => reply(DATA.upgradeTree));
  // Sent as bare JSON, without the envelope that reply puts around the other answers.
  route('GET', '/api/v1/farm/upgrade-settings', () => ({ status: 200, raw: JSON.stringify(DATA.upgradeSettings) }));
  route('GET', '/api/v1/farm/condition', () => reply(DATA.regimens));
  route('GET', '/api/v1/farm/starting-breed', () => reply(M.startingBreedRecords()));
  route('GET', '/api/v1/farm/player-bloodline', ({ farm }) => reply(M.bloodlineRecords(farm)));
  route('GET', '/api/v1/farm/brooder-feed-status', ({ farm, now }) => reply(M.brooderFeedData(farm, now)));
  route('GET', '/api/v1/farm/brooder-yield', ({ q, farm, now }) => {
    const id = String(q.bloodlineId ?? '');
    // An empty id is let through and passed on as ''; just a named bloodline has to be the
    // player's.
    if (id && !bloodline(farm, id)) return refuse('You do not own this bloodline', 'NOT_FOUND');
    return reply(M.brooderYieldData(farm, now, id));
  });
  route('GET', '/api/v1/farm/get-teepees', ({ q, farm, now }) => {
    const teepees = M.ofKind(farm, KIND.Teepee);
    // A named teepee is still answered as a list, of one record, so the client reads both forms
    // alike.
    if (q.buildingId !== undefined) {
      const t = teepees.find((b) => b.Id === q.buildingId);
      if (!t) return notYours('teepee');
      return reply([M.teepeeRecord(state, t, now)]);
    }
    return reply(teepees.map((t) => M.teepeeRecord(state, t, now)));
  });
  route('GET', '/api/v1/rooster-detail', ({ q, acc, farm }) => {
    const id = String(q.roosterId ?? '');
    const teepee = M.ofKind(farm, KIND.Teepee).find((t) => t.RoosterId === id);
    // A rooster counts as the player's when it lives in one of the farm's teepees or stands in the
    // player's list. A missing record gets the same refusal as somebody else's rooster.
    const owned = teepee || (state.playerRoosters.get(acc.AccountId) || []).includes(id);
    const r = owned ? M.roosterRecord(state, id, teepee ? teepee.Id : '') : null;
    return r ? reply(r) : refuse('This gamefowl is not yours', 'NOT_FOUND');
  });

  // ------------------------------------------------------------------------------------------ bloodlines

  route('POST', '/api/v1/farm/add-starter-breed', ({ q, farm }) => {
    const breed = DATA.startingBreeds.find((b) => b.Id === q.bid);
    if (!breed) return refuse('Unknown breed', 'NOT_FOUND');
    if (farm.bloodlines.some((b) => b.breedId === breed.Id)) return refuse('You already own this bloodline', 'OWNED');
    if (farm.bloodlines.length >= M.bloodlineLimit(farm)) return refuse('Upgrade your farm house to own more bloodlines', 'LIMIT');
    // Counting starts one past the number owned and steps over ids in use: with bl-1 and bl-2 the
    // next is bl-3.
    let n = farm.bloodlines.length + 1;
    while (farm.bloodlines.some((b) => b.Id === `bl-${n}`)) n++;
    const bl = { Id: `bl-${n}`, breedId: breed.Id, Breed: breed.Name };
    farm.bloodlines.push(bl);
    // The first bloodline becomes the brooder's selection; later ones leave the choice alone.
    if (!farm.brooder.selectedBloodlineId) farm.brooder.selectedBloodlineId = bl.Id;
    return reply(bl.Id, { Message: 'Bloodline added' });
  });

  route('POST', '/api/v1/farm/select-bloodline', ({ q, farm }) => {
    if (!bloodline(farm, q.bid)) return refuse('You do not own this bloodline', 'NOT_FOUND');
    farm.brooder.selectedBloodlineId = q.bid;
    return reply(q.bid);
  });

  // ------------------------------------------------------------------------------------------ map: move, build, upgrade

  route('POST', '/api/v1/farm/move-building', ({ q, farm }) => {
    const b = building(farm, q.buildingId);
    if (!b) return notYours('building');
    const x = coord(q.x), y = coord(q.y);
    // Text that is not a whole number arrives as NaN and must stop here, since every comparison
    // with NaN is false and bounds tests could let it pass.
    if (Number.isNaN(x) || Number.isNaN(y)) return refuse('The position must be whole tile numbers', 'BAD_INPUT');
    if (!M.inBounds(x, y, b.kind)) return refuse('The building does not fit there', 'OUT_OF_BOUNDS');
    const other = M.overlapping(farm, x, y, b.kind, b);
    if (other) return refuse('That place is taken', 'OCCUPIED');
    b.X = x; b.Y = y;
    return reply(b.Id, { Message: 'Building moved' });
  });

  // One path for two operations: with a bid it raises that building by a level, without one it
  // builds a new building from a level 1 row. The row named by uid describes the level to be
  // reached, with its price and its farm level.
  route('POST', '/api/v1/farm/build-upgrade', ({ q, acc, farm, now }) => {
    const row = DATA.upgradeTree.find((r) => r.id === q.uid);
    if (!row) return refuse('Unknown upgrade', 'NOT_FOUND');
    const kind = M.KINDS.findIndex((k) => k.type === row.type);
    const level = M.farmLevel(farm);
    const gold = M.reqOf(row, 'HAS_GOLD');
    const needLevel = M.reqOf(row, 'HAS_FARM_LEVEL');
    // null stands for a new building, undefined for a bid that matches nothing; the second is
    // refused just below, so from there on a falsy building_ means "build".
    const building_ = q.bid !== undefined && q.bid !== '' ? building(farm, q.bid) : null;
    if (q.bid !== undefined && q.bid !== '') {
      if (!building_) return notYours('building');
      if (building_.kind !== kind) return refuse('This upgrade is for another kind of building', 'WRONG_KIND');
      // Levels cannot be skipped or repeated: a level 2 building takes the level 3 row and no
      // other. If the tree has no such row, the building is at its top.
      if (row.level !== building_.Level + 1) {
        if (!M.treeRow(kind, building_.Level + 1)) return refuse('This building is at its highest level', 'MAX_LEVEL');
        return refuse('This upgrade is not the next level of the building', 'WRONG_LEVEL');
      }
    } else if (row.level !== 1) return refuse('Name the building to upgrade', 'BAD_INPUT');
    if (level < needLevel) return refuse(`Requires farm level ${needLevel}`, 'FARM_LEVEL');
    // A farm at level 1 builds nothing new: the farm house comes first.
    if (!building_ && level < 2) return refuse('Upgrade your farm house to level 2 to build new buildings', 'FARM_LEVEL');
    if (!building_) {
      // Each kind has its own requirement code for the number allowed; the training pens and
      // breeding pens share the last one.
      const limitCode = kind === KIND.Hatchery ? 'BREEDING_FACILITY_LESS_THAN' : kind === KIND.Brooder ? 'BROODER_LESS_THAN' : kind === KIND.Teepee ? 'TEEPEE_LESS_THAN' : 'PEN_LESS_THAN';
      const limit = M.reqOf(row, limitCode, level);
      // The count is of buildings already standing: with a limit of 2, the second can be built and
      // the third is refused.
      if (M.ofKind(farm, kind).length >= limit) return refuse(`Your farm level allows ${limit} of this building. Upgrade your farm house to build more`, 'LIMIT');
    }
    if (acc.CoinAmount < gold) return refuse('Not enough Golden Crowns', 'INSUFFICIENT_FUNDS');
    let spot = null;
    // The place is looked for before the crowns are taken, so a full farm costs the player
    // nothing.
    if (!building_) { spot = M.freeSpot(farm, kind); if (!spot) return refuse('There is no free place on the farm', 'NO_SPACE'); }
    acc.CoinAmount -= gold;
    if (building_) {
      // What has built up so far is settled at the old level; after the increment the same time
      // would be reckoned with the new level's figures.
      M.settle(state, farm);
      building_.Level++;
      // An upgraded breeding pen is full at its new stock, as the pen model shows it.
      if (kind === KIND.BreedingPen) { building_.energy = M.penMax(building_); building_.atMs = now; }
      return reply(building_.Id, { Message: 'Upgraded' });
    }
    const b = M.newBuilding(farm, kind, 1, spot.x, spot.y, now);
    farm.buildings.push(b);
    return reply(b.Id, { Message: 'Built' });
  });

  // ------------------------------------------------------------------------------------------ breeding pens and hatcheries

  route('POST', '/api/v1/farm/add-energy', ({ q, farm, now }) => {
    // Moves points from one breeding pen to the farm house, as many as fit. With room for 10 and
    // 25 in the pen, 10 move and 15 stay.
    const pen = building(farm, q.buildingId, KIND.BreedingPen);
    if (!pen) return notYours('breeding pen');
    const h = M.house(farm);
    // Can be negative, because a special pen booster may lift the house above its maximum; the
    // check below therefore refuses at zero or less.
    const space = M.houseMaxEnergy(farm) - h.energy;
    if (pen.energy <= 0) return refuse('No breeding points to claim.', 'EMPTY');
    if (space <= 0) return refuse('Breeding points are full.', 'FULL');
    const claimed = Math.min(space, pen.energy);
    pen.energy -= claimed;
    // The pen's time mark restarts at the claim, also when part of its points stays behind.
    pen.atMs = now;
    h.energy += claimed;
    return reply(String(claimed), { Message: `Claimed ${claimed} breeding points` });
  });

  route('POST', '/api/v1/farm/pen-booster', ({ q, acc, farm, now }) => {
    const pen = building(farm, q.buildingId, KIND.BreedingPen);
    // On this path the refusal's code repeats the text itself, unlike the short codes of the other
    // paths. The two arguments have to be changed together.
    if (!pen) return refuse('This breeding pen is not on your farm', 'This breeding pen is not on your farm');
    const code = String(q.itemCode ?? '');
    const item = itemOf(code);
    if (!item || item.CodeGroup !== ITEM_GROUP.penBooster) return refuse('This item is not a pen booster', 'This item is not a pen booster');
    if (!hasItem(acc, code)) return refuse('You do not have this booster', 'You do not have this booster');
    // An item without a level counts as level 1 and fits any pen from level 1 up.
    if ((item.Level || 1) > pen.Level) return refuse(`Requires a level ${item.Level} breeding pen`, `Requires a level ${item.Level} breeding pen`);
    const h = M.house(farm);
    // A special booster works at once: it adds one full pen's worth to the house and leaves the
    // pen's own points alone. The house must be below its maximum, but the sum is not cut off
    // there.
    if (item.Type === 'Special') {
      if (h.energy >= M.houseMaxEnergy(farm)) return refuse('Breeding Points is full.', 'Breeding Points is full.');
      takeItem(acc, code);
      h.energy += M.penMax(pen);
      return reply(String(M.penMax(pen)), { Message: 'Breeding points added' });
    }
    // Boosts do not stack or queue. null means the pen has no boost, and one whose end has passed
    // does not stand in the way.
    if (pen.boostEndMs !== null && pen.boostEndMs > now) return refuse('This pen is already boosted', 'This pen is already boosted');
    const minutes = Number(item.FarmValue);
    takeItem(acc, code);
    pen.boostStartMs = now;
    // FarmValue is in minutes: 30 gives an end 1,800,000 ms after now.
    pen.boostEndMs = now + (Number.isFinite(minutes) && minutes > 0 ? minutes : 0) * 60000;
    pen.totalBoostedTime = (pen.totalBoostedTime || 0) + (Number.isFinite(minutes) ? minutes : 0);
    return reply(M.farmTime(pen.boostEndMs), { Message: 'Pen boosted' });
  });

  // Spends the house's breeding points on one of the table's options and puts the hatchlings into
  // the brooder as a pending batch. The hatchery then cools down for the option's time, and a
  // booster can change either that time or the yield.
  route('POST', '/api/v1/farm/create-yield', ({ q, acc, farm, now }) => {
    const hatchery = building(farm, q.buildingId, KIND.Hatchery);
    if (!hatchery) return notYours('hatchery');
    if (!bloodline(farm, q.bloodlineId)) return refuse('You do not own this bloodline', 'NOT_FOUND');
    const choice = count(q.val);
    // The choice is an index from 0, so a table of five options accepts 0 to 4.
    if (Number.isNaN(choice) || choice >= DATA.hatcheryYields.length) return refuse('Choose one of the breeding options', 'BAD_INPUT');
    if (hatchery.cooldownMs !== null && hatchery.cooldownMs > now) return refuse('The hatchery is still cooling down', 'COOLDOWN');
    const y = DATA.hatcheryYields[choice];
    const h = M.house(farm);
    if (h.energy < y.cost) return refuse('Not enough breeding points', 'INSUFFICIENT_POINTS');
    // Copies, so that a booster changes this yield and not the shared table. The time is in
    // seconds.
    let time = y.time, min = y.min, max = y.max;
    const code = String(q.boosterCode ?? '');
    if (code) {
      const item = itemOf(code);
      if (!item || item.CodeGroup !== ITEM_GROUP.hatcheryBooster) return refuse('This item is not a hatchery booster', 'BAD_ITEM');
      if (!hasItem(acc, code)) return refuse('You do not have this booster', 'NO_ITEM');
      // With both ends equal the draw below can give nothing but the maximum.
      if (item.Type === 'Special') min = max;
      else {
        // Five whole minutes, one per choice; a list short of that or with anything else in it boosts nothing.
        const minutes = String(item.FarmValue || '').split(',').map((s) => s.trim()).filter((s) => s !== '');
        if (minutes.length >= DATA.hatcheryYields.length && minutes.slice(0, DATA.hatcheryYields.length).every((m) => /^\d{1,9}$/.test(m))) {
          // The list's minutes become seconds: choice 2 of "10,20,30,40,50" is 30 minutes, so
          // 1800.
          time = parseInt(minutes[choice], 10) * 60;
        }
      }
    }
    // Ready hatchlings take up room as well as pending ones, across all bloodlines.
    const held = farm.brooder.batches.reduce((s, b) => s + b.Pending + b.Ready, 0);
    const free = Math.max(0, M.brooderCapacity(farm) - held);
    if (M.ofKind(farm, KIND.Brooder).length === 0) return refuse('Build a brooder first', 'NO_BROODER');
    // Room is needed for the largest possible yield, not the one drawn. The answer does not depend
    // on luck, and the draw that follows cannot overfill the brooder.
    if (free < max) return refuse('Not enough space in the brooder', 'BROODER_FULL');
    if (code) takeItem(acc, code);
    // Both ends can come up: from 2 to 5 a draw of 0.6 gives 2 + floor(2.4) = 4.
    const yieldCount = min + Math.floor(M.nextRandom(farm) * (max - min + 1));
    h.energy -= y.cost;
    hatchery.cooldownMs = now + time * 1000;
    const br = farm.brooder;
    // The batch number is advanced and kept on the farm in the same expression, so removed batches
    // do not free their ids.
    br.batches.push({ Id: `bt-${farm.nextBatch = (farm.nextBatch || 1) + 1}`, BloodlineId: q.bloodlineId, Ready: 0, Pending: yieldCount, Death: 0, grownMs: 0, progressMs: 0, LastUpdatedMs: now });
    // The new batch is already in the list here. The selection moves to its bloodline when there
    // was none, or when the selected one has nothing pending.
    if (!br.selectedBloodlineId || !br.batches.some((b) => b.BloodlineId === br.selectedBloodlineId && b.Pending > 0)) br.selectedBloodlineId = q.bloodlineId;
    return reply({ Yield: yieldCount, FacilityCooldown: M.farmTime(hatchery.cooldownMs) });
  });

  // ------------------------------------------------------------------------------------------ brooder

  route('POST', '/api/v1/claim-item', ({ q, acc, farm, now }) => {
    const code = String(q.itemCode ?? '');
    const item = itemOf(code);
    if (!item) return refuse('Unknown item', 'NOT_FOUND');
    // This path uses brooder feed and nothing else; teepee feed and boosters have paths of their
    // own.
    if (item.CodeGroup !== ITEM_GROUP.brooderFeed) return refuse('This item cannot be used on the farm', 'BAD_ITEM');
    if (!hasItem(acc, code)) return refuse('You do not own this item', 'NO_ITEM');
    if (M.ofKind(farm, KIND.Brooder).length === 0) return refuse('Build a brooder first', 'NO_BROODER');
    const hours = Number(item.FarmValue);
    // Written as a negated test so that NaN from an unreadable value is refused together with zero
    // and negatives.
    if (!(hours > 0)) return refuse('This item cannot be used on the farm', 'BAD_ITEM');
    takeItem(acc, code);
    // Feed still left is read before the record is replaced and is added to the new amount, even
    // when the new feed is of another code.
    const left = M.brooderFeedAt(farm, now).feeds;
    // Feeds are units at the moment atMs, and Rate is units per second. An item of 2 hours adds
    // twice unitsPerHour, which lasts 2 hours at that rate.
    farm.brooder.feed = { FeedCode: code, Feeds: left + hours * DATA.feed.unitsPerHour, Rate: DATA.feed.unitsPerHour / 3600, atMs: now };
    return reply(String(Math.round(farm.brooder.feed.Feeds * 100) / 100), { Message: 'Feed added' });
  });

  const readyOf = (farm, blId) => farm.brooder.batches.filter((b) => b.BloodlineId === blId).reduce((s, b) => s + b.Ready, 0);
  // Sorts n hatchlings into the classes s0 to s5 and hen by weighted draws from the farm's own
  // random sequence. The weights are copied first, so vitamins affect this roll alone.
  const roll = (farm, n, vitamins, bonus) => {
    const w = { ...DATA.appraisal.weights };
    // Each vitamin moves weight from the unfit to the better grades.
    const shift = Math.min(w.s0, vitamins * bonus);
    // The three shares add up to the whole shift, so the total stays the same: a shift of 6 gives
    // 3 to s3, 2 to s4 and 1 to s5.
    w.s0 -= shift; w.s3 += shift / 2; w.s4 += shift / 3; w.s5 += shift / 6;
    const keys = Object.keys(w), total = keys.reduce((s, k) => s + w[k], 0);
    const out = { s0: 0, s1: 0, s2: 0, s3: 0, s4: 0, s5: 0, hen: 0 };
    for (let i = 0; i < n; i++) {
      let r = M.nextRandom(farm) * total;
      // The draw gives up each class's weight in turn, and the class that takes it below zero gets
      // the hatchling.
      for (const k of keys) { r -= w[k]; if (r < 0) { out[k]++; break; } }
      // Rounding of fractions can leave a tiny rest after the last class; counting it as s0 keeps
      // the sum of the classes equal to n.
      if (r >= 0) out.s0++;
    }
    return out;
  };
  const sessionTotal = (s) => s.s0 + s.s1 + s.s2 + s.s3 + s.s4 + s.s5 + s.hen;

  // Without an open session it takes ready hatchlings out of the batches and rolls their classes
  // for a price. With one, it rolls the same number again at a higher power of the price. The
  // session stays open until claim-hatchlings closes it, so one farm has one appraisal at a time.
  route('POST', '/api/v1/farm/appraise', ({ q, acc, farm }) => {
    const brooderB = building(farm, q.buildingId, KIND.Brooder);
    if (!brooderB) return notYours('brooder');
    const br = farm.brooder;
    if (br.session) {
      // A reappraisal of the open session: the same hatchlings again, at the rising price. The count sent is not
      // needed (a client reopened after a reload sends 0): the session's own total is appraised.
      const total = sessionTotal(br.session);
      // The value is raised to the number of appraisals so far plus one. At a value of 2, the
      // second appraisal of 10 hatchlings costs 2 * 2 * 10 = 40. Each step is rounded to single
      // precision before the ceiling; without that, a result close to a whole number could come
      // out one crown off.
      const cost = Math.ceil(Math.fround(Math.fround(Math.pow(Math.fround(DATA.appraisal.hatchlingValue), br.appraisalCount + 1)) * total));
      if (acc.CoinAmount < cost) return refuse('Not enough Golden Crowns', 'INSUFFICIENT_FUNDS');
      acc.CoinAmount -= cost;
      // Vitamins count for the first roll alone; a repeat uses the plain weights and replaces the
      // earlier result.
      br.session = roll(farm, total, 0, 0);
      br.appraisalCount++;
      return reply({ UpdatedCoinAmount: acc.CoinAmount, TotalCoinAmount: acc.CoinAmount, Session: { ...br.session }, AppraiseCount: br.appraisalCount });
    }
    const n = count(q.val);
    if (Number.isNaN(n) || n <= 0) return refuse('Choose how many hatchlings to appraise', 'BAD_INPUT');
    if (!bloodline(farm, q.bloodlineId)) return refuse('You do not own this bloodline', 'NOT_FOUND');
    if (readyOf(farm, q.bloodlineId) < n) return refuse('Not enough hatchlings are ready', 'NOT_READY');
    const code = String(q.itemCode ?? '');
    let vitamins = 0, bonus = 0;
    if (code) {
      vitamins = count(q.itemQty);
      const item = itemOf(code);
      if (Number.isNaN(vitamins)) return refuse('The vitamin count must be a whole number', 'BAD_INPUT');
      if (!item || item.CodeGroup !== ITEM_GROUP.vitamin) return refuse('This item is not a vitamin', 'BAD_ITEM');
      // Naming a vitamin requires owning at least one, even with a quantity of 0, for which
      // nothing is taken later.
      if (!hasItem(acc, code, Math.max(1, vitamins))) return refuse('You do not have enough vitamins', 'NO_ITEM');
      bonus = Number(item.FarmValue) || 0;
    }
    // The first appraisal costs the plain value for each hatchling, rounded up over the whole sum.
    const cost = Math.ceil(Math.fround(n * Math.fround(DATA.appraisal.hatchlingValue)));
    if (acc.CoinAmount < cost) return refuse('Not enough Golden Crowns', 'INSUFFICIENT_FUNDS');
    acc.CoinAmount -= cost;
    if (code && vitamins > 0) takeItem(acc, code, vitamins);
    let left = n;
    // Batches are emptied in the order they were laid, skipping other bloodlines. Taking 5 from
    // batches with 3 and 4 ready uses 3 of the first and 2 of the second. The earlier check
    // guarantees that enough are ready.
    for (const b of br.batches) {
      if (b.BloodlineId !== q.bloodlineId || left <= 0) continue;
      const take = Math.min(b.Ready, left);
      b.Ready -= take; left -= take;
    }
    // A batch stays as long as anything in it is ready or still pending.
    br.batches = br.batches.filter((b) => b.Ready + b.Pending > 0);
    br.session = roll(farm, n, vitamins, bonus);
    br.sessionBloodlineId = q.bloodlineId;
    // Starts at 1, so a reappraisal is priced at the value squared.
    br.appraisalCount = 1;
    return reply({ UpdatedCoinAmount: acc.CoinAmount, TotalCoinAmount: acc.CoinAmount, Session: { ...br.session }, AppraiseCount: br.appraisalCount });
  });

  // Closes the open appraisal: the chosen hatchlings become roosters, each in an empty teepee, and
  // everything else in the session is sold. All counts and teepees are checked before the first
  // crown or rooster changes hands.
  route('POST', '/api/v1/farm/claim-hatchlings', ({ q, acc, farm, now }) => {
    const br = farm.brooder;
    if (!br.session) return refuse('There is no appraisal to claim', 'NO_SESSION');
    // The index in this list is the class number. A count left out means none of that class are
    // kept.
    const keep = ['s0', 's1', 's2', 's3', 's4', 's5'].map((k) => count(q[k] ?? '0'));
    if (keep.some(Number.isNaN)) return refuse('The counts must be whole numbers', 'BAD_INPUT');
    const s = br.session;
    if (keep.some((n, i) => n > s[`s${i}`])) return refuse('You cannot keep more hatchlings than were appraised', 'BAD_INPUT');
    if (keep[0] > 0) return refuse('Unfit hatchlings cannot be kept', 'BAD_INPUT');
    const empty = M.ofKind(farm, KIND.Teepee).filter((t) => !t.RoosterId);
    const kept = keep.reduce((a, b) => a + b, 0);
    if (kept > empty.length) return refuse('Not enough empty teepees', 'NO_TEEPEE');
    // What is not kept is sold: hens at their price, the graded hatchlings at the table's.
    const table = DATA.hatchlingTable;
    // With 4 in s3 and 1 of them kept, 3 are sold at row 3's price. Unfit ones are all sold, as
    // none can be kept, and a class without a row in the table brings nothing.
    let sale = s.hen * DATA.appraisal.henSellValue;
    for (let g = 0; g <= 5; g++) sale += (s[`s${g}`] - keep[g]) * ((table[g] || {}).sellValue || 0);
    acc.CoinAmount += sale;
    const bl = bloodline(farm, br.sessionBloodlineId) || farm.bloodlines[0] || { Breed: 'Albany' };
    // The breed is looked up by id, then by name, and at last falls back to the first one, so that
    // the base values below have a source.
    const sb = DATA.startingBreeds.find((b) => b.Id === bl.breedId) || DATA.startingBreeds.find((b) => b.Name === bl.Breed) || DATA.startingBreeds[0];
    const list = state.playerRoosters.get(acc.AccountId) || [];
    // Stored back because the list may be a fresh one; the pushes below then reach the player's
    // own list.
    state.playerRoosters.set(acc.AccountId, list);
    let e = 0;
    for (let g = 1; g <= 5; g++) {
      for (let i = 0; i < keep[g]; i++) {
        let id; let n = state.roosters.size + 1;
        // Starts one past the number of roosters and steps up until the id is free, since removals
        // or other id forms can leave that number out of line.
        do { id = `fr-${n++}`; } while (state.roosters.has(id));
        // A whole number from -2 to 2, drawn anew for each base value.
        const spread = () => Math.floor(M.nextRandom(farm) * 5) - 2;
        // The class from the appraisal becomes the rooster's Potential, 1 to 5, which later picks
        // its enhancement chance. Grade starts at 0 and rises through upgrade-rooster.
        state.roosters.set(id, {
          Id: id, Breed: sb.Name, BaseA: sb.A + spread(), BaseS: sb.S + spread(), BaseT: sb.T + spread(), BaseI: sb.I + spread(), BaseG: sb.G + spread(),
          Weight: Math.round((1.8 + M.nextRandom(farm) * 0.6) * 100) / 100, Grade: 0, Potential: g, Conditioning: '', Genetic: 1, Breeder: acc.Ign || acc.username, UpgradeCount: 0,
        });
        list.push(id);
        // There are at least as many empty teepees as kept hatchlings, checked above, so this
        // index stays inside the list.
        const t = empty[e++];
        t.RoosterId = id; t.IsDeadFlag = false; t.hunger = { FeedCode: '', Feeds: 0, Rate: 0, atMs: now };
      }
    }
    // With the session gone, the next appraisal takes new hatchlings and starts again at the first
    // price.
    br.session = null; br.appraisalCount = 0; br.sessionBloodlineId = '';
    return reply({ UpdatedCoinAmount: acc.CoinAmount, Session: null }, { Message: `Claimed ${kept} gamefowl` });
  });

  // ------------------------------------------------------------------------------------------ teepees

  const teepeeWithRooster = (farm, id) => {
    const t = building(farm, id, KIND.Teepee);
    if (!t) return { error: notYours('teepee') };
    if (!t.RoosterId) return { error: refuse('This teepee is empty', 'EMPTY') };
    if (t.IsDead) return { error: refuse('This gamefowl has died', 'DEAD') };
    return { t };
  };

  route('POST', '/api/v1/farm/add-teepee-feed', ({ q, acc, farm, now }) => {
    const { t, error } = teepeeWithRooster(farm, q.bid);
    if (error) return error;
    const code = String(q.itemCode ?? '');
    const item = itemOf(code);
    if (!item || item.CodeGroup !== ITEM_GROUP.teepeeFeed) return refuse('This item is not a rooster feed', 'BAD_ITEM');
    if (!hasItem(acc, code)) return refuse('You do not have this feed', 'NO_ITEM');
    const hours = Number(item.FarmValue);
    if (!(hours > 0)) return refuse('This item is not a rooster feed', 'BAD_ITEM');
    takeItem(acc, code);
    // Feed left over is carried on when the same feed is added again; with another feed it is lost
    // and the count starts from the new item alone.
    const left = t.hunger.FeedCode === code ? M.hungerAt(t, now).feeds : 0;
    // Settle the charge at the old pace before the feed changes it.
    M.settle(state, farm);
    t.hunger = { FeedCode: code, Feeds: left + hours * DATA.feed.unitsPerHour, Rate: DATA.feed.unitsPerHour / 3600, atMs: now };
    return reply(code, { Message: 'Feed added' });
  });

  // Spends one teepee charge and one of the rooster's attempts on a chance to gain a grade. The
  // teepee must still have feed, but the feed itself is not used up here.
  route('POST', '/api/v1/farm/upgrade-rooster', ({ q, acc, farm, now }) => {
    const { t, error } = teepeeWithRooster(farm, q.buildingId);
    if (error) return error;
    const r = state.roosters.get(t.RoosterId);
    if (!r) return refuse('This gamefowl is not yours', 'NOT_FOUND');
    // Conditioning closes the way to enhancement, so a player has to enhance first.
    if (r.farmConditioning) return refuse('A conditioned gamefowl cannot be enhanced', 'CONDITIONED');
    const table = DATA.enhanceTable.enhanceInfo;
    // The table has one row for each grade that can be left. The negated range also refuses a
    // rooster whose Grade is missing.
    if (!(r.Grade >= 0 && r.Grade < table.length)) return refuse('This gamefowl is at its highest grade', 'MAX_GRADE');
    // Attempts are counted whether won or lost, and 20 is the limit for the rooster's whole life.
    if ((r.UpgradeCount || 0) >= 20) return refuse('No enhance attempts left', 'NO_ATTEMPTS');
    if (t.charge < 1) return refuse('The teepee has no charge yet', 'NO_CHARGE');
    if (!(M.hungerAt(t, now).feeds > 0)) return refuse('No Feed. Equip a feed to enhance!', 'NO_FEED');
    const entry = table[r.Grade];
    // Potential picks a column from 1 to the row's length. A missing value becomes 0 and is raised
    // to 1; one beyond the row uses its last column.
    const pot = Math.min(Math.max(1, r.Potential | 0), entry.chance.length);
    let chance = entry.chance[pot - 1];
    const code = String(q.itemCode ?? '');
    if (code) {
      const item = itemOf(code);
      if (!item || item.CodeGroup !== ITEM_GROUP.teepeeSupplement) return refuse('This item is not a supplement', 'BAD_ITEM');
      if (!hasItem(acc, code)) return refuse('You do not have this supplement', 'NO_ITEM');
      const values = String(item.FarmValue || '').split(',').map((s) => parseInt(s.trim(), 10) || 0);
      // A standard supplement adds its first value at any grade. Other types switch to the second
      // value from grade 7 on: "5,3" adds 5 at grade 6 and 3 at grade 7.
      chance += item.Type === 'Standard' ? values[0] : (r.Grade >= 7 ? values[1] || 0 : values[0]);
      // Taken before the roll, and no check follows, so a supplement is spent on a lost attempt as
      // well.
      takeItem(acc, code);
    }
    // A charge and an attempt are spent whatever the roll.
    if (t.charge >= M.teepeeMaxCharge()) t.atMs = now;
    t.charge--;
    r.UpgradeCount = (r.UpgradeCount || 0) + 1;
    // The chance is in percent: 35 wins on a draw below 0.35, and 100 or more wins every time.
    const won = M.nextRandom(farm) * 100 < chance;
    // A lost roll is answered as a refusal but carries the rooster's record, as the attempt and
    // the charge are already gone.
    if (!won) return refuse('The enhancement failed', 'ENHANCE_FAILED', { Data: M.roosterRecord(state, r.Id, t.Id) });
    // The gains come from the row of the grade being left, which was read before the grade goes
    // up.
    r.BaseA += entry.agility; r.BaseS += entry.strength; r.BaseT += entry.toughness; r.BaseI += entry.intellect; r.BaseG += entry.gameness;
    r.Grade++;
    return reply(M.roosterRecord(state, r.Id, t.Id), { Message: 'Enhancement successful' });
  });

  route('POST', '/api/v1/farm/delete-rooster', ({ q, acc, farm }) => {
    // The test for a rooster keeps an empty rid from matching an empty teepee.
    const t = M.ofKind(farm, KIND.Teepee).find((b) => b.RoosterId && b.RoosterId === q.rid);
    if (!t) return refuse('This gamefowl is not in your teepees', 'NOT_FOUND');
    // Only the dead are taken out: a live rooster is the player's to keep.
    if (!t.IsDead) return refuse('Only a dead gamefowl can be removed', 'ALIVE');
    const list = state.playerRoosters.get(acc.AccountId) || [];
    state.playerRoosters.set(acc.AccountId, list.filter((id) => id !== q.rid));
    // The teepee counts as empty again and can take a hatchling at the next claim.
    t.RoosterId = ''; t.IsDeadFlag = false; t.hunger = { FeedCode: '', Feeds: 0, Rate: 0, atMs: M.farmNow(state) };
    return reply(q.rid, { Message: 'Gamefowl removed' });
  });

  // Raises a teepee rooster's base values by a regimen, once in its life, for crowns and training
  // points from the pens. Every answer carries the crown balance, refusals included.
  route('POST', '/api/v1/farm/condition-rooster', ({ q, acc, farm }) => {
    const regimen = DATA.regimens.find((g) => g.Id === q.conditionId);
    if (!regimen) return refuse('Unknown regimen', 'NOT_FOUND', { UpdatedCoinAmount: acc.CoinAmount });
    const t = M.ofKind(farm, KIND.Teepee).find((b) => b.RoosterId && b.RoosterId === q.roosterId);
    if (!t) return refuse('This gamefowl is not in your teepees', 'NOT_FOUND', { UpdatedCoinAmount: acc.CoinAmount });
    if (t.IsDead) return refuse('This gamefowl has died', 'DEAD', { UpdatedCoinAmount: acc.CoinAmount });
    const r = state.roosters.get(t.RoosterId);
    if (!r) return refuse('This gamefowl is not in your teepees', 'NOT_FOUND', { UpdatedCoinAmount: acc.CoinAmount });
    if (r.farmConditioning) return refuse('This gamefowl is already conditioned', 'CONDITIONED', { UpdatedCoinAmount: acc.CoinAmount });
    const need = { [KIND.FlyPen]: regimen.FlyPen, [KIND.RoundPen]: regimen.RoundPen, [KIND.ScratchPen]: regimen.ScratchPen, [KIND.SquarePen]: regimen.SquarePen };
    for (const kind of M.TRAINING) {
      // Points are pooled over all pens of a kind: two with 30 and 20 meet a need of 40. Every
      // kind is checked before any pen is drained.
      const have = M.ofKind(farm, kind).reduce((s, p) => s + p.energy, 0);
      if (have < need[kind]) return refuse(`Not enough ${M.KINDS[kind].name} training points`, 'INSUFFICIENT_POINTS', { UpdatedCoinAmount: acc.CoinAmount });
    }
    if (acc.CoinAmount < regimen.Price) return refuse('Not enough Golden Crowns', 'INSUFFICIENT_FUNDS', { UpdatedCoinAmount: acc.CoinAmount });
    const now = M.farmNow(state);
    for (const kind of M.TRAINING) {
      let left = need[kind];
      for (const p of M.ofKind(farm, kind)) {
        // Pens are drained in farm order: a need of 40 takes 30 from the first and 10 from the
        // second, and later pens give 0.
        const take = Math.min(p.energy, left);
        // A full pen starts its time mark at now; one already below its maximum keeps its mark.
        // The test has to read the energy before the take is subtracted.
        if (take > 0 && p.energy >= M.trainingMax(p)) p.atMs = now;
        p.energy -= take; left -= take;
      }
    }
    acc.CoinAmount -= regimen.Price;
    r.BaseA += regimen.Agility; r.BaseS += regimen.Strength; r.BaseT += regimen.Toughness; r.BaseI += regimen.Intellect; r.BaseG += regimen.Gameness;
    // This field is the mark that later enhancement and conditioning check for; the one below it
    // holds the same name in the rooster's record.
    r.farmConditioning = regimen.Name;
    r.Conditioning = regimen.Name;
    return reply(null, { Message: 'Gamefowl conditioned', UpdatedCoinAmount: acc.CoinAmount });
  });
}

module.exports = { installActions };
