#!/usr/bin/env bash
# Contact sheets of every screen, from the real game in a window under Xvfb, in both languages at 1136 × 640,
# 800 × 600, 640 × 1136, 2560 × 1080 and full screen on a 3840 × 2160 screen. Per language and size:
#   1. a fresh data folder: the first-start question;
#   2. the built-in player plays one game with seed 1: the stage at a perfect stroke (its "+1000" and speech), the
#      stage with a balloon up and the pop-ups of a stroke, and the result once its title badge has landed;
#   3. the same game with Esc pressed during the first stroke: the pause window over the pop-ups;
#   4. after that game (so the high score and one earned title show): the title, the Other menu and the title list,
#      reached with Tab and Enter as a player at the keyboard would.
# Then one sheet per screen with ImageMagick's montage (rows: ja, en; columns: the sizes), beside the screenshots.
#
#   tools/contact-sheets.sh OUT      (needs xvfb-run and ImageMagick; builds the game first)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
out="${1:?usage: tools/contact-sheets.sh OUT}"
mkdir -p "$out/shots"
out="$(cd "$out" && pwd)"
command -v montage >/dev/null || { echo "contact-sheets: ImageMagick's montage is missing (apt-get install imagemagick)" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Pomu -c Release -v quiet -nologo
exe=(dotnet "$root/src/Pomu/bin/Release/net10.0/pomunade.dll")
[[ -f ${exe[1]} ]] || exe=(dotnet run --project "$root/src/Pomu" -c Release --no-build --)
sizes=(1136x640 800x600 640x1136 2560x1080 full)

# The player's key presses: Esc answers the question "no"; Esc during the first stroke opens the pause window; on the
# title, Tab focuses the Other button and Enter opens it, four Tabs reach its title list and Enter opens that.
key() { printf '{"t":%s,"type":"key","key":"%s"}\n' "$1" "$2"; }
key 5 Escape > "$work/answer.jsonl"
key 10.1 Escape > "$work/pause.jsonl"
{ key 4.5 Tab; key 4.8 Enter; key 6.6 Tab; key 6.9 Tab; key 7.2 Tab; key 7.5 Tab; key 7.8 Enter; } > "$work/menus.jsonl"

run() { # size lang data-dir args...
  local size=$1 lang=$2 data=$3; shift 3
  local screen args
  if [[ $size == full ]]; then screen=3840x2160; args=(--fullscreen)
  else screen="$((${size%x*} + 64))x$((${size#*x} + 64))"; args=(--window "$size"); fi
  xvfb-run -a -s "-screen 0 ${screen}x24" "${exe[@]}" --lang "$lang" --data-dir "$data" "${args[@]}" "$@" \
    >>"$work/log" 2>&1 || echo "contact-sheets: a run at $size ($lang) ended with $?" >&2
}

one() { # size lang: every screen at one size in one language
  local size=$1 lang=$2 s="$out/shots" n="$1-$2"
  local d="$work/$n"
  run "$size" "$lang" "$d" --seconds 6 --input "$work/answer.jsonl" --screenshot "4.5:$s/question-$n.png"
  cp -r "$d" "$d-pause"
  run "$size" "$lang" "$d-pause" --autoplay --seed 1 --seconds 12 --input "$work/pause.jsonl" \
    --screenshot "11.2:$s/pause-$n.png" &
  run "$size" "$lang" "$d" --autoplay --seed 1 --seconds 47 --screenshot "10.55:$s/perfect-$n.png" \
    --screenshot "34.75:$s/stage-$n.png" --screenshot "46.5:$s/result-$n.png"
  wait
  run "$size" "$lang" "$d" --seconds 9.5 --input "$work/menus.jsonl" --screenshot "4.2:$s/title-$n.png" \
    --screenshot "6.3:$s/other-$n.png" --screenshot "9.2:$s/titlelist-$n.png"
}

# Two sizes at a time: the 4K screens are drawn by the CPU and the game's clock does not wait for them.
for size in "${sizes[@]}"; do
  one "$size" ja & one "$size" en &
  wait
done

for screen in question title other titlelist perfect stage pause result; do
  files=()
  for lang in ja en; do for size in "${sizes[@]}"; do files+=("$out/shots/$screen-$size-$lang.png"); done; done
  montage -label '%t' -pointsize 22 -background '#3a2a20' -fill white "${files[@]}" \
    -tile 5x2 -geometry '960x540>+10+10' "$out/$screen.png"
done
ls -l "$out"
