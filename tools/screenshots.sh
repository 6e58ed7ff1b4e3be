#!/usr/bin/env bash
# Makes the README's screenshots (docs/screenshots/title.png, stage.png, result.png) from the real game in a window
# under Xvfb: a first short run answers the first-start question, then the built-in player plays one game with a fixed
# seed while the screen is taken at three moments. Small on purpose: a 568 × 320 window.
#
#   tools/screenshots.sh            (needs xvfb-run; builds the game first)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
out=docs/screenshots
mkdir -p "$out"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
dotnet build src/Pomu -c Release -v quiet -nologo
run() { xvfb-run -a -s "-screen 0 1280x800x24" dotnet run --project src/Pomu -c Release --no-build -- --lang en --window 568x320 --data-dir "$data" "$@" 2>/dev/null; }
printf '{"t":3.9,"type":"key","key":"Escape"}\n' > "$data/answer.jsonl"
run --input "$data/answer.jsonl" --seconds 4.5
# The player taps start when it shows (3.5 s), plays from about 5 s and taps back when the result's buttons show.
run --autoplay --seed 1 --seconds 46 --screenshot "3.55:$out/title.png" --screenshot "9.3:$out/stage.png" --screenshot "45.3:$out/result.png"
# Smaller files with a 256-colour palette, where ImageMagick is at hand.
if command -v convert >/dev/null; then
  for f in "$out"/title.png "$out"/stage.png "$out"/result.png; do convert "$f" -strip -colors 256 "PNG8:$f"; done
fi
ls -l "$out"
