#!/bin/bash
# The seed-1 rub script in the real window under Xvfb at several frame rates (the window's frame cap via --fps, and
# one core shared with a busy loop), against the headless run: the award line of each, and the frames a second the
# window kept (frames over unscaled seconds, from the trace's quit line).
# usage: bench/fps-window.sh [path to pomunade]
set -u
P=${1:-$(dirname "$0")/../src/Pomu/bin/Debug/net10.0/pomunade}
S=$(dirname "$0")/scripts/rub-seed1.jsonl
run() { # label, then the command's prefix and options
  local label=$1; shift
  local d; d=$(mktemp -d)
  "$@" --scene stage --seed 1 --input "$S" --trace "$d/t.jsonl" --seconds 38 --data-dir "$d/data" >/dev/null 2>&1
  python3 - "$label" "$d/t.jsonl" <<'PY'
import json, sys
lines = [json.loads(l) for l in open(sys.argv[2])]
award = next(l for l in lines if l["event"] == "award")
quit = next(l for l in lines if l["event"] == "quit")
moments = sum(1 for l in lines if l["event"] == "stage.score")
print(f'{sys.argv[1]:<28} score {award["score"]:>7}  {award["title"]:<24} moments {moments:>3}  fps {quit["frames"] / quit["unscaled"]:6.1f}')
PY
  rm -rf "$d"
}
run "headless 60" "$P" --headless
for f in 20 30 60 144; do run "window --fps $f" xvfb-run -a -s "-screen 0 1280x720x24" "$P" --fps $f; done
# One core shared with a busy loop: the window gets what the scheduler leaves it.
taskset -c 3 sh -c 'while :; do :; done' & hog=$!
run "window, core shared" xvfb-run -a -s "-screen 0 1280x720x24" taskset -c 3 "$P"
run "window --uncapped" xvfb-run -a -s "-screen 0 1280x720x24" "$P" --uncapped
kill $hog
