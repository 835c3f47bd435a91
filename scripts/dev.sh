#!/usr/bin/env bash
# The live-update loop for script authors (scripts/run.sh --dev): builds and serves the demo as scripts/run.sh
# does, then republishes game/ as a new catalogue version whenever a file in it changes, while the player (run
# with --dev) picks each version up and restarts its scripts. The player, the server and the watcher end
# together: when any of them ends, on Ctrl+C, or when this script fails.
set -euo pipefail
export PLAYER_COMMAND="${PLAYER_COMMAND:-$0}"
cd "$(dirname "$0")/.."
player=src/Player/bin/Release/net10.0/player.dll
for a in "$@"; do
  [ "$a" = "-h" ] || [ "$a" = "--help" ] && exec bash scripts/run.sh --help
done
# scripts/run.sh --dev passes its --dev along; the player is given it once, below.
args=()
for a in "$@"; do
  [ "$a" = "--dev" ] || args+=("$a")
done
bash scripts/setup.sh
dotnet build src/Player/Player.csproj -c Release -nologo -v q
# A content folder and a data folder of its own: the versions published here are newer than the plain command's,
# and a cache that took them would keep showing them to scripts/run.sh.
out="$PWD/out/dev/content"
data="${GAME_DATA:-$PWD/out/dev/data}"
dotnet "$player" --check --data "$data" "${args[@]}"
dotnet build tools/Content/Content.csproj -c Release -nologo -v q
content=tools/Content/bin/Release/net10.0/content.dll

# One above what an earlier session published, so a cache that took those versions still updates.
dotnet "$content" build game --out "$out" --next-version

pids=()
log=$(mktemp)
stop() {
  trap - EXIT INT TERM HUP
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -f "$log"
}
trap stop EXIT
trap 'exit 130' INT
trap 'exit 143' TERM
trap 'exit 129' HUP

dotnet "$content" serve "$out/remote" --port 0 >"$log" 2>&1 &
pids+=($!)
url=""
for _ in $(seq 100); do
  url=$(sed -n 's/^serving .* at \(http:[^ ]*\)$/\1/p' "$log")
  [ -n "$url" ] && break
  kill -0 "${pids[0]}" 2>/dev/null || { cat "$log"; exit 1; }
  sleep 0.1
done
[ -n "$url" ] || { echo "the resource server did not start"; cat "$log"; exit 1; }
echo "resources at $url; edit game/ and the game picks each change up (F5 asks at once)"

dotnet "$content" watch game --out "$out" &
pids+=($!)

dotnet "$player" --data "$data" --shipped "$out/shipped" --remote "$url" --dev "${args[@]}" &
pids+=($!)

# The first of the three to end ends the others.
status=0
wait -n "${pids[@]}" || status=$?
exit "$status"
