#!/usr/bin/env bash
# The game's built-in player (--autoplay) in the window under Xvfb for a long run (default 30 minutes), frame cap on.
# Starts the game on a fresh data folder holding a returning player's preference file, with sound (a private
# PulseAudio server's null sink when pulseaudio is installed, else ALSA's null device), samples the resident memory
# (VmRSS of /proc/PID/status) every 60 s, and reads the game's own `--bench-report` lines: once a minute of frames
# the resident memory, the managed heap and the textures and sounds loaded, unloaded and alive; at the end the frame
# figures.
# Checks: resident memory after the first minute within 5 MiB (largest sample − smallest; the largest rise over an
# earlier sample and the last sample against the first are printed beside it, which tell growth from falls); in every line, textures and
# sounds loaded = unloaded + alive; at the end (after the quit has freed everything) alive 0 and loaded = unloaded.
# Usage: bench/window-endurance.sh [SECONDS]   (default 1800; needs xvfb-run)
set -euo pipefail
self="$(cd "$(dirname "$0")" && pwd)/$(basename "$0")"
cd "$(dirname "$self")/.."
source "$(dirname "$self")/lib.sh"
seconds="${1:-1800}"
bench_under_xvfb "$@"
bench_build_game_and_player
tmp=$(mktemp -d)
trap 'bench_stop_audio; rm -rf "$tmp"' EXIT
mkdir "$tmp/data"
printf '%s' '{"int":{"GAMECENTERCHECK":1,"GAMECENTERONOFF":1,"INITPREFS":1,"SOUNDONOFF":1},"float":{"SOUNDBGM":0.8},"string":{}}' > "$tmp/data/prefs.json"
bench_paced_audio "$tmp"
echo "sound to $audio"
HOME="$tmp/home" "$exe" --data-dir "$tmp/data" --seed 5 --autoplay --seconds "$seconds" \
  --bench-report > "$tmp/report.txt" 2> "$tmp/stderr.txt" &
pid=$!
: > "$tmp/rss.txt"
start=$(date +%s)
while kill -0 "$pid" 2>/dev/null; do
  sleep 60
  rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && echo "$(( $(date +%s) - start )) $rss" | tee -a "$tmp/rss.txt"
done
code=0; wait "$pid" || code=$?
echo "exit code $code; stderr lines $(wc -l < "$tmp/stderr.txt")"
head -3 "$tmp/stderr.txt"
grep -E '^bench (frame-time|own-work|resources)' "$tmp/report.txt" || true
python3 - "$tmp/rss.txt" "$tmp/report.txt" "$code" <<'PY'
import re, sys
rss = [tuple(map(int, l.split())) for l in open(sys.argv[1]) if l.strip()]
lines = [l for l in open(sys.argv[2]) if l.startswith("bench resources")]
ok = sys.argv[3] == "0"
after = [r for t, r in rss if t > 60]
if after:
    spread = (max(after) - min(after)) / 1024
    print(f"resident memory after the first minute: {len(after)} samples, {min(after)/1024:.1f} to {max(after)/1024:.1f} MiB, spread {spread:.2f} MiB (goal 5)")
    # Growth apart from falls: the largest rise of a sample over the lowest one before it.
    rise, low = 0, after[0]
    for r in after:
        low = min(low, r); rise = max(rise, r - low)
    print(f"  largest rise over an earlier sample: {rise/1024:.2f} MiB; last sample against the first: {(after[-1]-after[0])/1024:+.2f} MiB")
    ok &= spread <= 5
else:
    print("resident memory: fewer than two minutes sampled"); ok = False
def f(l, k): return int(re.search(k + r"=(-?\d+)", l).group(1))
for l in lines:
    for what in ("textures", "sounds"):
        a, u, al = f(l, what + "-loaded"), f(l, what + "-unloaded"), f(l, what + "-alive")
        if a != u + al: print(f"{what}: loaded {a} != unloaded {u} + alive {al} in: {l.strip()}"); ok = False
end = [l for l in lines if "resources-at-end" in l]
if not end: print("no line at the end"); ok = False
else:
    for what in ("textures", "sounds"):
        if f(end[0], what + "-alive") != 0: print(f"{what} still alive at the end"); ok = False
print("window endurance: " + ("passed" if ok else "FAILED"))
sys.exit(0 if ok else 1)
PY
