#!/usr/bin/env bash
# Side by side under one virtual display: the demonstration scene of the game (`pomunade --scene demo`) against the
# same picture drawn by raylib alone (bench/RaylibBaseline). Alternating runs; medians; each figure as game ÷ baseline.
#   start-up      : from just before the process is started to its first frame on the screen (wall clock, seen
#                   from outside: bench/Pomu.Bench first-picture), and as each program reports its first frame
#                   itself (a frame counted but not shown counts there)
#   CPU per frame : process CPU time (user + system, every thread) per frame after the first 60, frame cap off
#   peak memory   : maximum resident set size (/usr/bin/time -v)
# Usage: bench/desktop-compare.sh [runs]   (default 7; needs xvfb-run and /usr/bin/time; POMU_EXE: another build of
# the game to measure, e.g. a published one, instead of the Release build)
set -euo pipefail
self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$self")/.."
source "$(dirname "$self")/lib.sh"
runs="${1:-7}"

bench_under_xvfb "$@"
[ -x /usr/bin/time ] || { echo "/usr/bin/time is needed (apt-get install time)" >&2; exit 1; }

echo "building (Release)..."
[ -n "${POMU_EXE:-}" ] || dotnet build -c Release src/Pomu/Pomu.csproj -v q -nologo >/dev/null
dotnet build -c Release bench/RaylibBaseline/RaylibBaseline.csproj -v q -nologo >/dev/null
bench_build_watcher
game=("${POMU_EXE:-src/Pomu/bin/Release/net10.0/pomunade}" --scene demo --data-dir "$(mktemp -d)")
base=(bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline)

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# one_run NAME ARGS... : appends "startup_ms rss_kb reported_ms" to $tmp/NAME.start, "cpu_ms_per_frame" to
# $tmp/NAME.cpu and the frames to $tmp/NAME.frames
one_run() {
  local name=$1; shift
  local shown t0 first rss out
  read -r shown t0 < <(bench_first_picture "$tmp/$name.out" /usr/bin/time -v -o "$tmp/$name.err" "$@" --seconds 2 --bench-report)
  [ "$shown" != "-" ] || { echo "$name: no frame reached the screen" >&2; exit 1; }
  first=$(sed -n 's/.*first-frame-unix-ms=\([0-9]*\).*/\1/p' "$tmp/$name.out")
  rss=$(sed -n 's/.*Maximum resident set size (kbytes): \([0-9]*\).*/\1/p' "$tmp/$name.err")
  echo "$shown $rss $((first - t0))" >>"$tmp/$name.start"
  out=$("$@" --seconds 4 --uncapped --bench-report 2>/dev/null)
  sed -n 's/.*cpu-ms-per-frame=\([0-9.]*\).*/\1/p' <<<"$out" >>"$tmp/$name.cpu"
  sed -n 's/.*bench frames=\([0-9]*\).*/\1/p' <<<"$out" >>"$tmp/$name.frames"
}

# warm the file cache once each
"${base[@]}" --seconds 0.5 >/dev/null 2>&1 || true
"${game[@]}" --seconds 0.5 >/dev/null 2>&1 || true

alternate "$runs"

bs=$(cut -d' ' -f1 "$tmp/base.start" | median); gs=$(cut -d' ' -f1 "$tmp/game.start" | median)
br=$(cut -d' ' -f3 "$tmp/base.start" | median); gr=$(cut -d' ' -f3 "$tmp/game.start" | median)
bss=$(cut -d' ' -f1 "$tmp/base.start" | spread); gss=$(cut -d' ' -f1 "$tmp/game.start" | spread)
bms=$(cut -d' ' -f2 "$tmp/base.start" | awk '{printf "%.1f\n", $1/1024}' | spread); gms=$(cut -d' ' -f2 "$tmp/game.start" | awk '{printf "%.1f\n", $1/1024}' | spread)
bm=$(cut -d' ' -f2 "$tmp/base.start" | median); gm=$(cut -d' ' -f2 "$tmp/game.start" | median)
bc=$(median <"$tmp/base.cpu"); gc=$(median <"$tmp/game.cpu")
bf=$(median <"$tmp/base.frames"); gf=$(median <"$tmp/game.frames")

printf '\n%d alternating runs each, medians (LP_NUM_THREADS=0, Xvfb 1280x800x24, window 1136x640)\n' "$runs"
printf '%-28s %12s %12s %9s %6s\n' "" "baseline" "game" "ratio" "goal"
awk -v b="$bs" -v g="$gs" 'BEGIN{printf "%-28s %10.0f ms %10.0f ms %9.3f %6s\n", "start-up to first on screen", b, g, g/b, "0.6"}'
awk -v b="$br" -v g="$gr" 'BEGIN{printf "%-28s %10.0f ms %10.0f ms %9.3f\n", "  (first frame as reported)", b, g, g/b}'
awk -v b="$bc" -v g="$gc" 'BEGIN{printf "%-28s %10.3f ms %10.3f ms %9.3f %6s\n", "CPU per frame (uncapped)", b, g, g/b, "1.1"}'
awk -v b="$bm" -v g="$gm" 'BEGIN{printf "%-28s %9.1f MiB %9.1f MiB %9.3f %6s\n", "peak memory (max RSS)", b/1024, g/1024, g/b, "1.0"}'
awk -v b="$bf" -v g="$gf" 'BEGIN{printf "%-28s %12d %12d\n", "frames in 4 s uncapped", b, g}'
printf '%-28s %12s %12s\n' "spread: start-up (ms)" "$bss" "$gss"
printf '%-28s %12s %12s\n' "spread: peak memory (MiB)" "$bms" "$gms"
printf '%-28s %s\n' "start-up, each run: baseline" "$(cut -d' ' -f1 "$tmp/base.start" | paste -sd' ')"
printf '%-28s %s\n' "                    game" "$(cut -d' ' -f1 "$tmp/game.start" | paste -sd' ')"
