#!/usr/bin/env bash
# Side by side under one virtual display: the game's stage during play (`pomunade --scene stage --seed 1 --input
# bench/scripts/rub-seed1.jsonl`) against the same frames drawn by raylib alone (bench/RaylibBaseline --stage, timed
# from the game's own trace of that scripted game). Alternating runs, frame cap off; medians; game ÷ baseline.
#   CPU per frame : process CPU time (user + system, every thread) per frame from 5 s to 25 s of play, taken as the
#                   difference of a run of 25 s and a run of 5 s of each program (each run counts from its 60th frame
#                   to its end, so what both runs share, start-up and the countdown, cancels out)
# Usage: bench/stage-compare.sh [runs]   (default 7; needs xvfb-run)
set -euo pipefail
self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$self")/.."
source "$(dirname "$self")/lib.sh"
runs="${1:-7}"
from=5 to=25

bench_under_xvfb "$@"

echo "building (Release)..."
dotnet build -c Release src/Pomu/Pomu.csproj -v q -nologo >/dev/null
dotnet build -c Release bench/RaylibBaseline/RaylibBaseline.csproj -v q -nologo >/dev/null

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
script=bench/scripts/rub-seed1.jsonl
pomunade=src/Pomu/bin/Release/net10.0/pomunade
# The scripted game once on the headless host: its presses, its start moment and its scoring moments time the baseline.
"$pomunade" --headless --scene stage --seed 1 --input "$script" --data-dir "$tmp/headless" --seconds "$to" --trace "$tmp/trace.jsonl" >/dev/null
grep -q '"stage.score"' "$tmp/trace.jsonl" || { echo "the scripted game scored nothing; see $tmp/trace.jsonl" >&2; exit 1; }
game=("$pomunade" --scene stage --seed 1 --input "$script")
base=(bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline --stage "$tmp/trace.jsonl")

# measure NAME SECONDS ARGS... : prints "frames cpu_ms" (CPU time from the 60th frame to the end)
measure() {
  local name=$1 secs=$2; shift 2
  local out data=()
  [ "$name" = game ] && data=(--data-dir "$(mktemp -d -p "$tmp")")
  out=$("$@" "${data[@]}" --seconds "$secs" --uncapped --bench-report 2>/dev/null)
  sed -n 's/.*bench frames=\([0-9]*\) cpu-ms-per-frame=\([0-9.]*\).*/\1 \2/p' <<<"$out" | awk '{printf "%d %.3f\n", $1, ($1 - 60) * $2}'
}

# one_run NAME ARGS... : appends "frames_in_window cpu_ms_per_frame_in_window" to $tmp/NAME.win
one_run() {
  local name=$1; shift
  local long short
  long=$(measure "$name" "$to" "$@"); short=$(measure "$name" "$from" "$@")
  awk -v l="$long" -v s="$short" 'BEGIN{split(l,a," "); split(s,b," "); f=a[1]-b[1]; printf "%d %.4f\n", f, (a[2]-b[2])/f}' >>"$tmp/$name.win"
}

"${base[@]}" --seconds 0.5 >/dev/null 2>&1 || true
"${game[@]}" --data-dir "$tmp/warm" --seconds 0.5 >/dev/null 2>&1 || true

alternate "$runs"

bc=$(cut -d' ' -f2 "$tmp/base.win" | median); gc=$(cut -d' ' -f2 "$tmp/game.win" | median)
bf=$(cut -d' ' -f1 "$tmp/base.win" | median); gf=$(cut -d' ' -f1 "$tmp/game.win" | median)
echo "per run (frames, CPU ms per frame), baseline: $(tr '\n' ';' <"$tmp/base.win")"
echo "per run (frames, CPU ms per frame), game:     $(tr '\n' ';' <"$tmp/game.win")"

printf '\n%d alternating runs each, medians (LP_NUM_THREADS=0, Xvfb 1280x800x24, window 1136x640, stage %s-%s s)\n' "$runs" "$from" "$to"
printf '%-28s %12s %12s %9s %6s\n' "" "baseline" "game" "ratio" "goal"
awk -v b="$bc" -v g="$gc" 'BEGIN{printf "%-28s %9.3f ms %9.3f ms %9.3f %6s\n", "CPU per frame (uncapped)", b, g, g/b, "1.1"}'
awk -v b="$bf" -v g="$gf" -v d="$((to - from))" 'BEGIN{printf "%-28s %12d %12d\n", "frames in " d " s uncapped", b, g}'
