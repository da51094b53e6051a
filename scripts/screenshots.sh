#!/usr/bin/env bash
# Renders a picture of each mode for the README by playing the scripts in docs/screenshots/ in a window
# (under a virtual display when there is no screen), into docs/images/ or the folder given.
#   bash scripts/screenshots.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-docs/images}")"
bash scripts/setup.sh
bash scripts/build.sh >/dev/null
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi

# picture script scene
shots=(
  "menu MainMenu"
  "freebuild FreeBuild"
  "level CubeLevel1"
  "lines Lines"
  "pointpaint PointPaint"
  "trailpaint TrailPaint"
  "lobby Lobby"
)
for shot in "${shots[@]}"; do
  read -r name scene <<<"$shot"
  sed "s|@OUT@|$out|g" "docs/screenshots/$name.txt" > "$work/$name.txt"
  # A fresh data folder each, so every picture starts as a first run would (less the first-run hints,
  # which scripted runs leave out).
  if ! "${run[@]}" dotnet out/studio/studio.dll --data-dir "$work/data-$name" --scene "$scene" --tracker geometric \
      --size 1280x720 --screenshot-width 640 --script "$work/$name.txt" >"$work/$name.log" 2>&1; then
    cat "$work/$name.log" >&2
    echo "screenshots: $name failed" >&2
    exit 1
  fi
  echo "screenshots: $out/$name.png"
done
