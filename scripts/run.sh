#!/usr/bin/env bash
# Runs the demo: builds the host and the demo content, serves the remote folder on a free local port, and
# opens the game window against it. Options go to the player (scripts/run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")/.."
for a in "$@"; do
  if [ "$a" = "-h" ] || [ "$a" = "--help" ]; then
    dotnet build src/Player/Player.csproj -c Release -nologo -v q >/dev/null
    exec dotnet src/Player/bin/Release/net10.0/player.dll --help
  fi
done
bash scripts/setup.sh
# Published as it ships: compiled ahead (ReadyToRun), so the start does not wait for the JIT.
dotnet publish src/Player/Player.csproj -c Release -r linux-x64 --self-contained false -o out/player -nologo -v q
dotnet build tools/Content/Content.csproj -c Release -nologo -v q
content() { dotnet tools/Content/bin/Release/net10.0/content.dll "$@"; }

out="$PWD/out/content"
content build game --out "$out"

log=$(mktemp)
content serve "$out/remote" --port 0 >"$log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; rm -f "$log"' EXIT
for _ in $(seq 100); do
  url=$(sed -n 's/^serving .* at \(http:[^ ]*\)$/\1/p' "$log")
  [ -n "$url" ] && break
  kill -0 $server 2>/dev/null || { cat "$log"; exit 1; }
  sleep 0.1
done
[ -n "$url" ] || { echo "the resource server did not start"; cat "$log"; exit 1; }
echo "resources at $url"

data="${GAME_DATA:-$PWD/out/data}"
mkdir -p "$data"
dotnet out/player/player.dll --data "$data" --shipped "$out/shipped" --remote "$url" "$@"
