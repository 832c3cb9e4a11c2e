'use strict';
// The server's match script: the fight worked out clash by clash before anyone watches it. Every clash fixes both
// roosters' moves, whether they land, criticals, the damage dealt, the health left, initiative and the landing
// geometry. The script follows from the match id alone (seeded), and its last clash agrees with the announced winner.
const crypto = require('crypto');

// Move ids of the script: attacks and the two dodges.
const ATTACKS = ['1', '2', '3', '4', '5', '6', '7', '8', '9', '11', '13', '15'];
const DODGES = ['10', '12', '14', '16'];
const START_HEALTH = 100;

/** A small seeded generator (mulberry32) started from the match id's hash. */
function rng(matchId) {
  let a = crypto.createHash('sha256').update(`matchscript:${matchId}`).digest().readUInt32LE(0);
  const next = () => {
    a = (a + 0x6d2b79f5) | 0;
    let t = Math.imul(a ^ (a >>> 15), 1 | a);
    t = (t + Math.imul(t ^ (t >>> 7), 61 | t)) ^ t;
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
  return {
    next,
    int: (lo, hi) => lo + Math.floor(next() * (hi - lo + 1)),   // both ends included
    chance: (p) => next() < p,
    pick: (list) => list[Math.floor(next() * list.length)],
  };
}

const stat = (r, key, fallback) => Number((r && (r[key] ?? r[`Base${key}`])) ?? fallback) || fallback;

/** One rooster's standing in the fight, from its record (stats are optional; a missing record fights on averages). */
function fighter(r, rand) {
  const a = stat(r, 'A', 35), s = stat(r, 'S', 35), i = stat(r, 'I', 30), g = stat(r, 'G', 35);
  return {
    morale: Math.max(5, Math.min(100, Math.round(g + rand.int(-10, 25)))),
    disposition: Math.max(0, Math.min(100, Math.round(s + rand.int(-20, 40)))),
    accuracy: Math.max(0.35, Math.min(0.85, 0.4 + a / 200)),
    initiative: i,
    health: START_HEALTH,
  };
}

function sideMove(rand, f, dodging) {
  return dodging ? rand.pick(DODGES) : rand.pick(ATTACKS);
}

/**
 * The match script of a finished match. `winner` is what the server announced: "meron", "wala", or "draw" (anything
 * else counts as a draw). `roosters` holds the two rooster records, { meron, wala }, either may be missing.
 * `maxClashes` bounds the fight for a server that runs its fights shorter than usual (a fast-paced event), so the
 * fight the client plays fits the time the server gives it.
 * Returns { script, MatchScript } where MatchScript is the script's JSON text as the match-result reply carries it.
 */
function generateScript(matchId, winner, roosters = {}, maxClashes = Infinity) {
  const rand = rng(matchId);
  const side = winner === 'meron' || winner === 'wala' ? winner : 'draw';
  const m = fighter(roosters.meron, rand);
  const w = fighter(roosters.wala, rand);
  const fewest = side === 'draw' ? 3 : 2;
  const count = Math.min(rand.int(fewest, 7), Math.max(fewest, maxClashes));
  const cla = [];

  for (let n = 0; n < count; n++) {
    const last = n === count - 1;
    // At most one side dodges in a clash; a dodge works exactly when the other's strike fails.
    const dodger = !last && rand.chance(0.25) ? rand.pick(['mrn', 'wla']) : null;
    const clash = { mrn: { mov: sideMove(rand, m, dodger === 'mrn') }, wla: { mov: sideMove(rand, w, dodger === 'wla') } };
    const hits = { mrn: rand.chance(m.accuracy), wla: rand.chance(w.accuracy) };
    const crits = { mrn: rand.chance(0.2), wla: rand.chance(0.2) };
    const roll = (crit) => (crit ? rand.int(18, 32) : rand.int(5, 20));
    const dmg = { mrn: hits.mrn ? roll(crits.mrn) : 0, wla: hits.wla ? roll(crits.wla) : 0 };
    if (dodger) {
      const other = dodger === 'mrn' ? 'wla' : 'mrn';
      hits[dodger] = !hits[other];
      crits[dodger] = false;
      dmg[dodger] = 0;
    }

    const hp = { mrn: m.health, wla: w.health };
    if (last && side !== 'draw') {
      // The deciding clash: the winner's strike lands for at least what the loser has left; the loser's may land
      // but leaves the winner standing.
      const win = side === 'meron' ? 'mrn' : 'wla';
      const lose = win === 'mrn' ? 'wla' : 'mrn';
      hits[win] = true;
      dmg[win] = Math.max(dmg[win], hp[lose] + rand.int(0, 8), 1);
      if (dmg[win] > 40) crits[win] = true;
      dmg[lose] = hits[lose] ? Math.min(dmg[lose], hp[win] - 1) : 0;
      if (dmg[lose] <= 0) { hits[lose] = false; dmg[lose] = 0; crits[lose] = false; }
    } else {
      // Everyone stands after every clash but a deciding one.
      for (const [k, o] of [['mrn', 'wla'], ['wla', 'mrn']]) {
        if (dmg[k] >= hp[o]) dmg[k] = Math.max(0, hp[o] - 1 - rand.int(0, 2));
        if (dmg[k] <= 0 && dodger !== k) { hits[k] = false; crits[k] = false; dmg[k] = 0; }
      }
      if (dodger) hits[dodger] = !hits[dodger === 'mrn' ? 'wla' : 'mrn'];
    }
    m.health = hp.mrn - dmg.wla;
    w.health = hp.wla - dmg.mrn;

    for (const [k, f] of [['mrn', m], ['wla', w]]) {
      Object.assign(clash[k], {
        mpa: rand.int(0, 100), man: rand.int(0, 100), mdr: rand.int(0, 100),
        ini: Math.max(1, Math.min(40, Math.round(f.initiative / 2 + rand.int(-8, 12)))),
        crt: !!(crits[k] && hits[k] && dmg[k] > 0), dmg: dmg[k], hit: !!hits[k], hth: f.health,
      });
    }
    cla.push({
      lnd: rand.int(0, 100), ldz: rand.int(0, 100), ldy: rand.int(0, 100), naz: rand.int(0, 100),
      nay: n === 0 ? rand.int(0, 359) : 0,
      mrn: clash.mrn, wla: clash.wla,
    });
  }

  const script = { mmr: m.morale, mds: m.disposition, wmr: w.morale, wds: w.disposition, sca: rand.int(0, 100), cla };
  return { script, MatchScript: JSON.stringify(script) };
}

/** Who the script says won: the side whose rooster stands after the last clash, "draw" when both (or neither) do. */
function scriptWinner(script) {
  const last = script.cla[script.cla.length - 1];
  const m = last.mrn.hth > 0, w = last.wla.hth > 0;
  return m && !w ? 'meron' : w && !m ? 'wala' : 'draw';
}

module.exports = { generateScript, scriptWinner, START_HEALTH };

// `node lib/matchscript.js --day N [PREFIX]`: a day of N matches as the server decides them, one line each:
// match id, announced winner and script text, tab-separated (the client's tests play them).
// `node lib/matchscript.js ID WINNER [ID WINNER ...]`: the script text of each given match, one per line.
if (require.main === module) {
  const args = process.argv.slice(2);
  if (args[0] === '--day') {
    const { decideWinner } = require('./state');
    const n = parseInt(args[1] || '96', 10);
    for (let i = 1; i <= n; i++) {
      const id = `${args[2] || 'day'}-m${i}`;
      const winner = decideWinner(id);
      process.stdout.write(`${id}\t${winner}\t${generateScript(id, winner).MatchScript}\n`);
    }
  } else {
    for (let i = 0; i + 1 < args.length; i += 2) process.stdout.write(generateScript(args[i], args[i + 1]).MatchScript + '\n');
  }
}
