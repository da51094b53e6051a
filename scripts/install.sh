#!/usr/bin/env bash
# Installs Studio for this user, like other desktop apps: a self-contained build in the user's data folder,
# a menu entry with its icon and a `studio` command on the PATH. Needs only the .NET SDK to build; the
# installed copy needs neither the SDK nor this repository.
#
#   bash scripts/install.sh              install (or replace an earlier install)
#   bash scripts/install.sh --uninstall  remove exactly what the install added (projects and settings stay)
#
# Where things go ($XDG_DATA_HOME defaults to ~/.local/share):
#   $XDG_DATA_HOME/studio-app/                            the app
#   $XDG_DATA_HOME/applications/studio.desktop            the menu entry
#   $XDG_DATA_HOME/icons/hicolor/{256x256,scalable}/apps/ the icon, PNG and SVG
#   ~/.local/bin/studio                                    the command
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
app_dir="$data_home/studio-app"
bin_dir="$HOME/.local/bin"
launcher="$bin_dir/studio"
desktop_file="$data_home/applications/studio.desktop"
icon_png="$data_home/icons/hicolor/256x256/apps/studio.png"
icon_svg="$data_home/icons/hicolor/scalable/apps/studio.svg"
manifest="$app_dir/installed-files"
marker="# Studio launcher, written by scripts/install.sh"

say() { echo "install: $*" >&2; }

# Removes an empty folder and its empty parents up to (not including) the data folder or ~/.local.
prune() {
  local dir="$1"
  while [ "$dir" != "$data_home" ] && [ "$dir" != "$HOME/.local" ] && [ "$dir" != "$HOME" ] && [ -d "$dir" ] && rmdir "$dir" 2>/dev/null; do
    dir="$(dirname "$dir")"
  done
}

uninstall() {
  if [ ! -f "$manifest" ]; then say "Studio is not installed in $app_dir; nothing to remove"; return 0; fi
  while IFS= read -r file; do
    [ -n "$file" ] || continue
    if [ "$file" = "$launcher" ] && [ -f "$file" ] && ! grep -qF "$marker" "$file"; then
      say "leaving $file: it is not the launcher this script wrote"; continue
    fi
    rm -f -- "$file"
    # Folders the install made are listed after their files; they go only if nothing else is in them.
  done < <(grep -v '/$' "$manifest")
  while IFS= read -r dir; do prune "${dir%/}"; done < <(grep '/$' "$manifest")
  rm -rf -- "$app_dir"
  say "removed Studio; your projects, settings and photos stay in ${XDG_DATA_HOME:-$HOME/.local/share}/Studio"
}

install() {
  command -v dotnet >/dev/null 2>&1 || { say "the .NET SDK is needed to build Studio (dotnet not found)"; exit 1; }
  if [ -e "$launcher" ] && ! grep -qF "$marker" "$launcher" 2>/dev/null; then
    say "$launcher exists and is not Studio's launcher; move it away and run this again"; exit 1
  fi
  # Folders this install creates, so --uninstall can take away the ones nothing else uses.
  local made=()
  for dir in "$bin_dir" "$(dirname "$desktop_file")" "$(dirname "$icon_png")" "$(dirname "$icon_svg")"; do
    local d="$dir"
    while [ ! -d "$d" ]; do made+=("$d/"); d="$(dirname "$d")"; done
  done

  build="$(mktemp -d "${TMPDIR:-/tmp}/studio-publish.XXXXXX")"
  trap 'rm -rf "$build"' EXIT
  say "building a self-contained linux-x64 copy (this takes a minute)"
  # ReadyToRun compiles the code ahead of time, so the window opens without waiting for the JIT.
  dotnet publish "$repo/src/desktop/Studio.Desktop.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishReadyToRun=true -nologo -v quiet -o "$build/app" >&2

  # Replace an earlier install whole, keeping its record of the folders it made.
  local earlier=()
  if [ -f "$manifest" ]; then mapfile -t earlier < <(grep '/$' "$manifest"); fi
  rm -rf -- "$app_dir"
  mkdir -p "$(dirname "$app_dir")"
  mv "$build/app" "$app_dir"

  mkdir -p "$bin_dir" "$(dirname "$desktop_file")" "$(dirname "$icon_png")" "$(dirname "$icon_svg")"
  cp "$repo/packaging/linux/studio.png" "$icon_png"
  cp "$repo/packaging/linux/studio.svg" "$icon_svg"
  # The path quoted as the entry's Exec key wants: \, ", ` and $ escaped, the escape itself escaped once more.
  local exec_line
  exec_line="$(printf '%s' "$app_dir/studio" | sed 's/[\\"`$]/\\\\&/g')"
  { sed '/^Exec=/d' "$repo/packaging/linux/studio.desktop"; printf 'Exec="%s"\n' "$exec_line"; } > "$desktop_file"
  {
    echo '#!/bin/sh'
    echo "$marker"
    printf 'exec "%s" "$@"\n' "$app_dir/studio"
  } > "$launcher"
  chmod 755 "$launcher"

  {
    printf '%s\n' "$launcher" "$desktop_file" "$icon_png" "$icon_svg"
    # Deepest folders first, so each is looked at after what was in it.
    printf '%s\n' "${earlier[@]}" "${made[@]}" | awk 'NF && !seen[$0]++' | awk '{ print length, $0 }' | sort -rn | cut -d' ' -f2-
  } > "$manifest"
  # Desktops watch these folders and show the entry by themselves. No cache is refreshed (desktop
  # database, icon cache): those would leave files behind that the uninstall could not tell from others'.

  say "installed Studio $("$app_dir/studio" --version | cut -d' ' -f2) in $app_dir"
  case ":$PATH:" in
    *":$bin_dir:"*) say "start it from the menu or with: studio" ;;
    *) say "start it from the menu, or add $bin_dir to your PATH to start it with: studio" ;;
  esac
}

case "${1:-}" in
  "") install ;;
  --uninstall) uninstall ;;
  -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//' ;;
  *) say "unknown option '$1' (use --uninstall, or nothing to install)"; exit 2 ;;
esac
