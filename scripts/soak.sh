#!/usr/bin/env bash
# Runs the demo headless for 10 minutes while a script loads and releases assets and allocates, and reports
# memory, open files, threads, bound script objects, pins and live values over time; exits with 1 when one of
# them climbs, judged by its trend. Options go to the soak run: scripts/soak.sh --minutes 30 --every 20.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh
dotnet build tools/Soak/Soak.csproj -c Release -nologo -v q
exec dotnet tools/Soak/bin/Release/net10.0/soak.dll "$@"
