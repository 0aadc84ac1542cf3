#!/usr/bin/env bash
# Restores, builds and runs every test of the solution. Extra arguments go to `dotnet test`
# (CI adds a results logger). The window tests start their own Xvfb when DISPLAY is not set.
set -euo pipefail
cd "$(dirname "$0")"

if [ -z "${DISPLAY:-}" ] && ! command -v Xvfb >/dev/null 2>&1; then
  echo "test.sh: the window tests need an X display: DISPLAY is not set and Xvfb is not installed." >&2
  echo "test.sh: install Xvfb and Mesa's OpenGL (Debian/Ubuntu: sudo apt-get install xvfb xauth libgl1 libgl1-mesa-dri), then run ./test.sh again." >&2
  exit 1
fi

dotnet restore ShortFuse.sln
dotnet build ShortFuse.sln --no-restore
dotnet test ShortFuse.sln --no-build "$@"
