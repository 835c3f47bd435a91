#!/usr/bin/env bash
# Makes the archive a team ships to players: the player for linux-x64 with its own .NET runtime and native
# libraries (no SDK or runtime needed on the player's machine), the shipped content, and a launcher.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  cat <<'EOF'
usage: scripts/package.sh [--out DIR] [--content DIR]

Publishes the player self-contained for linux-x64, builds the game's content and packs both, with the
launcher "game", into DIR/game-linux-x64.tar.gz (default DIR: out/package).

  --out DIR      where the archive goes
  --content DIR  where the content build writes (default out/content); its keys/ folder holds the signing
                 key, so build every release from the same folder, and publish its remote/ folder at the URL
                 of Config.remoteResUrl
  -h, --help     show this help
EOF
}

out="$PWD/out/package"
content="$PWD/out/content"
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --out) [ $# -ge 2 ] || { echo "scripts/package.sh: --out needs a folder" >&2; exit 2; }; out="$(realpath -m "$2")"; shift 2 ;;
    --content) [ $# -ge 2 ] || { echo "scripts/package.sh: --content needs a folder" >&2; exit 2; }; content="$(realpath -m "$2")"; shift 2 ;;
    *) echo "scripts/package.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

bash scripts/setup.sh
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
game="$stage/game"

echo "package: publishing the player (self-contained, linux-x64)"
dotnet publish src/Player/Player.csproj -c Release -r linux-x64 --self-contained true -o "$game" -nologo -v q
echo "package: building the content into $content"
dotnet build tools/Content/Content.csproj -c Release -nologo -v q
dotnet tools/Content/bin/Release/net10.0/content.dll build game --out "$content"
cp -r "$content/shipped" "$game/shipped"

cat >"$game/game" <<'EOF'
#!/usr/bin/env bash
# Starts the game with the files shipped beside it; the player's data (cache, settings) goes to GAME_DATA,
# or to the user's data folder. Options go to the player ("./game --help").
here="${BASH_SOURCE[0]%/*}"
data="${GAME_DATA:-${XDG_DATA_HOME:-$HOME/.local/share}/vyn-rpg}"
exec "$here/player" --shipped "$here/shipped" --data "$data" "$@"
EOF
chmod +x "$game/game" "$game/player"

mkdir -p "$out"
archive="$out/game-linux-x64.tar.gz"
tar -czf "$archive" -C "$stage" game
echo "package: $archive ($(du -h "$archive" | cut -f1))"
