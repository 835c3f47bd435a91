#!/usr/bin/env bash
# Installs the Debian packages the host and its tests need, only when something is missing.
set -euo pipefail

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xz >/dev/null 2>&1 || need+=(xz-utils)
command -v cwebp >/dev/null 2>&1 || need+=(webp)
# Movies and camera frames come through the ffmpeg program; the tests make their clips with it too.
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig)
# qrencode makes QR pictures for the scanner's tests; npm installs the TypeScript compiler.
command -v qrencode >/dev/null 2>&1 || need+=(qrencode)
command -v npm >/dev/null 2>&1 || need+=(npm)
ldconfig -p | grep -q 'libwebp.so.7' || need+=(libwebp7)
ldconfig -p | grep -q 'liblzma.so.5' || need+=(liblzma5)
[ -f /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || need+=(fonts-droid-fallback)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
# A real static web server, for the test of the update flow against the remote folder as a team deploys it.
command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
# Mesa's software GL lets the window open under Xvfb.
ldconfig -p | grep -q 'libGL.so.1' || need+=(libgl1 libgl1-mesa-dri)

if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}" >&2
  sudo_cmd=()
  [ "$(id -u)" -eq 0 ] || sudo_cmd=(sudo)
  export DEBIAN_FRONTEND=noninteractive
  "${sudo_cmd[@]}" apt-get update -qq
  # Packages with a service (nginx) would start it; the tests run their own, so the install starts nothing.
  policy=/usr/sbin/policy-rc.d
  own_policy=""
  if [ ! -e "$policy" ]; then
    printf '#!/bin/sh\nexit 101\n' | "${sudo_cmd[@]}" tee "$policy" >/dev/null
    "${sudo_cmd[@]}" chmod +x "$policy"
    own_policy=1
  fi
  status=0
  "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null || status=$?
  [ -n "$own_policy" ] && "${sudo_cmd[@]}" rm -f "$policy"
  [ "$status" -eq 0 ] || exit "$status"
fi

# The TypeScript compiler builds the game's scripts (and type-checks them against the generated declarations). It is
# the version game/scripts/package-lock.json pins, installed in out/tools, so the build and an editor use one compiler.
repo="$(cd "$(dirname "$0")/.." && pwd)"
tools="$repo/out/tools"
lock="$repo/game/scripts/package-lock.json"
if [ ! -x "$tools/node_modules/.bin/tsc" ] || ! cmp -s "$lock" "$tools/package-lock.json"; then
  mkdir -p "$tools"
  cp "$repo/game/scripts/package.json" "$lock" "$tools/"
  timeout 300 npm ci --prefix "$tools" --silent --no-audit --no-fund >/dev/null 2>&1 \
    || { echo "setup: could not install the TypeScript compiler with npm (needed to build the game's scripts)" >&2; exit 1; }
fi
