#!/usr/bin/env bash
# Builds the app into out/studio, as scripts/run.sh and scripts/screenshots.sh start it: compiled ahead of
# time for this machine (ReadyToRun), so the window opens without waiting for the JIT. Incremental: an
# up-to-date build takes a couple of seconds. Needs only the SDK (the compiler comes from the package feed).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet publish src/desktop/Studio.Desktop.csproj -c Release --use-current-runtime --self-contained false \
  -p:PublishReadyToRun=true -nologo -v quiet -o out/studio
