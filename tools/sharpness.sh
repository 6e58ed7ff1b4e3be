#!/usr/bin/env bash
# Screenshots that show how sharp text and pictures stay from a small window to a 4K full screen: the title screen
# (with the first-start question, which has text of several sizes) and the stage, in both languages, in an 800 × 600
# window and full screen on a 3840 × 2160 Xvfb screen; with ImageMagick at hand, also close-ups of the 4K ones
# (native pixels, magnified three times without smoothing) to look at the edges.
#
#   tools/sharpness.sh [OUT]      (default OUT: /tmp/pomu-sharpness; needs xvfb-run; builds the game first)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
out="${1:-/tmp/pomu-sharpness}"
mkdir -p "$out"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
dotnet build src/Pomu -c Release -v quiet -nologo
shot() { # name screen seconds-at args...
  local name=$1 screen=$2 at=$3; shift 3
  rm -rf "$data/$name"
  xvfb-run -a -s "-screen 0 ${screen}x24" dotnet run --project src/Pomu -c Release --no-build -- \
    --data-dir "$data/$name" --screenshot "$at:$out/$name.png" --seconds "$((at + 1))" "$@" >/dev/null 2>&1
}
for lang in ja en; do
  shot "4k-title-$lang" 3840x2160 7 --fullscreen --lang "$lang"
  shot "4k-stage-$lang" 3840x2160 5 --fullscreen --lang "$lang" --scene stage
  shot "800-title-$lang" 800x600 7 --window 800x600 --lang "$lang"
  shot "800-stage-$lang" 800x600 5 --window 800x600 --lang "$lang" --scene stage
done
if command -v convert >/dev/null; then
  for lang in ja en; do
    convert "$out/4k-title-$lang.png" -crop 900x330+1100+1330 +repage -filter point -resize 300% "$out/4k-title-$lang-button-x3.png"
    convert "$out/4k-title-$lang.png" -crop 1000x250+1100+820 +repage -filter point -resize 300% "$out/4k-title-$lang-text-x3.png"
    convert "$out/4k-stage-$lang.png" -crop 800x300+3000+40 +repage -filter point -resize 300% "$out/4k-stage-$lang-hud-x3.png"
  done
fi
ls -l "$out"
