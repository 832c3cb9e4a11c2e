#!/usr/bin/env bash
# Sets up a fresh machine, starts the local stand-in servers and opens the game's window against them.
# Extra arguments go to the client (e.g. --scene WidgetGallery, --data-dir DIR).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
# Compiled ahead of time for this machine (ReadyToRun), so the start does not wait on the JIT; the packs come from NuGet.
dotnet publish src/Client/Client.csproj --nologo -v q -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -o artifacts/client

server_pid=""
if [ -f devserver/server.js ]; then
  mkdir -p artifacts
  node devserver/server.js --quiet > artifacts/devserver.log 2>&1 &
  server_pid=$!
  trap '[ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true' EXIT
  # The client asks for the server's status in its first frame: wait until the devserver prints the ports it listens on.
  for _ in $(seq 1 150); do
    grep -q '"api"' artifacts/devserver.log 2>/dev/null && break
    kill -0 "$server_pid" 2>/dev/null || { echo "the devserver did not start:" >&2; cat artifacts/devserver.log >&2; exit 1; }
    sleep 0.1
  done
fi

# The software renderer starts a thread per core, and glibc gives each thread that allocates its own heap arena; their
# free blocks kept growing the resident size over a long session (the arena's watch loop). Two arenas hold it level
# at the same frame rate. glibc reads this only when the process starts, so it is set here.
export MALLOC_ARENA_MAX=2
client=(dotnet artifacts/client/Talonvale.dll "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "no display: running under xvfb-run (nothing will be visible; pass --frames N --screenshot FILE to capture)"
  xvfb-run -a -s "-screen 0 1280x720x24" "${client[@]}"
else
  "${client[@]}"
fi
