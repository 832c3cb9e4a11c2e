'use strict';
// Admin paths of the farm server (registered in the one admin table, answered on the game server's port): the farm
// clock, and reading or setting one account's farm, so tests never wait on the clock.
const M = require('./model');

/**
 * accountOf sends the 404 itself and returns null, so a handler that gets null has only to return.
 */
function installFarmAdmin({ adminPaths, state }) {
  const accountOf = (q, send) => {
    const acc = state.findAccount(q.username);
    if (!acc) { send(404, { Success: false, Message: 'no such account' }); return null; }
    return acc;
  };

  adminPaths.add('/__dev/farm-clock', {
    about: 'the farm clock runs that much further ahead (points accrue, cooldowns end, feed runs out, hatchlings grow)',
    params: { '[seconds]': 'seconds to add (may be negative)', '[set]': 'the whole offset in seconds instead' },
  }, ({ q, send }) => {
    // Both values are checked before the clock moves. A call with neither adds 0 and simply
    // reports the present offset.
    const add = q.seconds !== undefined ? Number(q.seconds) : 0;
    const set = q.set !== undefined ? Number(q.set) : undefined;
    if (!Number.isFinite(add) || (set !== undefined && !Number.isFinite(set))) { send(400, { Success: false, Message: 'seconds must be a number' }); return; }
    // Bring every farm up to the old time first, so the jump is reckoned like time that passed.
    for (const farm of (state.farms || new Map()).values()) M.settle(state, farm);
    // The offset is kept in milliseconds, and set wins when both are given: from 60000, seconds=30
    // gives 90000 while set=30 gives 30000.
    state.farmClockMs = set !== undefined ? set * 1000 : (state.farmClockMs || 0) + add * 1000;
    // Settling again under the new offset works the jump into the farms before the reply goes out,
    // not at their next request.
    for (const farm of (state.farms || new Map()).values()) M.settle(state, farm);
    send(200, { Success: true, Data: { OffsetSeconds: state.farmClockMs / 1000, Now: M.farmTime(M.farmNow(state)) } });
  });

  adminPaths.add('/__dev/farm', {
    method: 'GET', about: 'an account\'s farm as the server holds it (GET), or changed by a JSON body (POST)',
    params: { username: 'the account', '[body]': 'POST: { Balances: {Golden, Platinum}, Energy, Buildings: [{Id?, Kind, Level, X, Y, Energy, Charge, RoosterId, Rooster: {Id?, Breed, Grade, Potential, A, S, T, I, G, Weight, Conditioning}, RoosterGrade, RoosterAttempts, RoosterPotential, Dead, Feeds, HungrySeconds, CooldownSeconds, Remove}], Bloodlines: [{Id, BreedId}], Brooder: {SelectedBloodlineId, Batches: [{BloodlineId, Ready, Pending, Death}], Feeds, Session, AppraisalCount}, Seed, Reset }' },
  }, ({ req, q, body, send }) => {
    const acc = accountOf(q, send);
    if (!acc) return;
    // A POST with an empty body counts as {}, and it ends in the same describe reply as a GET.
    if (req.method === 'POST') {
      let change;
      try { change = body ? JSON.parse(body) : {}; } catch { send(400, { Success: false, Message: 'the body is not JSON' }); return; }
      if (!change || typeof change !== 'object' || Array.isArray(change)) { send(400, { Success: false, Message: 'the body must be a JSON object' }); return; }
      try { applyChange(state, acc, change); } catch (e) { send(400, { Success: false, Message: e.message }); return; }
    }
    send(200, { Success: true, Data: describe(state, acc) });
  });
}

/**
 * Settles the farm first and hands the returned time to the data builders, so the figures in one
 * reply belong to the same moment.
 */
function describe(state, acc) {
  const farm = M.farmOf(state, acc);
  const now = M.settle(state, farm);
  return {
    Now: M.farmTime(now), FarmLevel: M.farmLevel(farm), Golden: acc.CoinAmount, Platinum: acc.PlatinumCoin, Energy: M.house(farm).energy,
    Farm: M.initiateFarmData(state, farm, now), Bloodlines: M.bloodlineRecords(farm),
    Brooder: { Yield: M.brooderYieldData(farm, now, ''), Feed: M.brooderFeedData(farm, now), Session: farm.brooder.session, AppraisalCount: farm.brooder.appraisalCount, SelectedBloodlineId: farm.brooder.selectedBloodlineId },
  };
}

/**
 * Turns a JSON value into a number or throws an Error naming the field, which the POST handler
 * sends back as a 400. For Level, '3' gives 3, while 2.5 or -1 throws "Level must be a whole
 * number of at least 0". A null counts as 0.
 */
const num = (v, what, { min = 0, int = true } = {}) => {
  const n = Number(v);
  if (!Number.isFinite(n) || n < min || (int && !Number.isInteger(n))) throw new Error(`${what} must be a ${int ? 'whole ' : ''}number of at least ${min}`);
  return n;
};

/**
 * A rooster bred on the farm, for a teepee: { Id?, Breed, Grade, Potential, A, S, T, I, G, Weight, Conditioning };
 * the breed's starting stats fill what is not given. Answers its id.
 */
function newRooster(state, acc, r) {
  if (!r || typeof r !== 'object') throw new Error('Rooster must be an object');
  // A breed that is not a starting breed borrows the first one's stats but keeps its own given
  // name in the record below.
  const sb = M.DATA.startingBreeds.find((b) => b.Name === r.Breed) || M.DATA.startingBreeds[0];
  let id = r.Id ? String(r.Id) : '';
  // Counting starts one past the number of roosters and skips taken ids: with four roosters and
  // fr-5 in use, the new one is fr-6. A given Id that already exists has its record replaced.
  if (!id) { let n = state.roosters.size + 1; do { id = `fr-${n++}`; } while (state.roosters.has(id)); }
  // A given 0 stands; only a missing or null stat falls back to the breed's.
  const stat = (k) => num(r[k] ?? sb[k], k);
  state.roosters.set(id, {
    Id: id, Breed: r.Breed || sb.Name, BaseA: stat('A'), BaseS: stat('S'), BaseT: stat('T'), BaseI: stat('I'), BaseG: stat('G'),
    Weight: num(r.Weight ?? 2, 'Weight', { int: false }), Grade: num(r.Grade ?? 0, 'Grade'), Potential: num(r.Potential ?? 1, 'Potential'),
    Conditioning: String(r.Conditioning || ''), farmConditioning: String(r.Conditioning || ''), Genetic: 1,
    Breeder: acc.Ign || acc.username, UpgradeCount: 0,
  });
  return id;
}

/**
 * Applies the parts of the body in a fixed order, since later steps read what earlier ones set.
 * Fields are written as they are reached, so those handled before a throw keep their new values.
 */
function applyChange(state, acc, c) {
  // Dropping the old farm must come before farmOf, so that the rest of the body lands on the fresh
  // one.
  if (c.Reset) state.farms.delete(acc.AccountId);
  if (c.Seed !== undefined) state.farmSeed = num(c.Seed, 'Seed');
  const farm = M.farmOf(state, acc);
  // Setting rng directly makes the seed count for a farm that already exists. The shift keeps it
  // an unsigned 32-bit number, so 4294967297 becomes 1.
  if (c.Seed !== undefined) farm.rng = state.farmSeed >>> 0;
  // Time already passed is reckoned on the old values before any are overwritten; now then stamps
  // the changes below.
  const now = M.settle(state, farm);
  if (c.Balances) {
    if (c.Balances.Golden !== undefined) acc.CoinAmount = num(c.Balances.Golden, 'Golden');
    if (c.Balances.Platinum !== undefined) acc.PlatinumCoin = num(c.Balances.Platinum, 'Platinum');
  }
  if (c.Energy !== undefined) M.house(farm).energy = num(c.Energy, 'Energy');
  for (const b of c.Buildings || []) {
    // An Id that matches no building is not an error unless Remove is set: a new building is made
    // and takes that Id.
    let target = b.Id ? farm.buildings.find((x) => x.Id === b.Id) : null;
    if (b.Remove) {
      if (!target) throw new Error(`no building ${b.Id}`);
      if (target.kind === M.KIND.FarmHouse) throw new Error('the farm house cannot be removed');
      farm.buildings = farm.buildings.filter((x) => x !== target);
      continue;
    }
    if (!target) {
      const kind = num(b.Kind, 'Kind');
      if (kind > 8) throw new Error('Kind must be 0 to 8');
      if (kind === M.KIND.FarmHouse) throw new Error('a farm has one farm house');
      target = M.newBuilding(farm, kind, 1, 0, 0, now);
      if (b.Id) target.Id = String(b.Id);
      // The spot is looked for before the building joins the list. Without one it stays at 0, 0,
      // and a given X or Y overrides either below.
      const spot = M.freeSpot(farm, kind);
      if (spot) { target.X = spot.x; target.Y = spot.y; }
      farm.buildings.push(target);
    }
    // A Level of 0 is raised to 1.
    if (b.Level !== undefined) target.Level = Math.max(1, num(b.Level, 'Level'));
    if (b.X !== undefined) target.X = num(b.X, 'X');
    if (b.Y !== undefined) target.Y = num(b.Y, 'Y');
    if (b.Energy !== undefined) { target.energy = num(b.Energy, 'Energy'); target.atMs = now; }
    if (b.Charge !== undefined) { target.charge = num(b.Charge, 'Charge'); target.atMs = now; }
    // Counted from the settled time: 90 ends the cooldown 90000 ms after now, and 0 ends it at
    // once.
    if (b.CooldownSeconds !== undefined) target.cooldownMs = now + num(b.CooldownSeconds, 'CooldownSeconds', { int: false }) * 1000;
    if (b.BoostSeconds !== undefined) { target.boostStartMs = now; target.boostEndMs = now + num(b.BoostSeconds, 'BoostSeconds', { int: false }) * 1000; }
    // The new id is written back into the entry, so the next step houses it; it replaces a
    // RoosterId given alongside.
    if (b.Rooster !== undefined) b.RoosterId = newRooster(state, acc, b.Rooster);
    if (b.RoosterId !== undefined) {
      // An empty or null RoosterId skips this check and empties the teepee.
      if (b.RoosterId && !state.roosters.has(b.RoosterId)) throw new Error(`no rooster ${b.RoosterId}`);
      target.RoosterId = String(b.RoosterId || '');
      // Housing clears the dead flag, and Dead is read further down, so one entry can house a
      // rooster and mark it dead.
      target.IsDeadFlag = false;
      if (!target.hunger) target.hunger = { FeedCode: '', Feeds: 0, Rate: 0, atMs: now };
      // A teepee rooster is the player's: it is in the account's rooster list too, as a kept hatchling is.
      const list = state.playerRoosters.get(acc.AccountId) || [];
      if (target.RoosterId && !list.includes(target.RoosterId)) state.playerRoosters.set(acc.AccountId, [...list, target.RoosterId]);
    }
    // Rate is in units per second, hence the division by 3600.
    if (b.Feeds !== undefined) target.hunger = { FeedCode: b.FeedCode || target.hunger.FeedCode || 'TEEPEE_FEED_A', Feeds: num(b.Feeds, 'Feeds', { int: false }), Rate: M.DATA.feed.unitsPerHour / 3600, atMs: now };
    // Hunger is made by backdating an empty feed: 120 puts atMs 120000 ms before now. Coming after
    // Feeds, it wins when both are given.
    if (b.HungrySeconds !== undefined) target.hunger = { FeedCode: target.hunger.FeedCode || 'TEEPEE_FEED_A', Feeds: 0, Rate: M.DATA.feed.unitsPerHour / 3600, atMs: now - num(b.HungrySeconds, 'HungrySeconds', { int: false }) * 1000 };
    if (b.Dead !== undefined) target.IsDeadFlag = !!b.Dead;
    // Grade, attempts and potential live on the rooster's record, not the building, so these steps
    // follow the housing above and need its RoosterId.
    if (b.RoosterGrade !== undefined) {
      const r = state.roosters.get(target.RoosterId);
      if (!r) throw new Error('RoosterGrade needs a housed rooster');
      r.Grade = num(b.RoosterGrade, 'RoosterGrade');
    }
    for (const [key, field] of [['RoosterAttempts', 'UpgradeCount'], ['RoosterPotential', 'Potential']]) {
      if (b[key] === undefined) continue;
      const r = state.roosters.get(target.RoosterId);
      if (!r) throw new Error(`${key} needs a housed rooster`);
      r[field] = num(b[key], key);
    }
  }
  for (const bl of c.Bloodlines || []) {
    const sb = M.DATA.startingBreeds.find((s) => s.Id === bl.BreedId);
    if (!sb) throw new Error(`no starting breed ${bl.BreedId}`);
    const id = String(bl.Id || `bl-${farm.bloodlines.length + 1}`);
    // A bloodline with the same Id is replaced and moves to the end of the list.
    farm.bloodlines = farm.bloodlines.filter((x) => x.Id !== id);
    farm.bloodlines.push({ Id: id, breedId: sb.Id, Breed: sb.Name });
  }
  // A filled list adds to the bloodlines, while an empty one clears them.
  if (c.Bloodlines && c.Bloodlines.length === 0) farm.bloodlines = [];
  const br = c.Brooder;
  if (br) {
    if (br.Batches) {
      // The given list replaces the old batches entirely, with growth starting from zero and ids
      // bt-1, bt-2 by position where none is given.
      farm.brooder.batches = br.Batches.map((b, i) => ({
        Id: String(b.Id || `bt-${i + 1}`), BloodlineId: String(b.BloodlineId || ''), Ready: num(b.Ready ?? 0, 'Ready'), Pending: num(b.Pending ?? 0, 'Pending'),
        Death: num(b.Death ?? 0, 'Death'), grownMs: 0, progressMs: 0, LastUpdatedMs: now,
      }));
      farm.brooder.cursorMs = now;
    }
    if (br.SelectedBloodlineId !== undefined) farm.brooder.selectedBloodlineId = String(br.SelectedBloodlineId);
    if (br.Feeds !== undefined) farm.brooder.feed = { FeedCode: farm.brooder.feed.FeedCode || 'FEED01', Feeds: num(br.Feeds, 'Feeds', { int: false }), Rate: M.DATA.feed.unitsPerHour / 3600, atMs: now };
    if (br.Session !== undefined) {
      // Null ends the session. Otherwise exactly these seven counts are kept, so { s0: 3 } gives
      // s0 as 3 and the rest as 0.
      farm.brooder.session = br.Session === null ? null : Object.fromEntries(['s0', 's1', 's2', 's3', 's4', 's5', 'hen'].map((k) => [k, num(br.Session[k] ?? 0, k)]));
      // Bloodlines were handled above, so one added by the same body can serve as the session's
      // default.
      if (br.Session && !farm.brooder.sessionBloodlineId) farm.brooder.sessionBloodlineId = farm.bloodlines[0] ? farm.bloodlines[0].Id : '';
    }
    if (br.AppraisalCount !== undefined) farm.brooder.appraisalCount = num(br.AppraisalCount, 'AppraisalCount');
  }
  // Runs last, on the finished farm. The farm server does the same after its route handlers, which
  // this path does not go through.
  M.syncGameTeepees(state, farm);
}

module.exports = { installFarmAdmin };
