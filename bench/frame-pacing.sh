#!/usr/bin/env bash
# Frame pacing of a played game in the window under Xvfb, frame cap on (60 fps): the scripted player's games
# (bench `record-script`, from a returning player's preference file) replayed by the executable with --bench-report,
# which times every frame as the game runs it (see FrameReport in the desktop host):
#   frame-time    : the frame time the game is given (raylib's clock; 16.67 ms at the cap)
#   game-code     : input, game service, the engine step (everything the game computes)
#   audio-update  : the part of game-code spent in the audio backend's update (music streaming, volumes)
#   drawing       : the game's drawing calls (building raylib's batch)
#   gl-submit     : the graphics driver's part: the batch sent to OpenGL at each scissor box and blend mode change
#                   and at the end, and the clears (Mesa's software rasteriser under Xvfb works inside these calls)
#   swap-and-wait : the buffer swap, the window's events and the frame cap's wait
#   own-work      : game-code + drawing; goal: under 2 ms in every frame
# The frames that draw the first screen while every picture and effect loads at start come before the first stepped
# frame and are not counted.
# A first run, from a fresh data folder as a player's very first, is shown first.
# A second run with the cap off gives the swap alone (its swap-and-wait), so the wait is the difference.
# Sound goes to a private PulseAudio server's null sink when pulseaudio and pactl are installed: it takes the sound at
# the pace of a real device. Without them, ALSA's null device is used, which takes any amount at once, so the mixer
# thread runs without pause and holds the audio library's lock that every sound call of the game waits for (the audio
# update then measures that wait: up to 3 ms); the script says which it used.
# The game measured is the build the release archives hold (Native AOT, published for this machine into a temporary
# folder); POMU_EXE=path measures another.
# Usage: bench/frame-pacing.sh [GAMES]   (default 1; needs xvfb-run)
set -euo pipefail
self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$self")/.."
source "$(dirname "$self")/lib.sh"
games="${1:-1}"
bench_under_xvfb "$@"
bench_build_game_and_player
tmp=$(mktemp -d)
trap 'bench_stop_audio; rm -rf "$tmp"' EXIT
bench_publish_game "$tmp/game"
secs=$(dotnet bench/Pomu.Bench/bin/Release/net10.0/Pomu.Bench.dll record-script "$tmp/games.jsonl" "$games" | awk '{print $1}')
bench_paced_audio "$tmp"
run() {
  local name=$1; shift
  rm -rf "$tmp/data"; mkdir "$tmp/data"
  printf '%s' '{"int":{"GAMECENTERCHECK":1,"GAMECENTERONOFF":1,"INITPREFS":1,"SOUNDONOFF":1},"float":{"SOUNDBGM":0.8},"string":{}}' > "$tmp/data/prefs.json"
  HOME="$tmp/home" "$exe" --data-dir "$tmp/data" --seed 5 --input "$tmp/games.jsonl" \
    --seconds "$secs" --bench-report "$@" > "$tmp/$name.txt" 2> "$tmp/$name.err" || { echo "$name run failed:"; cat "$tmp/$name.err"; exit 1; }
}
run first
run capped
run uncapped --uncapped
over_lines() {
  awk '/^bench over-goal/ { for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
  printf "  %-10s t=%8s  frame %5s: %7s = %7s (audio %s) + %7s  driver %s, cpu %s, compiling %s (%s methods), faults %s, switches %s, collections %s, textures %s\n", v["scene"], v["unscaled"], v["frame"], v["own-ms"], v["game-code-ms"], v["audio-ms"], v["drawing-ms"], v["driver-ms"], v["thread-cpu-ms"], v["jit-ms"], v["jit-methods"], v["faults"], v["switches"], v["collections"], v["textures-loaded"] }' "$1"
}
echo "== the first run, a fresh data folder as a player's very first (the same games, cap on):"
grep -E '^bench (own-work|own-work-over-2ms) ' "$tmp/first.txt"
over_lines "$tmp/first.txt"
echo "== $games game(s), $secs s, the game as built for the archives (${POMU_EXE:-Native AOT}), frame cap on, sound to $audio"
grep -E '^bench (frame-time|loop|game-code|audio-update|drawing|gl-submit|swap-and-wait|own-work|longest-own-work) ' "$tmp/capped.txt"
grep -E '^bench own-work-over' "$tmp/capped.txt"
echo "frames over 2 ms by scene (frame: own ms = game code (of it the audio update) + drawing; the driver's part of"
echo "the drawing, not counted; the thread's CPU time over game code and drawing; of the frame, the thread's compiling"
echo "of methods by the runtime; the thread's page faults (minor,major) and context switches (voluntary: it waited"
echo "for a lock or the disk; involuntary: the system gave its core to another thread)):"
over_lines "$tmp/capped.txt"
echo "== the same games with the cap off (the swap without the wait)"
grep -E '^bench (swap-and-wait|own-work) ' "$tmp/uncapped.txt"
python3 - "$tmp/capped.txt" "$tmp/uncapped.txt" <<'PY'
import re, sys
def get(f, name, k):
    for l in open(f):
        if l.startswith(f"bench {name} "): return float(re.search(k + r"=([\d.]+)", l).group(1))
w = get(sys.argv[1], "swap-and-wait", "median-ms") - get(sys.argv[2], "swap-and-wait", "median-ms")
print(f"the cap's wait, median: about {w:.2f} ms a frame (swap-and-wait capped minus uncapped)")
longest = get(sys.argv[1], "own-work", "longest-ms")
print(f"own work longest {longest:.3f} ms: " + ("under 2 ms in every frame" if longest < 2 else "OVER 2 ms in some frame (goal: under 2 ms in every frame)"))
sys.exit(0 if longest < 2 else 1)
PY
