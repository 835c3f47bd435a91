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

# A TypeScript compiler for the test that type-checks scripts against the generated declarations; optional.
repo="$(cd "$(dirname "$0")/.." && pwd)"
if command -v npm >/dev/null 2>&1 && [ ! -x "$repo/out/tools/node_modules/.bin/tsc" ] && ! command -v tsc >/dev/null 2>&1; then
  mkdir -p "$repo/out/tools"
  timeout 180 npm install --prefix "$repo/out/tools" --silent --no-audit --no-fund typescript@5 >/dev/null 2>&1 \
    || echo "setup: no TypeScript compiler (npm install failed); the declaration check will be skipped" >&2
fi
