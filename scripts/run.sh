#!/usr/bin/env bash
# Runs the demo: builds the host and the demo content, serves the remote folder on a free local port, and
# opens the game window against it. Options go to the player (scripts/run.sh --help lists them).
set -euo pipefail
# The player's messages name the command the user typed.
export PLAYER_COMMAND="${PLAYER_COMMAND:-$0}"
cd "$(dirname "$0")/.."
for a in "$@"; do
  if [ "$a" = "-h" ] || [ "$a" = "--help" ]; then
    dotnet build src/Player/Player.csproj -c Release -nologo -v q >/dev/null
    exec dotnet src/Player/bin/Release/net10.0/player.dll --help
  fi
done
# The live-update loop for script authors lives in a script of its own.
for a in "$@"; do
  [ "$a" = "--dev" ] && exec bash scripts/dev.sh "$@"
done
bash scripts/setup.sh
# Even with nothing to do, dotnet takes seconds to find that out; a program is built again only when a file of the
# sources (or a folder, for files added or removed) is newer than its last good build. The stamp is taken before
# the build, so a file saved during it counts as newer.
built() {
  local stamp=$1
  shift
  [ -f "$stamp" ] && [ -z "$(find "$@" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
build() {
  local stamp=$1
  shift
  mkdir -p "$(dirname "$stamp")"
  touch "$stamp.next"
  "$@"
  mv "$stamp.next" "$stamp"
}
sources=(src tools/BindGen Directory.Build.props $(ls Directory.Packages.props global.json 2>/dev/null || true))
# Published as it ships: compiled ahead (ReadyToRun), so the start does not wait for the JIT.
built out/player/.built "${sources[@]}" \
  || build out/player/.built dotnet publish src/Player/Player.csproj -c Release -r linux-x64 --self-contained false -o out/player -nologo -v q
data="${GAME_DATA:-$PWD/out/data}"
# A bad option, no display or a data folder that cannot be written are reported now, not after the content build.
dotnet out/player/player.dll --check --data "$data" "$@"
content=tools/Content/bin/Release/net10.0/content.dll
built "$content.built" "${sources[@]}" tools/Content \
  || build "$content.built" dotnet build tools/Content/Content.csproj -c Release -nologo -v q

out="$PWD/out/content"
dotnet "$content" build game --out "$out"

# The server and the player are this script's own children, known by their process ids, so that none of them
# outlives it: whether the player ends, crashes, or the script is interrupted, the exit trap stops both.
log=$(mktemp)
server=""
player=""
stop() {
  trap - EXIT INT TERM HUP
  for pid in $player $server; do kill "$pid" 2>/dev/null || true; done
  for pid in $player $server; do
    for _ in $(seq 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null || true
  done
  rm -f "$log"
}
trap stop EXIT
trap 'exit 129' HUP
trap 'exit 130' INT
trap 'exit 143' TERM

dotnet "$content" serve "$out/remote" --port 0 >"$log" 2>&1 &
server=$!
url=""
for _ in $(seq 100); do
  url=$(sed -n 's/^serving .* at \(http:[^ ]*\)$/\1/p' "$log")
  [ -n "$url" ] && break
  kill -0 "$server" 2>/dev/null || { cat "$log"; exit 1; }
  sleep 0.1
done
[ -n "$url" ] || { echo "the resource server did not start"; cat "$log"; exit 1; }
echo "resources at $url"

# In the background, so that a signal to this script is handled at once rather than after the player ends.
dotnet out/player/player.dll --data "$data" --shipped "$out/shipped" --remote "$url" "$@" &
player=$!
status=0
wait "$player" || status=$?
player=""
exit "$status"
