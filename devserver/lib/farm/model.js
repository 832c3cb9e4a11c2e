'use strict';
// The farm state of one account and the rules that move it on the server clock. Every time-based value is kept as
// a count at a moment (points at `atMs`, feed at `atMs`, a cooldown's end) and brought up to date when it is read
// (`settle`), so the farm clock (`state.farmClockMs`, one offset) is all a test has to move.
const fs = require('fs');
const path = require('path');

const DATA = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'data', 'farm.json'), 'utf8'));
const KIND = { FarmHouse: 0, BreedingPen: 1, Hatchery: 2, Brooder: 3, Teepee: 4, FlyPen: 5, RoundPen: 6, ScratchPen: 7, SquarePen: 8 };
const KINDS = DATA.buildingKinds;                 // index = kind
const TRAINING = [KIND.FlyPen, KIND.RoundPen, KIND.ScratchPen, KIND.SquarePen];
const HOUR = 3600 * 1000;

function pad(n) { return String(n).padStart(2, '0'); }
/** The farm's time form "yyyy-MM-dd H:mm:ss" (24-hour clock, hour without a leading zero), UTC. */
function farmTime(ms) {
  const d = new Date(ms);
  return `${d.getUTCFullYear()}-${pad(d.getUTCMonth() + 1)}-${pad(d.getUTCDate())} ${d.getUTCHours()}:${pad(d.getUTCMinutes())}:${pad(d.getUTCSeconds())}`;
}
const timeOrNull = (ms) => (ms === null || ms === undefined ? null : farmTime(ms));

/** The server clock of the farm: the machine's clock plus the farm's own offset. */
const farmNow = (state) => state.now() + (state.farmClockMs || 0);

/** The upgrade-settings row of a kind at a level, or null. */
function settingsRow(kind, level) {
  return DATA.upgradeSettings.find((r) => r.Type === KINDS[kind].type && r.Level === level) || null;
}
function treeRow(kind, level) {
  return DATA.upgradeTree.find((r) => r.type === KINDS[kind].type && r.level === level) || null;
}
const reqOf = (row, code, farmLevel) => {
  const r = (row && row.requirement || []).find((q) => q.Code === code && (farmLevel === undefined || q.FarmLevel === farmLevel));
  return r ? r.Value1 : 0;
};

/** A small seeded generator (mulberry32): the same seed and the same requests give the same rolls. */
function nextRandom(farm) {
  let t = (farm.rng = (farm.rng + 0x6D2B79F5) >>> 0);
  t = Math.imul(t ^ (t >>> 15), t | 1);
  t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
  return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
}

// ---------------------------------------------------------------------------------------------------- buildings

function newBuilding(farm, kind, level, x, y, now) {
  const k = KINDS[kind];
  const prefix = ['fh', 'bp', 'ht', 'br', 'tp', 'fp', 'rp', 'cp', 'qp'][kind];
  let id;
  do { id = `${prefix}-${farm.nextId++}`; } while (farm.buildings.some((b) => b.Id === id));
  const b = { Id: id, kind, Level: level, X: x, Y: y, Name: k.name, createdMs: now };
  if (kind === KIND.FarmHouse) b.energy = 0;
  if (kind === KIND.BreedingPen) Object.assign(b, { energy: 0, atMs: now, boostStartMs: null, boostEndMs: null, totalTime: 0, totalBoostedTime: 0 });
  if (kind === KIND.Hatchery) b.cooldownMs = null;
  if (TRAINING.includes(kind)) Object.assign(b, { energy: 0, atMs: now });
  if (kind === KIND.Teepee) Object.assign(b, { RoosterId: '', IsDeadFlag: false, TotalHungerTime: 0, charge: teepeeMaxCharge(), atMs: now, hunger: emptyHunger(now) });
  return b;
}
const emptyHunger = (now) => ({ FeedCode: '', Feeds: 0, Rate: 0, atMs: now });
const teepeeMaxCharge = () => (settingsRow(KIND.Teepee, 1) || {}).TeepeeLimit || 6;

const penMax = (b) => (settingsRow(KIND.BreedingPen, b.Level) || settingsRow(KIND.BreedingPen, 1)).PenLimit;
const penIntervalMin = (b) => (settingsRow(KIND.BreedingPen, b.Level) || settingsRow(KIND.BreedingPen, 1)).PenChargeInterval;
const trainingMax = (b) => (settingsRow(b.kind, b.Level) || settingsRow(b.kind, 1)).PenLimit;
const trainingIntervalS = (b) => (settingsRow(b.kind, b.Level) || settingsRow(b.kind, 1)).TrainingChargeInterval;
const teepeeIntervalS = (b) => {
  const base = (settingsRow(KIND.Teepee, b.Level) || settingsRow(KIND.Teepee, 1)).TeepeeInterval;
  // The premium feed charges the teepee twice as fast while it lasts.
  return b.hunger && b.hunger.FeedCode === 'TEEPEE_PREMIUM_FEED_A_500000' && b.hunger.Feeds > 0 ? base / 2 : base;
};
const houseMaxEnergy = (farm) => (settingsRow(KIND.FarmHouse, house(farm).Level) || settingsRow(KIND.FarmHouse, 1)).FarmMaxEnergy;
const bloodlineLimit = (farm) => (settingsRow(KIND.FarmHouse, house(farm).Level) || settingsRow(KIND.FarmHouse, 1)).FarmBloodlineLimit;
const brooderCapacity = (farm) => ofKind(farm, KIND.Brooder).reduce((s, b) => s + (settingsRow(KIND.Brooder, b.Level) || settingsRow(KIND.Brooder, 1)).BrooderLimit, 0);
/** Hatchlings per 600 seconds: the best brooder's pace. */
const brooderRate = (farm) => {
  const best = Math.max(0, ...ofKind(farm, KIND.Brooder).map((b) => b.Level));
  const row = settingsRow(KIND.Brooder, best);
  return row && row.BrooderInterval > 0 ? 600 / row.BrooderInterval : 1;
};

const ofKind = (farm, kind) => farm.buildings.filter((b) => b.kind === kind);
const house = (farm) => farm.buildings.find((b) => b.kind === KIND.FarmHouse);
const farmLevel = (farm) => house(farm).Level;

/**
 * Adds points one interval at a time from `atMs` up to `now`, up to `max`; a full store restarts its clock at now.
 * An interval of 0 or less (or not a number) produces nothing, rather than filling at once. `boostEndMs` halves the
 * interval until it passes.
 */
function accrue(b, now, max, intervalMs, boostEndMs = null) {
  if (!(intervalMs > 0)) { b.atMs = now; return; }
  if (b.energy >= max) { b.atMs = now; return; }
  let cursor = b.atMs;
  while (b.energy < max) {
    const step = boostEndMs !== null && cursor < boostEndMs ? intervalMs / 2 : intervalMs;
    if (cursor + step > now) break;
    cursor += step;
    b.energy++;
  }
  b.atMs = b.energy >= max ? now : cursor;
}

/** The teepee's feed left at now, and the moment it ran (or runs) out. */
function hungerAt(t, now) {
  const h = t.hunger || emptyHunger(now);
  const emptyMs = h.Rate > 0 ? h.atMs + (h.Feeds / h.Rate) * 1000 : (h.Feeds > 0 ? Infinity : h.atMs);
  const feeds = h.Rate > 0 ? Math.max(0, h.Feeds - h.Rate * (now - h.atMs) / 1000) : h.Feeds;
  return { feeds, emptyMs };
}
function starved(t, now) {
  if (!t.RoosterId) return false;
  const { emptyMs } = hungerAt(t, now);
  return Number.isFinite(emptyMs) && now >= emptyMs + DATA.feed.deathHours * HOUR;
}

function settleBuilding(farm, b, now) {
  if (b.kind === KIND.BreedingPen) accrue(b, now, penMax(b), penIntervalMin(b) * 60000, b.boostEndMs);
  else if (TRAINING.includes(b.kind)) accrue(b, now, trainingMax(b), trainingIntervalS(b) * 1000);
  else if (b.kind === KIND.Teepee) {
    const c = { energy: b.charge, atMs: b.atMs };
    accrue(c, now, teepeeMaxCharge(), teepeeIntervalS(b) * 1000);
    b.charge = c.energy; b.atMs = c.atMs;
    if (b.RoosterId && !b.IsDeadFlag && starved(b, now)) b.IsDeadFlag = true;
  }
}

// ---------------------------------------------------------------------------------------------------- brooder

/**
 * Grows the brooder's queued hatchlings one at a time, the selected bloodline's batches first, while feed lasts.
 * `cursorMs` is how far growth has been reckoned; time without feed does not count.
 */
function settleBrooder(farm, now) {
  const br = farm.brooder;
  const feed = br.feed;
  const emptyMs = feed.Rate > 0 ? feed.atMs + (feed.Feeds / feed.Rate) * 1000 : (feed.Feeds > 0 ? Infinity : feed.atMs);
  const until = Math.min(now, emptyMs);
  const spp = (600 / brooderRate(farm)) * 1000;
  const order = growthOrder(farm);
  if (order.length === 0 || !(spp > 0)) { br.cursorMs = now; return; }
  if (until > br.cursorMs) {
    let span = until - br.cursorMs;
    for (const batch of order) {
      while (batch.Pending > 0 && span > 0) {
        const need = spp - batch.progressMs;
        if (span < need) { batch.progressMs += span; batch.grownMs += span; span = 0; break; }
        span -= need; batch.grownMs += need; batch.progressMs = 0;
        batch.Pending--; batch.Ready++;
        batch.LastUpdatedMs = until - span;
      }
      if (span <= 0) break;
    }
    br.cursorMs = until;
  }
  // Time that passes without feed is not growth time; take it up when feed comes.
  if (now > br.cursorMs) br.cursorMs = now;
}
function growthOrder(farm) {
  const br = farm.brooder;
  const withPending = br.batches.filter((b) => b.Pending > 0);
  return [...withPending.filter((b) => b.BloodlineId === br.selectedBloodlineId), ...withPending.filter((b) => b.BloodlineId !== br.selectedBloodlineId)];
}
function brooderFeedAt(farm, now) {
  const f = farm.brooder.feed;
  const feeds = f.Rate > 0 ? Math.max(0, f.Feeds - f.Rate * (now - f.atMs) / 1000) : f.Feeds;
  const emptyMs = f.Rate > 0 ? f.atMs + (f.Feeds / f.Rate) * 1000 : f.atMs;
  return { feeds, emptyMs };
}

/** Brings everything of the farm up to now. */
function settle(state, farm) {
  const now = farmNow(state);
  for (const b of farm.buildings) settleBuilding(farm, b, now);
  settleBrooder(farm, now);
  return now;
}

// ---------------------------------------------------------------------------------------------------- records

function head(b) {
  const k = KINDS[b.kind];
  return { Id: b.Id, Type: k.type, Name: b.Name || k.name, Code: k.code, Group: k.type, Level: b.Level, PrestigePoint: 0, X: b.X, Y: b.Y };
}
function roosterRecord(state, id, teepeeId) {
  const r = state.roosters.get(id);
  if (!r) return null;
  return {
    Id: r.Id, Breeder: r.Breeder || '', Breed: r.Breed, A: r.BaseA, S: r.BaseS, T: r.BaseT, I: r.BaseI, G: r.BaseG,
    Weight: r.Weight, Conditioning: r.farmConditioning || '', Food: '', Grade: r.Grade, Potential: r.Potential,
    GeneticLevel: r.Genetic || 0, Building: teepeeId || '', UpgradeCount: r.UpgradeCount || 0, HungerStack: 0, HungerStackDeduction: 0,
  };
}
function teepeeRecord(state, t, now) {
  const { feeds, emptyMs } = hungerAt(t, now);
  return {
    ...head(t), Charge: t.charge, MaxCharge: teepeeMaxCharge(), ChargeInterval: Math.round(teepeeIntervalS(t)), LastUpdatedDate: farmTime(t.atMs),
    Rooster: t.RoosterId ? roosterRecord(state, t.RoosterId, t.Id) : null, isDead: !!t.IsDead,
    Hunger: {
      FeedCode: t.hunger.FeedCode || '', Feeds: round4(feeds), Rate: t.hunger.Rate,
      EstimatedHungerTime: t.RoosterId ? farmTime(Number.isFinite(emptyMs) ? emptyMs : now) : '',
      TotalHungerTime: t.TotalHungerTime || 0,
    },
  };
}
const round4 = (x) => Math.round(x * 10000) / 10000;

function initiateFarmData(state, farm, now) {
  const byKind = (k) => ofKind(farm, k);
  const h = house(farm);
  return {
    Generic: TRAINING.flatMap((k) => byKind(k).map((b) => ({
      ...head(b), Charge: b.energy, MaxCharge: trainingMax(b), ChargeInterval: trainingIntervalS(b) / 60, LastUpdatedDate: farmTime(b.atMs),
    }))),
    FarmHouse: [{ ...head(h), MaxEnergy: houseMaxEnergy(farm), Energy: h.energy }],
    TeepeeList: byKind(KIND.Teepee).map((t) => teepeeRecord(state, t, now)),
    BreedingFacility: byKind(KIND.Hatchery).map((b) => {
      const { Group, ...rest } = head(b);
      return { ...rest, Cooldown: b.cooldownMs !== null && b.cooldownMs > now ? farmTime(b.cooldownMs) : null };
    }),
    BreedingPen: byKind(KIND.BreedingPen).map((b) => ({
      ...head(b), Energy: b.energy, MaxEnergy: penMax(b), EnergyInterval: penIntervalMin(b), Multiplier: b.boostEndMs !== null && b.boostEndMs > now ? '2' : '1',
      BoostStart: timeOrNull(b.boostStartMs), BoostEnd: timeOrNull(b.boostEndMs), TotalTime: b.totalTime || 0, TotalBoostedTime: b.totalBoostedTime || 0,
      LastUpdatedDate: farmTime(b.atMs),
    })),
    Brooder: byKind(KIND.Brooder).map((b) => ({
      Id: b.Id, Type: KINDS[b.kind].type, Level: b.Level, Name: b.Name || KINDS[b.kind].name, Code: KINDS[b.kind].code, Group: KINDS[b.kind].type,
      X: b.X, Y: b.Y, SelectedBloodlineId: farm.brooder.selectedBloodlineId || '',
      Capacity: (settingsRow(KIND.Brooder, b.Level) || settingsRow(KIND.Brooder, 1)).BrooderLimit,
      Session: farm.brooder.session ? { ...farm.brooder.session } : null, AppraisalCount: farm.brooder.appraisalCount,
    })),
  };
}

function brooderYieldData(farm, now, bloodlineId) {
  const br = farm.brooder;
  // The growing batch first, as the brooder grows them, then the rest in their order.
  const growing = growthOrder(farm);
  const ordered = [...growing, ...br.batches.filter((b) => !growing.includes(b))];
  const rate = brooderRate(farm);
  const list = ordered.filter((b) => !bloodlineId || b.BloodlineId === bloodlineId).map((b) => ({
    Id: b.Id, BloodlineId: b.BloodlineId, Ready: b.Ready, Pending: b.Pending, Death: b.Death,
    LastUpdated: farmTime(b.LastUpdatedMs || now), ElapsedTime: round4((b.grownMs / 1000) * rate), NormalElapsedTime: round4(b.grownMs / 1000),
  }));
  const sum = (k) => br.batches.reduce((s, b) => s + b[k], 0);
  return { List: list, TotalReady: sum('Ready'), TotalPending: sum('Pending'), TotalDeaths: sum('Death'), Rate: round4(rate), Multiplier: 1, LastUpdated: farmTime(now) };
}
function brooderFeedData(farm, now) {
  const f = farm.brooder.feed;
  const { feeds, emptyMs } = brooderFeedAt(farm, now);
  return {
    FeedCode: f.FeedCode || '', Feeds: round4(feeds), Rate: f.Rate, Multiplier: 1,
    EstimatedHungerTime: farmTime(emptyMs), TotalHungerTime: f.Rate > 0 ? round4(f.Feeds / f.Rate) : 0,
  };
}

function bloodlineRecords(farm) {
  return farm.bloodlines.map((bl) => {
    const sb = DATA.startingBreeds.find((s) => s.Id === bl.breedId) || {};
    return { Id: bl.Id, Breed: sb.Name || bl.Breed, Name: sb.Name || bl.Breed, A: sb.A || 0, S: sb.S || 0, T: sb.T || 0, I: sb.I || 0, G: sb.G || 0 };
  });
}
const startingBreedRecords = () => DATA.startingBreeds.map(({ Description, ...b }) => b);

// ---------------------------------------------------------------------------------------------------- map

const sizeOf = (kind) => KINDS[kind].size;
const footprint = (x, y, kind) => ({ x0: x, y0: y, x1: x + sizeOf(kind) - 1, y1: y + sizeOf(kind) - 1 });
const inBounds = (x, y, kind) => x >= 0 && y >= 0 && x + sizeOf(kind) <= DATA.map.sizeX && y + sizeOf(kind) <= DATA.map.sizeY;
/** The building whose footprint overlaps the one given, other than `except`. */
function overlapping(farm, x, y, kind, except) {
  const a = footprint(x, y, kind);
  return farm.buildings.find((b) => b !== except && (() => {
    const f = footprint(b.X, b.Y, b.kind);
    return a.x0 <= f.x1 && f.x0 <= a.x1 && a.y0 <= f.y1 && f.y0 <= a.y1;
  })()) || null;
}
function freeSpot(farm, kind) {
  for (let y = 0; y < DATA.map.sizeY; y++) for (let x = 0; x < DATA.map.sizeX; x++) {
    if (inBounds(x, y, kind) && !overlapping(farm, x, y, kind, null)) return { x, y };
  }
  return null;
}

// ---------------------------------------------------------------------------------------------------- farms

/** The farm of an account, made on first use: the seed farm for the seed account, a new farm for anyone else. */
function farmOf(state, acc) {
  if (!state.farms) state.farms = new Map();
  let farm = state.farms.get(acc.AccountId);
  if (!farm) {
    farm = acc.username === 'tester' ? seedFarm(state, acc) : newFarm(state, acc);
    state.farms.set(acc.AccountId, farm);
    syncGameTeepees(state, farm);
  }
  return farm;
}

function emptyFarm(state, acc, now) {
  return {
    accountId: acc.AccountId, nextId: 1, rng: (state.farmSeed ?? 1) >>> 0, buildings: [], bloodlines: [],
    brooder: { selectedBloodlineId: '', batches: [], cursorMs: now, feed: { FeedCode: '', Feeds: 0, Rate: 0, atMs: now }, session: null, sessionBloodlineId: '', appraisalCount: 0 },
  };
}

/**
 * A new account: a level-1 farm house in the middle of the map and one building of every other kind, so that the
 * first visit can walk the whole farm (a level-1 farm builds nothing new): a breeding pen with a full stock to breed
 * the first batch, an idle hatchery, an empty brooder, one empty teepee and the four training pens full for a first
 * regimen. The first bloodline is the player's to pick. The starter feeds come with the farm.
 */
function newFarm(state, acc) {
  const now = farmNow(state);
  const farm = emptyFarm(state, acc, now);
  const add = (kind, x, y, extra = {}) => farm.buildings.push(Object.assign(newBuilding(farm, kind, 1, x, y, now), extra));
  add(KIND.FarmHouse, 13, 13);
  add(KIND.BreedingPen, 3, 3, { energy: penMax({ Level: 1 }) });
  add(KIND.Hatchery, 3, 8);
  add(KIND.Brooder, 3, 13);
  add(KIND.Teepee, 20, 3);
  for (const [kind, x] of [[KIND.FlyPen, 3], [KIND.RoundPen, 7], [KIND.ScratchPen, 11], [KIND.SquarePen, 15]]) {
    add(kind, x, 20, { energy: trainingMax({ kind, Level: 1 }) });
  }
  const inv = state.inv(acc.AccountId);
  for (const l of DATA.starterInventory || []) inv.set(l.Code, (inv.get(l.Code) || 0) + l.Qty);
  return farm;
}

/**
 * The seed account's farm: every kind of building, a full breeding pen beside a filling one, an idle hatchery beside
 * one cooling down, a brooder with a growing batch and feed, and teepees whose roosters are fed, hungry, critical,
 * dead, and one empty teepee. The game's own teepee records of the account (tp-1, tp-2) become its first teepees.
 */
const SEED_BLOODLINES = [{ Id: 'bl-1', breedId: 'sb-08', Breed: 'Kelso' }, { Id: 'bl-2', breedId: 'sb-05', Breed: 'Sweater' }];

/** The bloodlines the game server answers at sign-in: the farm's, without making a farm that is not there yet. */
function bloodlinesFor(state, acc) {
  const farm = state.farms && state.farms.get(acc.AccountId);
  if (farm) return bloodlineRecords(farm);
  return acc.username === 'tester' ? bloodlineRecords({ bloodlines: SEED_BLOODLINES }) : [];
}

function seedFarm(state, acc) {
  const now = farmNow(state);
  const farm = emptyFarm(state, acc, now);
  const add = (kind, level, x, y, extra = {}) => { const b = Object.assign(newBuilding(farm, kind, level, x, y, now), extra); farm.buildings.push(b); return b; };
  add(KIND.FarmHouse, 2, 13, 13, { energy: 40 });
  add(KIND.BreedingPen, 1, 3, 3, { energy: 12 });                                   // full
  add(KIND.BreedingPen, 1, 7, 3, { energy: 3, atMs: now - 4 * 60000 });            // filling
  add(KIND.Hatchery, 1, 3, 8);                                                        // idle
  add(KIND.Hatchery, 1, 7, 8, { cooldownMs: now + 20 * 60000 });                     // cooling down
  add(KIND.Brooder, 1, 3, 13);
  add(KIND.FlyPen, 1, 3, 20, { energy: 8 });
  add(KIND.RoundPen, 1, 7, 20, { energy: 6 });
  add(KIND.ScratchPen, 1, 11, 20, { energy: 8 });
  add(KIND.SquarePen, 1, 15, 20, { energy: 5 });
  farm.bloodlines.push(...SEED_BLOODLINES.map((b) => ({ ...b })));
  // The farm's own items, given with the farm so that the game's inventory stays as it was until the farm is used.
  const inv = state.inv(acc.AccountId);
  for (const l of DATA.seedInventory[acc.AccountId] || []) inv.set(l.Code, (inv.get(l.Code) || 0) + l.Qty);
  const br = farm.brooder;
  br.selectedBloodlineId = 'bl-1';
  br.batches.push({ Id: 'bt-1', BloodlineId: 'bl-1', Ready: 5, Pending: 10, Death: 0, grownMs: 0, progressMs: 0, LastUpdatedMs: now });
  br.feed = { FeedCode: 'FEED01', Feeds: 3, Rate: 1 / 3600, atMs: now };
  farm.nextBatch = 2;

  const feed = (hoursLeft) => ({ FeedCode: 'TEEPEE_FEED_A', Feeds: Math.max(0, hoursLeft), Rate: 1 / 3600, atMs: hoursLeft >= 0 ? now : now + hoursLeft * HOUR });
  const game = state.teepees.get(acc.AccountId) || [];
  const spots = [[20, 3], [23, 3], [26, 3], [20, 6], [23, 6]];
  const teepees = [];
  for (const g of game) {
    const [x, y] = spots[teepees.length] || freeSpotXY(farm, KIND.Teepee);
    teepees.push(adoptTeepee(farm, g, x, y, now, g.IsDead ? feed(-40) : feed(20)));
  }
  // Two farm-bred roosters: one hungry (fed out two hours ago), one critical (fourteen hours ago).
  const bred = [['fr-1', 'Kelso', -2], ['fr-2', 'Sweater', -14]];
  for (const [id, breed, hours] of bred) {
    if (!state.roosters.has(id)) {
      state.roosters.set(id, { Id: id, Breed: breed, BaseA: 30, BaseS: 30, BaseT: 28, BaseI: 24, BaseG: 32, Weight: 2.0, Grade: 2, Potential: 3, Conditioning: '', Genetic: 1, Breeder: acc.Ign || acc.username });
    }
    // A teepee rooster is the player's: it is in the account's rooster list, so it can be entered in a derby.
    const list = state.playerRoosters.get(acc.AccountId) || [];
    if (!list.includes(id)) state.playerRoosters.set(acc.AccountId, [...list, id]);
    const [x, y] = spots[teepees.length] || freeSpotXY(farm, KIND.Teepee);
    const t = add(KIND.Teepee, 1, x, y, { RoosterId: id, hunger: feed(hours) });
    teepees.push(t);
  }
  const [ex, ey] = spots[teepees.length] || freeSpotXY(farm, KIND.Teepee);
  add(KIND.Teepee, 1, ex, ey, { charge: 2, atMs: now - 600000 });                   // empty
  return farm;
}
const freeSpotXY = (farm, kind) => { const s = freeSpot(farm, kind); return s ? [s.x, s.y] : [0, 0]; };

/** Makes one of the game's teepee records a teepee building of the farm, keeping the object the game server reads. */
function adoptTeepee(farm, g, x, y, now, hunger) {
  const dead = !!g.IsDead;
  delete g.IsDead;
  Object.assign(g, { kind: KIND.Teepee, Level: 1, X: x, Y: y, Name: KINDS[KIND.Teepee].name, charge: 3, atMs: now - 3600000, hunger, IsDeadFlag: dead, createdMs: now });
  defineDeath(g);
  farm.buildings.push(g);
  return g;
}

/**
 * The game server reads `IsDead` of its teepee records (derby and quick-fight entries); on the farm's teepees it
 * answers from the farm state: dead when marked so or starved. Setting it marks or revives; a revived rooster's
 * hunger starts again from now.
 */
function defineDeath(t, state) {
  if (Object.getOwnPropertyDescriptor(t, 'IsDead')?.get) return;
  Object.defineProperty(t, 'IsDead', {
    enumerable: false, configurable: true,
    get() { return !!this.IsDeadFlag || (!!this._state && starved(this, farmNow(this._state))); },
    set(v) {
      this.IsDeadFlag = !!v;
      if (!v && this._state) { const now = farmNow(this._state); this.hunger = { ...this.hunger, Feeds: Math.max(0, hungerAt(this, now).feeds), atMs: now }; }
    },
  });
  if (state) Object.defineProperty(t, '_state', { value: state, enumerable: false, writable: true, configurable: true });
}

/** The game server's teepee list of the account: the farm's teepees that house a rooster, the same objects. */
function syncGameTeepees(state, farm) {
  const list = ofKind(farm, KIND.Teepee);
  for (const t of list) {
    defineDeath(t, state);
    if (!t._state) Object.defineProperty(t, '_state', { value: state, enumerable: false, writable: true, configurable: true });
    else t._state = state;
  }
  state.teepees.set(farm.accountId, list.filter((t) => t.RoosterId));
}

module.exports = {
  DATA, KIND, KINDS, TRAINING, HOUR, farmTime, farmNow, settingsRow, treeRow, reqOf, nextRandom,
  newBuilding, ofKind, house, farmLevel, penMax, trainingMax, teepeeMaxCharge, houseMaxEnergy, bloodlineLimit, brooderCapacity,
  hungerAt, settle, settleBrooder, brooderFeedAt, initiateFarmData, teepeeRecord, roosterRecord, brooderYieldData, brooderFeedData,
  bloodlineRecords, bloodlinesFor, startingBreedRecords, inBounds, overlapping, freeSpot, sizeOf, farmOf, syncGameTeepees, defineDeath,
};
