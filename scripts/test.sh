#!/usr/bin/env bash
# Sets up a fresh machine, builds everything and runs every test, the windowed ones under a virtual display.
#
# The tests run in several processes at once: the engine keeps one world per process (its current runtime, the game's
# singletons), so tests in one process run one after another, and the way to use the machine's cores is more
# processes. Each process of the integration tests starts a devserver of its own on free ports. A shard names test
# classes; the last shard of a project takes every class the others do not name, so a new class is never left out.
# Each shard's output goes to artifacts/test-logs/<shard>.log; a failing shard's log is printed in full.
#
# Any arguments are handed to one plain `dotnet test` of the whole solution instead (a filter, a logger...).
set -euo pipefail
cd "$(dirname "$0")/.."

# Outside the virtual display: set up, build, then run this script again inside one display for every shard.
if [ -z "${TEST_SH_IN_DISPLAY:-}" ]; then
  scripts/setup.sh
  dotnet build Talonvale.slnx --nologo -v q -c Debug
  mkdir -p artifacts
  if [ $# -gt 0 ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet test Talonvale.slnx --no-build --nologo -c Debug --logger "console;verbosity=minimal" "$@"
  fi
  TEST_SH_IN_DISPLAY=1 exec "$PWD/scripts/test.sh"
fi

# name | project | classes (space-separated, under the project's root namespace; "*" = every class no other shard of it names)
SHARDS=(
  "engine|Engine.Tests|*"
  "game-day-1|Game.Tests|Fight.ScriptsOfTheNight Fight.ScriptsOfTheMorning"
  "game-day-2|Game.Tests|Fight.ScriptsOfTheAfternoon Fight.ScriptsOfTheEvening"
  "game-look|Game.Tests|Frame.ShellScreenshotTests Login.LoginScreenshotTests Fight.FightCameraAndEffectsTests Betting.FightNotifierTests Fight.CatchUpPlaybackTests Economy.VideoAdsScreenshotTests MainMenu.MainMenuScreenshotTests"
  "game|Game.Tests|*"
  "integration-live|Integration.Tests|LiveArenaTests"
  "integration-arena|Integration.Tests|ArenaLoopTests ArenaClaimTests"
  "integration-watch|Integration.Tests|ArenaFaultTests MatchResultClaimTests QuickFightEntryTests"
  "integration-menu|Integration.Tests|DeadServerTests EventPageTests ClientSmokeTests BettingSocketTests"
  "integration-chat|Integration.Tests|MenuPeripheryTests ChatModuleTests ContentScreenshotTests RealStartSocketTests LiveBettingTests ShopRoadTests"
  "integration|Integration.Tests|*"
)

# The filter of a shard: its classes, or for "*" every class the project's other shards do not name.
filter_of() {
  local project=$1 classes=$2 ns=$1 parts=() line
  if [ "$classes" != "*" ]; then
    for c in $classes; do parts+=("FullyQualifiedName~$ns.$c."); done
    (IFS='|'; echo "${parts[*]}")
    return
  fi
  for line in "${SHARDS[@]}"; do
    IFS='|' read -r _ p cs <<<"$line"
    [ "$p" = "$project" ] && [ "$cs" != "*" ] || continue
    for c in $cs; do parts+=("FullyQualifiedName!~$ns.$c."); done
  done
  if [ ${#parts[@]} -eq 0 ]; then echo ""; else (IFS='&'; echo "${parts[*]}"); fi
}

logs=artifacts/test-logs
rm -rf "$logs"; mkdir -p "$logs"
# One shard on a virtual display of its own, its messages beside the shard's log. A test process that dies
# natively (its log says "Test host process crashed") gets up to two more runs of the shard, the log of each crashed
# run kept as <shard>.crashed<N>.log; failing tests get none. (Window starts that the display refused used to end
# their process; the window host now survives and retries them, and this stays as a net.)
run_shard() {
  local name=$1 display=$2 status=0 try
  shift 2
  for try in 1 2 3; do
    status=0
    xvfb-run -a -n "$display" -e "$logs/$name.xvfb.log" -s "-screen 0 1280x720x24" dotnet "$@" >"$logs/$name.log" 2>&1 || status=$?
    [ $status -ne 0 ] && grep -q "Test host process crashed" "$logs/$name.log" && [ $try -lt 3 ] || break
    mv "$logs/$name.log" "$logs/$name.crashed$try.log"
  done
  return $status
}

run_shards() {
  local pids=() names=() line name project classes filter
  for line in "${SHARDS[@]}"; do
    IFS='|' read -r name project classes <<<"$line"
    filter=$(filter_of "$project" "$classes")
    args=(test "tests/$project" --no-build --nologo -c Debug --logger "console;verbosity=normal")
    [ -n "$filter" ] && args+=(--filter "$filter")
    run_shard "$name" $((120 + 4 * ${#pids[@]})) "${args[@]}" &
    pids+=($!); names+=("$name")
  done
  local failed=0 i
  for i in "${!pids[@]}"; do
    local status=0
    wait "${pids[$i]}" || status=$?
    # A shard whose classes were renamed away would pass with no tests at all.
    if [ $status -eq 0 ] && grep -q "No test matches the given testcase filter" "$logs/${names[$i]}.log"; then status=1; fi
    if [ $status -eq 0 ]; then
      local again=""
      [ -f "$logs/${names[$i]}.crashed1.log" ] && again=" (run again after a crashed test process: $(ls "$logs/${names[$i]}".crashed*.log | wc -l) crashed)"
      echo "passed  ${names[$i]}$again: $(grep -E '^ +(Passed|Total time):' "$logs/${names[$i]}.log" | tr -s ' ' | tr '\n' ' ')"
    else
      failed=1
      echo "FAILED  ${names[$i]} (exit $status):"
      cat "$logs/${names[$i]}.log"
    fi
  done
  return $failed
}
run_shards
