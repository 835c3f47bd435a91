#!/usr/bin/env bash
# Fuzzes every reader of outside data with inputs mutated from a build of the demo game, for a given time per
# reader (default 60 s), and reports inputs tried and failures found; failing inputs go to out/fuzz/.
# Options go to the fuzzer: scripts/fuzz.sh --seconds 600, scripts/fuzz.sh --target bundle --seed 7, --help.
# scripts/fuzz.sh --coverage runs AFL++ on the readers instead (scripts/fuzz-coverage.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
[ "${1:-}" = "--coverage" ] && { shift; exec bash scripts/fuzz-coverage.sh "$@"; }
bash scripts/setup.sh
dotnet build tools/Fuzz/Fuzz.csproj -c Release -nologo -v q
exec dotnet tools/Fuzz/bin/Release/net10.0/fuzz.dll "$@"
