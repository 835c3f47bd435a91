#!/usr/bin/env bash
# Installs the Debian packages the host and its tests need, only when something is missing.
set -euo pipefail

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xz >/dev/null 2>&1 || need+=(xz-utils)
command -v cwebp >/dev/null 2>&1 || need+=(webp)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
ldconfig -p | grep -q 'libwebp.so.7' || need+=(libwebp7)
ldconfig -p | grep -q 'liblzma.so.5' || need+=(liblzma5)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
# Mesa's software GL lets the window open under Xvfb.
ldconfig -p | grep -q 'libGL.so.1' || need+=(libgl1 libgl1-mesa-dri)

if [ ${#need[@]} -eq 0 ]; then
  exit 0
fi

echo "setup: installing ${need[*]}" >&2
sudo_cmd=()
[ "$(id -u)" -eq 0 ] || sudo_cmd=(sudo)
export DEBIAN_FRONTEND=noninteractive
"${sudo_cmd[@]}" apt-get update -qq
"${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
