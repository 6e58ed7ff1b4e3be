#!/usr/bin/env bash
# What any raylib program pays before its first frame on the screen, beside the game and the bare program: under one
# virtual display, alternating runs of
#   baseline : bench/RaylibBaseline as desktop-compare.sh runs it (JIT, the demonstration scene's picture)
#   bare JIT : the same program with --bare (the window, one cleared frame, quit), JIT as the baseline is
#   bare AOT : the same, published with Native AOT (no runtime start, nothing compiled while it runs)
#   game     : the game's demonstration scene (`pomunade --scene demo`)
# each from just before it is started to its first frame seen on the screen (bench/Pomu.Bench first-picture).
# Usage: bench/first-frame-floor.sh [runs]   (default 5; POMU_EXE: another build of the game, e.g. a published one)
set -euo pipefail
self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$self")/.."
source "$(dirname "$self")/lib.sh"
runs="${1:-5}"

bench_under_xvfb "$@"
echo "building (Release; the bare program also published with Native AOT)..."
[ -n "${POMU_EXE:-}" ] || dotnet build -c Release src/Pomu/Pomu.csproj -v q -nologo >/dev/null
dotnet build -c Release bench/RaylibBaseline/RaylibBaseline.csproj -v q -nologo >/dev/null
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
dotnet publish bench/RaylibBaseline -c Release -r linux-x64 -p:PublishAot=true -o "$tmp/aot" -v q -nologo >/dev/null
bench_build_watcher
base=bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline
game="${POMU_EXE:-src/Pomu/bin/Release/net10.0/pomunade}"

# first NAME CMD... : appends the milliseconds to the first frame on the screen to $tmp/NAME
first() {
  local name=$1 shown; shift
  read -r shown _ < <(bench_first_picture "$tmp/out" "$@")
  [ "$shown" != "-" ] || { echo "$name: no frame reached the screen" >&2; exit 1; }
  echo "$shown" >>"$tmp/$name"
}
# warm the file cache once each
"$base" --seconds 0.5 >/dev/null 2>&1 || true
"$tmp/aot/raylib-baseline" --bare >/dev/null 2>&1 || true
"$game" --scene demo --data-dir "$(mktemp -d)" --seconds 0.5 >/dev/null 2>&1 || true
names=(baseline bare-jit bare-aot game)
for i in $(seq 1 "$runs"); do
  for k in 0 1 2 3; do
    case "${names[$(( (k + i) % 4 ))]}" in
      baseline) first baseline "$base" --seconds 1 ;;
      bare-jit) first bare-jit "$base" --bare ;;
      bare-aot) first bare-aot "$tmp/aot/raylib-baseline" --bare ;;
      game) first game "$game" --scene demo --data-dir "$(mktemp -d)" --seconds 1 ;;
    esac
  done
  printf '.'
done
echo
printf '\n%d alternating runs each (LP_NUM_THREADS=0, Xvfb 1280x800x24, window 1136x640), ms to the first frame on the screen\n' "$runs"
printf '%-10s %8s %8s  %s\n' "" "median" "÷ base" "each run"
bm=$(median <"$tmp/baseline")
for n in "${names[@]}"; do
  m=$(median <"$tmp/$n")
  printf '%-10s %8.0f %8.3f  %s\n' "$n" "$m" "$(awk -v a="$m" -v b="$bm" 'BEGIN{print a/b}')" "$(paste -sd' ' "$tmp/$n")"
done
