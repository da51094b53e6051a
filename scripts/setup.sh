#!/usr/bin/env bash
# Installs the native packages Studio needs when they are missing (Debian/Ubuntu, with apt).
# Safe to run again: it installs nothing that is already there.
set -euo pipefail

need=()
have_pkg() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
for pkg in xvfb xauth xfonts-base libgl1 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 fonts-dejavu-core libasound2 assimp-utils; do
  have_pkg "$pkg" || need+=("$pkg")
done

if [ ${#need[@]} -eq 0 ]; then exit 0; fi

if ! command -v apt-get >/dev/null 2>&1; then
  echo "setup: missing native packages: ${need[*]} (no apt-get here: install them with your package manager)" >&2
  exit 1
fi

sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
    echo "setup: missing native packages: ${need[*]}; run as root or install them: apt-get install ${need[*]}" >&2
    exit 1
  fi
fi

echo "setup: installing ${need[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null
# assimp-utils gives the tests an outside check of exported OBJ files (assimp info).
# libasound2 is named libasound2t64 on newer releases; install whichever exists.
pkgs=()
for p in "${need[@]}"; do
  if [ "$p" = libasound2 ] && ! apt-cache show libasound2 >/dev/null 2>&1; then p=libasound2t64; fi
  pkgs+=("$p")
done
if ! $sudo apt-get install -y -qq --no-install-recommends "${pkgs[@]}" >/dev/null; then
  echo "setup: could not install: ${pkgs[*]}" >&2
  exit 1
fi
