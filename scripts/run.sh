#!/usr/bin/env bash
# Builds and starts Studio in a window (under a virtual display when there is no screen).
# Arguments are passed on, e.g. --scene NAME or --script FILE.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
bash scripts/build.sh
if [ -n "${DISPLAY:-}" ] || [[ " $* " == *" --headless "* ]]; then
  exec dotnet out/studio/studio.dll "$@"
else
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet out/studio/studio.dll "$@"
fi
