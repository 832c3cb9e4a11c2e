#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks to build, test and run the client. Safe to run again.
set -euo pipefail
cd "$(dirname "$0")/.."

SUDO=""
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
fc-match -f '%{file}' 'DejaVu Sans' 2>/dev/null | grep -qi dejavu || need+=(fonts-dejavu-core fontconfig)
command -v node >/dev/null 2>&1 || need+=(nodejs npm)
# Raylib's window needs these GL/X libraries at run time.
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need+=(libx11-6)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is required (https://dot.net); install it and run again" >&2
  exit 1
fi

if [ -f devserver/package-lock.json ]; then
  (cd devserver && npm ci --no-audit --no-fund --loglevel=error)
fi

dotnet restore Talonvale.slnx --nologo -v q
