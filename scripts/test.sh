#!/usr/bin/env bash
# Builds everything and runs all tests; window tests run in a virtual display when there is no display.
# Ends with one line of totals: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh || { echo "setup failed"; echo "0 passed, 1 failed"; exit 1; }

xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  # Xvfb picks a free display itself and names it, so runs side by side never share (and lose) one; it does not
  # reset when the last window closes, so a window test that opens right then still finds it.
  displayfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$displayfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$displayfile" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n 1 "$displayfile")"
  rm -f "$displayfile"
fi

# The demo's generated maps are built at a quarter of their size in tests (tools/Content/README.md).
export CONTENT_MAP_SCALE="${CONTENT_MAP_SCALE:-0.25}"

dotnet build GameHost.slnx -c Release -nologo -v q 2>&1 | tail -n 20
build=${PIPESTATUS[0]}
if [ "$build" -ne 0 ]; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# The house style (.editorconfig): a file out of it counts as one failed test.
format_failed=0
if ! dotnet format whitespace --folder --exclude out --verify-no-changes -v q ||
   ! dotnet format style GameHost.slnx --no-restore --verify-no-changes -v q; then
  echo "format check failed: run 'dotnet format whitespace --folder --exclude out' and"
  echo "'dotnet format style GameHost.slnx', then commit the result"
  format_failed=1
fi

log=$(mktemp)
dotnet test --solution GameHost.slnx -c Release --no-build 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# The test platform ends with one summary of all assemblies: "Test run summary: ...", then "  failed: F",
# "  succeeded: P" and "  skipped: S" on lines of their own.
read -r passed failed skipped < <(awk '
  /^Test run summary/ { on = 1; next }
  on && $1 == "failed:" { f = $2 } on && $1 == "succeeded:" { p = $2 } on && $1 == "skipped:" { s = $2 }
  END { printf "%d %d %d\n", p, f, s }' "$log")
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
failed=$((failed + format_failed))
echo "$passed passed, $failed failed, $skipped skipped"
[ "$status" -eq 0 ] && [ "$format_failed" -eq 0 ]
