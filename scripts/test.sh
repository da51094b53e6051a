#!/usr/bin/env bash
# Runs every test. Installs what is missing first; the window tests run under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Studio.slnx -c Release -nologo -v quiet
if [ -n "${DISPLAY:-}" ]; then
  dotnet test Studio.slnx -c Release --no-build -nologo "$@"
else
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Studio.slnx -c Release --no-build -nologo "$@"
fi
