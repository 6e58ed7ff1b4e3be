#!/usr/bin/env bash
# Coverage-guided fuzzing of every reader of outside data with SharpFuzz and afl-fuzz.
#   tools/fuzz/run.sh [EXECS] [TARGET...]
# EXECS: executions per target (default 100000); TARGET: any of the names pomu-fuzz lists (default: all, side by
# side, one afl-fuzz each). Needs Debian's afl++ (apt-get install afl++). Findings go to $FUZZ_OUT (default
# /tmp/pomu-fuzz); every crash is copied to tools/fuzz/crashes/TARGET/, which the tests replay.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
execs=${1:-100000}
shift || true
out=${FUZZ_OUT:-/tmp/pomu-fuzz}
command -v afl-fuzz >/dev/null || { echo "run.sh: afl-fuzz is missing (apt-get install afl++)" >&2; exit 1; }

mkdir -p "$out/findings"
dotnet build "$here/Pomu.Fuzz/Pomu.Fuzz.csproj" -c Release -o "$out/bin" -v q -nologo >"$out/build.log" 2>&1 \
  || { cat "$out/build.log" >&2; exit 1; }
(cd "$here" && dotnet tool restore >/dev/null)
for dll in Pomu.Platform.dll Pomu.Platform.Raylib.dll Pomu.Game.dll; do
  (cd "$here" && dotnet tool run sharpfuzz "$out/bin/$dll" >/dev/null)
done

if [ $# -gt 0 ]; then targets=("$@"); else targets=($(ls "$here/seeds")); fi
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
export DOTNET_TieredPGO=0
for t in "${targets[@]}"; do
  rm -rf "$out/findings/$t"
  afl-fuzz -i "$here/seeds/$t" -o "$out/findings/$t" -E "$execs" -t 10000 -m none -- \
    dotnet "$out/bin/pomu-fuzz.dll" "$t" >"$out/$t.log" 2>&1 &
done
wait || true

status=0
printf '%-14s %12s %8s %8s %8s\n' target executions paths crashes hangs
for t in "${targets[@]}"; do
  stats="$out/findings/$t/default/fuzzer_stats"
  if [ ! -f "$stats" ]; then echo "$t: afl-fuzz did not run (see $out/$t.log)"; status=1; continue; fi
  get() { awk -F' *: *' -v k="$1" '$1==k {print $2}' "$stats"; }
  printf '%-14s %12s %8s %8s %8s\n' "$t" "$(get execs_done)" "$(get corpus_count)" "$(get saved_crashes)" "$(get saved_hangs)"
  crashes=$(find "$out/findings/$t/default/crashes" -type f -name 'id:*' 2>/dev/null || true)
  if [ -n "$crashes" ]; then
    status=1
    mkdir -p "$here/crashes/$t"
    for c in $crashes; do cp "$c" "$here/crashes/$t/$(basename "$c" | tr ':,' '__' | cut -c1-40)"; done
  fi
done
exit $status
