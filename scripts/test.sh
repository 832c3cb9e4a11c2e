#!/usr/bin/env bash
# Sets up a fresh machine, builds everything and runs every test, the windowed ones under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build Talonvale.slnx --nologo -v q -c Debug
mkdir -p artifacts
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test Talonvale.slnx --no-build --nologo -c Debug --logger "console;verbosity=minimal" "$@"
