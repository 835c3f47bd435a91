#!/usr/bin/env bash
# Coverage-guided fuzzing of every reader with AFL++, through SharpFuzz's instrumentation of the readers'
# assemblies, side by side with the blind mutator on the same instrumented build and time budget. Installs the
# Debian package afl++ and the .NET tool SharpFuzz.CommandLine (into out/tools/sharpfuzz) when missing.
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  cat <<'USAGE'
usage: scripts/fuzz.sh --coverage [--seconds N] [--target NAME]...

Runs AFL++ on every reader (or the named ones) for N seconds each (default 60), then the blind mutator for as
long on the same instrumented build, and prints for each reader the inputs per second and the edges reached by
both. AFL's findings go to out/fuzz-coverage/afl/NAME/ (crashes/ and hangs/ hold failing inputs; check one with
scripts/fuzz.sh --target NAME and copy it to tests/Fuzz.Tests/Found/NAME/ once it is mended).
USAGE
}

seconds=60
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --seconds) [ $# -ge 2 ] || { echo "fuzz: --seconds needs a number" >&2; exit 2; }; seconds="$2"; shift 2 ;;
    --target) [ $# -ge 2 ] || { echo "fuzz: --target needs a name" >&2; exit 2; }; targets+=("$2"); shift 2 ;;
    *) echo "fuzz: unknown option '$1' (scripts/fuzz.sh --coverage --help)" >&2; exit 2 ;;
  esac
done
[[ "$seconds" =~ ^[0-9]+$ ]] && [ "$seconds" -gt 0 ] || { echo "fuzz: --seconds needs a whole number of seconds" >&2; exit 2; }

bash scripts/setup.sh
if ! command -v afl-fuzz >/dev/null 2>&1; then
  echo "fuzz: installing afl++" >&2
  sudo_cmd=(); [ "$(id -u)" -eq 0 ] || sudo_cmd=(sudo)
  "${sudo_cmd[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends afl++ >/dev/null
fi
tools="$PWD/out/tools/sharpfuzz"
if [ ! -x "$tools/sharpfuzz" ]; then
  echo "fuzz: installing SharpFuzz.CommandLine" >&2
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
fi

work="$PWD/out/fuzz-coverage"
bin="$work/bin"
dotnet build tools/Fuzz/Fuzz.csproj -c Release -nologo -v q
rm -rf "$bin" && mkdir -p "$bin"
cp -r tools/Fuzz/bin/Release/net10.0/. "$bin/"
# The readers live in these two; the fuzzer and the libraries stay as they are.
for assembly in Host.dll Engine.dll; do "$tools/sharpfuzz" "$bin/$assembly" >/dev/null; done
fuzz=(dotnet "$bin/fuzz.dll")
[ ${#targets[@]} -gt 0 ] || mapfile -t targets < <("${fuzz[@]}" --list | awk '{print $1}')

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
rows=()
for t in "${targets[@]}"; do
  rm -rf "$work/seeds/$t" "$work/afl/$t"
  mkdir -p "$work/afl"
  "${fuzz[@]}" --target "$t" --write-seeds "$work/seeds" >/dev/null
  echo "fuzz: $t: AFL for $seconds s" >&2
  afl-fuzz -V "$seconds" -t 10000 -m none -i "$work/seeds/$t" -o "$work/afl/$t" -- "${fuzz[@]}" --afl "$t" >"$work/afl-$t.log" 2>&1 || true
  stats="$work/afl/$t/default/fuzzer_stats"
  [ -f "$stats" ] || { echo "fuzz: AFL did not run $t; see $work/afl-$t.log" >&2; tail -n 20 "$work/afl-$t.log" >&2; exit 1; }
  stat() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
  afl_rate=$(awk -v n="$(stat execs_done)" -v s="$seconds" 'BEGIN { printf "%.0f", n / s }')
  # What AFL's corpus reaches, measured as the blind mutator's inputs are: in one process, setup included.
  afl_edges=$("${fuzz[@]}" --target "$t" --replay "$work/afl/$t/default/queue" --edges | awk -v t="$t" '$1 == t { for (i = 1; i < NF; i++) if ($(i + 1) == "edges") print $i }')
  echo "fuzz: $t: the blind mutator for $seconds s" >&2
  blind=$("${fuzz[@]}" --target "$t" --seconds "$seconds" --edges --out "$work/blind" | awk -v t="$t" '$1 == t')
  blind_inputs=$(awk '{ print $2 }' <<<"$blind")
  blind_edges=$(awk '{ for (i = 1; i < NF; i++) if ($(i + 1) == "edges") print $i }' <<<"$blind")
  blind_failures=$(awk '{ for (i = 1; i < NF; i++) if ($(i + 1) == "failures") print $i }' <<<"$blind")
  rows+=("$(printf '%-12s %12s %10s %8s %8s %12s %10s %8s' "$t" "$afl_rate" "$afl_edges" "$(stat saved_crashes)" "$(stat saved_hangs)" \
    "$(awk -v n="$blind_inputs" -v s="$seconds" 'BEGIN { printf "%.0f", n / s }')" "$blind_edges" "$blind_failures")")
done

echo
echo "$seconds s per reader and fuzzer, one instrumented build; edges of the readers (AFL's 65,536-entry map) reached by"
echo "all inputs the blind mutator ran and by AFL's kept corpus, each run once more in one process, setup included"
printf '%-12s %12s %10s %8s %8s %12s %10s %8s\n' target "AFL in/s" "AFL edges" crashes hangs "blind in/s" "blind edg" failures
printf '%s\n' "${rows[@]}"
