#!/usr/bin/env bash
# Runs the benchmarks (all, or those matching a filter such as '*Physics*').
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
filter="${1:-*}"
shift || true
if [ -n "${DISPLAY:-}" ]; then run=(); else run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
"${run[@]}" dotnet run -c Release --project bench/Studio.Benchmarks.csproj -- --filter "$filter" "$@"
