#!/usr/bin/env bash
# Side by side under one virtual display: the game's stage during play (`pomunade --scene stage --seed 1 --input
# bench/scripts/rub-seed1.jsonl`) against the same frames drawn by raylib alone (bench/RaylibBaseline --stage, timed
# from the game's own trace of that scripted game). Frame cap off; game ÷ baseline.
#   CPU per frame : process CPU time (user + system, every thread) per frame from 5 s to 25 s of play, taken as the
#                   difference of a run of 25 s and a run of 5 s of each program (each run counts from its 60th frame
#                   to its end, so what both runs share, start-up and the countdown, cancels out)
# Each round runs the four in the order A-long B-long B-short A-short, A being the baseline in odd rounds and the
# game in even ones, so both programs meet the same load, and gives its own ratio. Printed: every round, the median
# of the rounds' ratios with their spread (lowest to highest), and each program's median and spread.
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

# window LONG SHORT : "frames_in_window cpu_ms_per_frame_in_window" from a long and a short run's "frames cpu_ms"
window() {
  awk -v l="$1" -v s="$2" 'BEGIN{split(l,a," "); split(s,b," "); f=a[1]-b[1]; printf "%d %.4f\n", f, (a[2]-b[2])/f}'
}

"${base[@]}" --seconds 0.5 >/dev/null 2>&1 || true
"${game[@]}" --data-dir "$tmp/warm" --seconds 0.5 >/dev/null 2>&1 || true

for i in $(seq 1 "$runs"); do
  if [ $((i % 2)) -eq 1 ]; then bl=$(measure base "$to" "${base[@]}"); gl=$(measure game "$to" "${game[@]}")
    gs=$(measure game "$from" "${game[@]}"); bs=$(measure base "$from" "${base[@]}")
  else gl=$(measure game "$to" "${game[@]}"); bl=$(measure base "$to" "${base[@]}")
    bs=$(measure base "$from" "${base[@]}"); gs=$(measure game "$from" "${game[@]}"); fi
  window "$bl" "$bs" >>"$tmp/base.win"; window "$gl" "$gs" >>"$tmp/game.win"
  b=$(tail -n 1 "$tmp/base.win" | cut -d' ' -f2); g=$(tail -n 1 "$tmp/game.win" | cut -d' ' -f2)
  awk -v b="$b" -v g="$g" 'BEGIN{printf "%.4f\n", g/b}' >>"$tmp/ratio"
  awk -v i="$i" -v b="$b" -v g="$g" -v first="$([ $((i % 2)) -eq 1 ] && echo baseline || echo game)" \
    'BEGIN{printf "round %d (%s first): baseline %.3f ms, game %.3f ms, ratio %.3f\n", i, first, b, g, g/b}'
done

bc=$(cut -d' ' -f2 "$tmp/base.win" | median); gc=$(cut -d' ' -f2 "$tmp/game.win" | median)
bf=$(cut -d' ' -f1 "$tmp/base.win" | median); gf=$(cut -d' ' -f1 "$tmp/game.win" | median)
ratio=$(median <"$tmp/ratio"); ratio_spread=$(spread %.3f <"$tmp/ratio")
bsp=$(cut -d' ' -f2 "$tmp/base.win" | spread %.3f); gsp=$(cut -d' ' -f2 "$tmp/game.win" | spread %.3f)

printf '\n%d rounds (LP_NUM_THREADS=0, Xvfb 1280x800x24, window 1136x640, stage %s-%s s)\n' "$runs" "$from" "$to"
printf '%-28s %12s %12s %9s %6s\n' "" "baseline" "game" "ratio" "goal"
awk -v b="$bc" -v g="$gc" -v r="$ratio" 'BEGIN{printf "%-28s %9.3f ms %9.3f ms %9.3f %6s\n", "CPU per frame (uncapped)", b, g, r, "1.1"}'
printf '%-28s %12s %12s %9s\n' "  spread (lowest-highest)" "$bsp" "$gsp" "$ratio_spread"
awk -v b="$bf" -v g="$gf" -v d="$((to - from))" 'BEGIN{printf "%-28s %12d %12d\n", "frames in " d " s uncapped", b, g}'
echo "(each program: the median of its rounds; ratio: the median of the rounds' own ratios)"
