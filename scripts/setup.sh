#!/usr/bin/env bash
# Installs the native packages Studio needs when they are missing (Debian/Ubuntu, with apt).
# Safe to run again: it installs nothing that is already there.
set -euo pipefail

need=()
installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }
# Newer releases renamed some libraries with a t64 suffix; either name will do.
have_pkg() { installed "$1" || installed "${1}t64"; }
for pkg in xvfb xauth xfonts-base libgl1 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxtst6 fonts-dejavu-core libasound2 assimp-utils libgtk-3-0 libdrm2 libatomic1 ffmpeg; do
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
# assimp-utils gives the tests an outside check of exported OBJ files (assimp info), ffmpeg one of screen videos (ffprobe).
# libasound2 and libgtk-3-0 (the vision library's GUI dependency) carry a t64 suffix on newer releases; install whichever exists.
pkgs=()
for p in "${need[@]}"; do
  if [ "$p" = libasound2 ] || [ "$p" = libgtk-3-0 ]; then
    if ! apt-cache show "$p" >/dev/null 2>&1; then p="${p}t64"; fi
  fi
  pkgs+=("$p")
done
if ! $sudo apt-get install -y -qq --no-install-recommends "${pkgs[@]}" >/dev/null; then
  echo "setup: could not install: ${pkgs[*]}" >&2
  exit 1
fi
