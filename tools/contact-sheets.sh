#!/usr/bin/env bash
# Contact sheets of every screen, from the real game in a window under Xvfb, in both languages at 1136 × 640,
# 800 × 600, 640 × 1136, 2560 × 1080 and full screen on a 3840 × 2160 screen. Per language and size:
#   1. a fresh data folder: the first-start question;
#   2. the built-in player plays one game with seed 1: the stage at a perfect stroke (its "+1000" and speech), the
#      stage with a balloon up and the pop-ups of a stroke, and the result once its title badge has landed;
#   3. the stage alone with seed 1: a stroke on the first chick (aimed by its `stage.target` line from a headless run
#      of the same seed and size), held while Esc opens the pause window over its pop-ups;
#   4. after that game (so the high score and one earned title show): the title, the Other menu and the title list,
#      reached with Tab and Enter as a player at the keyboard would.
#   5. that game watched again from the Other menu (Tab and Enter): the stage under its REPLAY badge, and the result
#      with the badge in its corner.
# Then one sheet per screen with ImageMagick's montage (rows: ja, en; columns: the sizes), beside the screenshots.
#
#   tools/contact-sheets.sh OUT      (CONTACT_SIZES="800x600 full" for fewer sizes; needs xvfb-run and ImageMagick; builds the game first)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
out="${1:?usage: tools/contact-sheets.sh OUT}"
mkdir -p "$out/shots"
rm -f "$out"/shots/*.png
out="$(cd "$out" && pwd)"
command -v montage >/dev/null || { echo "contact-sheets: ImageMagick's montage is missing (apt-get install imagemagick)" >&2; exit 1; }
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Pomu -c Release -v quiet -nologo
exe=(dotnet "$root/src/Pomu/bin/Release/net10.0/pomunade.dll")
[[ -f ${exe[1]} ]] || exe=(dotnet run --project "$root/src/Pomu" -c Release --no-build --)
read -ra sizes <<< "${CONTACT_SIZES:-1136x640 800x600 640x1136 2560x1080 full}"  # CONTACT_SIZES: fewer, to try the script

# The player's key presses: Esc answers the question "no"; Esc during the first stroke opens the pause window; on the
# title, Tab focuses the Other button and Enter opens it, four Tabs reach its title list and Enter opens that.
key() { printf '{"t":%s,"type":"key","key":"%s"}\n' "$1" "$2"; }
key 5 Escape > "$work/answer.jsonl"
{ key 4.5 Tab; key 4.8 Enter; key 6.6 Tab; key 6.9 Tab; key 7.2 Tab; key 7.5 Tab; key 7.8 Enter; } > "$work/menus.jsonl"
# The Other menu's fifth Tab reaches "Watch your best game".
{ key 4.5 Tab; key 4.8 Enter; key 6.0 Tab; key 6.2 Tab; key 6.4 Tab; key 6.6 Tab; key 6.8 Tab; key 7.2 Enter; } > "$work/watch.jsonl"

run() { # size lang data-dir args...
  local size=$1 lang=$2 data=$3; shift 3
  local screen args
  if [[ $size == full ]]; then screen=3840x2160; args=(--fullscreen)
  else screen="$((${size%x*} + 64))x$((${size#*x} + 64))"; args=(--window "$size"); fi
  xvfb-run -a -s "-screen 0 ${screen}x24" "${exe[@]}" --lang "$lang" --data-dir "$data" "${args[@]}" "$@" \
    >>"$work/log" 2>&1 || echo "contact-sheets: a run at $size ($lang) ended with $?" >&2
}

pause() { # size lang data-dir file
  local size=$1 lang=$2 data=$3 file=$4 at
  "${exe[@]}" --headless --scene stage --seed 1 --window "${size/full/3840x2160}" --lang "$lang" \
    --data-dir "$data-headless" --seconds 6 --trace "$data.trace" >>"$work/log" 2>&1
  at="$(python3 - "$data.trace" "$data.jsonl" <<'PY'
import json, sys
up = next(e for e in map(json.loads, open(sys.argv[1])) if e.get("event") == "stage.target" and e["move"] == "up")
W, H, t0 = up["screenWidth"], up["screenHeight"], up["t"]
x0, y0, w, h = up["x"] + up["width"] / 2, up["y"] + up["height"] * 0.55, up["width"], up["height"]
press = t0 + 0.3
lines = [{"t": press, "type": "down", "x": x0 / W, "y": y0 / H}]
for i in range(1, 60):  # rub a third of the picture each way every 0.1 s, rising with the chick
    dx = w / 3 if (i // 2) % 2 == 0 else -w / 3
    lines.append({"t": round(press + i * 0.05, 4), "type": "move", "x": (x0 + dx) / W, "y": (y0 + 0.4 * h * i * 0.05) / H})
lines.append({"t": round(press + 1.4, 4), "type": "key", "key": "Escape"})
with open(sys.argv[2], "w") as f:
    f.writelines(json.dumps(e) + "\n" for e in lines)
print(round(press + 2.2, 2))
PY
)"
  run "$size" "$lang" "$data" --scene stage --seed 1 --input "$data.jsonl" --seconds "$(python3 -c "print($at + 0.5)")" \
    --screenshot "$at:$file"
}

one() { # size lang: every screen at one size in one language
  local size=$1 lang=$2 s="$out/shots" n="$1-$2"
  local d="$work/$n"
  run "$size" "$lang" "$d" --seconds 6 --input "$work/answer.jsonl" --screenshot "4.5:$s/question-$n.png"
  cp -r "$d" "$d-pause"
  pause "$size" "$lang" "$d-pause" "$s/pause-$n.png" &
  run "$size" "$lang" "$d" --autoplay --seed 1 --seconds 46 --screenshot "10.9:$s/perfect-$n.png" \
    --screenshot "34.75:$s/stage-$n.png" --screenshot "45.75:$s/result-$n.png"
  wait
  run "$size" "$lang" "$d" --seconds 9.5 --input "$work/menus.jsonl" --screenshot "4.2:$s/title-$n.png" \
    --screenshot "6.3:$s/other-$n.png" --screenshot "9.2:$s/titlelist-$n.png"
  run "$size" "$lang" "$d" --seconds 50 --input "$work/watch.jsonl" --screenshot "16:$s/replay-$n.png" \
    --screenshot "49:$s/replayresult-$n.png"
}

# Two sizes at a time: the 4K screens are drawn by the CPU and the game's clock does not wait for them.
for size in "${sizes[@]}"; do
  one "$size" ja & one "$size" en &
  wait
done

for screen in question title other titlelist perfect stage pause result replay replayresult; do
  files=()
  for lang in ja en; do for size in "${sizes[@]}"; do files+=("$out/shots/$screen-$size-$lang.png"); done; done
  montage -label '%t' -pointsize 22 -background '#3a2a20' -fill white "${files[@]}" \
    -tile "${#sizes[@]}x2" -geometry '960x540>+10+10' "$out/$screen.png"
done
ls -l "$out"
