#!/usr/bin/env bash
# Times one launch of the client to its login screen and prints the milliseconds.
#   scripts/launch-to-login.sh CLIENT_DIR SEED_DIR [CLIENT ARGS ...]
# CLIENT_DIR holds Talonvale.dll (e.g. artifacts/client from scripts/run.sh). SEED_DIR is a data folder that holds the
# downloaded content and no saved sign-in: it is copied afresh for every launch, so each one runs the splash, the content
# check and the login screen as a returning player's first start. The devserver must be running and DISPLAY set;
# extra arguments (e.g. --config FILE) go to the client. The launch ends when the log says the login screen is loaded.
set -uo pipefail
if [ $# -lt 2 ]; then echo "usage: $0 CLIENT_DIR SEED_DIR [CLIENT ARGS ...]" >&2; exit 2; fi
client=$1; seed=$2; shift 2
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
cp -r "$seed/." "$data"
rm -f "$data/talonvale.log"
export MALLOC_ARENA_MAX=${MALLOC_ARENA_MAX:-2}    # as scripts/run.sh starts the client
start=$(date +%s%N)
dotnet "$client/Talonvale.dll" --data-dir "$data" "$@" > "$data/out.log" 2>&1 &
pid=$!
code=1
for _ in $(seq 1 6000); do
  if grep -q 'Loaded scene "LoginScreen"' "$data/out.log"; then code=0; break; fi
  kill -0 "$pid" 2>/dev/null || break
  sleep 0.01
done
end=$(date +%s%N)
kill "$pid" 2>/dev/null
wait "$pid" 2>/dev/null
if [ $code -ne 0 ]; then echo "the login screen was not reached; the client's log:" >&2; tail -20 "$data/out.log" >&2; exit 1; fi
echo $(( (end - start) / 1000000 ))
