#!/usr/bin/env bash
# Counts how many quick presses a build takes in the window, under Xvfb with the openbox window manager and real X
# events from xdotool: 10 clicks each of 0, 10 and 80 ms on the demonstration scene's chime button (a chime each),
# and 10 F11 taps of xdotool's usual 12 ms (a full-screen toggle each).
#   bench/quick-presses.sh [pomunade.dll]   (default: the Debug build; needs Xvfb, openbox, xdotool)
set -euo pipefail
dll=${1:-$(cd "$(dirname "$0")/.." && pwd)/src/Pomu/bin/Debug/net10.0/pomunade.dll}
work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT
n=$((200 + RANDOM % 100))
Xvfb ":$n" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
export DISPLAY=":$n"
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
openbox >/dev/null 2>&1 &
sleep 1

run() { # name presses…: the game's demonstration scene, 10 presses after 3 s; prints the trace's file
  local name=$1; shift
  dotnet "$dll" --scene demo --data-dir "$work/$name" --seconds 10 --trace "$work/$name.jsonl" >/dev/null 2>&1 &
  local pid=$!
  sleep 3
  local win
  win=$(xdotool search --onlyvisible --pid "$pid" | head -1)
  xdotool mousemove --window "$win" 568 558
  for _ in $(seq 10); do "$@"; sleep 0.5; done
  wait "$pid"
}
for ms in 0 10 80; do
  if [ "$ms" = 0 ]; then run click0 xdotool mousedown 1 mouseup 1
  else run "click$ms" xdotool mousedown 1 sleep "$(printf "0.%03d" "$ms")" mouseup 1; fi
  echo "clicks of $ms ms: $(grep -c 'Sounds/SE/chime1' "$work/click$ms.jsonl") of 10 taken"
done
run f11 xdotool key F11
echo "F11 taps: $(grep -c '"event":"window"' "$work/f11.jsonl") of 10 taken"
