#!/usr/bin/env bash
# Runs every test. Installs what is missing first; the window tests run under a virtual display.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build Studio.slnx -c Release -nologo -v quiet
# The Windows and macOS builds must keep compiling too (published, not run: this machine runs neither).
published=$(mktemp -d)
for rid in win-x64 osx-arm64; do
  if ! dotnet publish src/desktop/Studio.Desktop.csproj -c Release -r "$rid" --self-contained -nologo -v quiet -o "$published/$rid" >"$published/$rid.log" 2>&1; then
    cat "$published/$rid.log"; echo "test: the $rid build does not compile"; rm -rf "$published"; exit 1
  fi
done
rm -rf "$published"
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
log=$(mktemp)
# Lines a test wants shown after the run (session timings; why a group of tests was skipped) go here.
export STUDIO_REPORT_FILE=$(mktemp)
trap 'rm -f "$log" "$STUDIO_REPORT_FILE"' EXIT
status=0
"${run[@]}" dotnet test Studio.slnx -c Release --no-build -nologo "$@" 2>&1 | tee "$log" || status=$?
if [ -s "$STUDIO_REPORT_FILE" ]; then echo "Reported by the tests:"; sed 's/^/  /' "$STUDIO_REPORT_FILE"; fi
# One closing line for the whole run, summed over the test projects.
awk '/(Passed|Failed)!  - /{ for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     /Test Run Aborted/ { a++ }
     END { printf "%d passed, %d failed, %d skipped%s\n", p, f, s, (a ? sprintf(", %d test run(s) aborted", a) : "") }' FS='[ ,]+' "$log"
exit $status
