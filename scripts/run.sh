#!/usr/bin/env bash
# Builds the host and opens the game window. Options after the script name go to the player (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build src/Player/Player.csproj -c Release -nologo -v q
data="${GAME_DATA:-$PWD/out/data}"
mkdir -p "$data"
exec dotnet src/Player/bin/Release/net10.0/player.dll --data "$data" "$@"
