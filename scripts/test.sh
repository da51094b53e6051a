#!/usr/bin/env bash
# Runs every test. Installs what is missing first; the window tests run under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Studio.slnx -c Release -nologo -v quiet
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
"${run[@]}" dotnet test Studio.slnx -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?
# One closing line for the whole run, summed over the test projects.
awk '/(Passed|Failed)!  - /{ for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     /Test Run Aborted/ { a++ }
     END { printf "%d passed, %d failed, %d skipped%s\n", p, f, s, (a ? sprintf(", %d test run(s) aborted", a) : "") }' FS='[ ,]+' "$log"
exit $status
