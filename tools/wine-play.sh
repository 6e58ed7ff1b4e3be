#!/usr/bin/env bash
# Plays the Windows build under wine: publishes win-x64 with tools/package.sh, makes a fresh wine prefix and runs the
# game in a window under Xvfb twice: once from an input script that leaves the title idle for 60 s before it starts a
# stage, once with the built-in player for SECONDS (default 100). Each run must end well: exit 0, no fatal runtime
# error, a stage started, every stage but the last one cut short by the time ended in an award, the quit at its time.
# Leaves in OUT (default /tmp/pomu-wine-play) each run's trace, its output with the frame figures (--bench-report)
# and screenshots of the title, the stage and the result; prints a summary. Slow (a minute or two to publish, 15 s to
# make the prefix, then the runs' own 212 s), so not part of the test suite.
#
#   tools/wine-play.sh [SECONDS] [OUT]    needs wine64 (Debian: apt-get install wine wine64), xvfb-run, zip
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
seconds="${1:-100}"
out="$(mkdir -p "${2:-/tmp/pomu-wine-play}" && cd "${2:-/tmp/pomu-wine-play}" && pwd)"
wine64=/usr/lib/wine/wine64
[ -x "$wine64" ] || wine64="$(command -v wine64 || command -v wine || true)"
[ -n "$wine64" ] || { echo "wine-play.sh: no wine here (Debian: apt-get install wine wine64)" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "wine-play.sh: no xvfb-run here (apt-get install xvfb xauth)" >&2; exit 2; }

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Pomu/Pomu.csproj)"
tools/package.sh win-x64 >"$out/publish.log" 2>&1 || { tail -20 "$out/publish.log" >&2; exit 1; }
game="$root/dist/pomunade-$version-win-x64"

# A prefix of its own; no browser engine to offer, no debugger window waiting on a crash (the run ends instead).
rm -rf "$out/prefix" "$out"/data-* "$out"/*.png "$out"/*.jsonl "$out"/*.txt
export WINEPREFIX="$out/prefix" WINEARCH=win64 WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=;winedbg.exe=d"
xvfb-run -a "$wine64" wineboot -i >"$out/wineboot.log" 2>&1 || true
win() { printf 'Z:%s' "${1//\//\\}"; } # wine's drive Z: is the Linux root

# Two runs, each on a fresh data folder. "idle": the title waits 60 s (the first-start question answered "no"),
# then start is pressed and the stage runs unplayed to its result, whose back button is pressed. "autoplay": the
# built-in player plays game after game for SECONDS; it taps start when it shows (3.5 s) and plays from about 5 s.
cat >"$out/idle.jsonl" <<'JSONL'
{"t":3.9,"type":"down","x":0.3856,"y":0.316}
{"t":3.95,"type":"up","x":0.3856,"y":0.316}
{"t":64,"type":"down","x":0.5,"y":0.47}
{"t":64.05,"type":"up","x":0.5,"y":0.47}
{"t":109,"type":"down","x":0.6937,"y":0.2625}
{"t":109.05,"type":"up","x":0.6937,"y":0.2625}
JSONL
play() {
  local name="$1"; shift
  local started code
  started=$(date +%s%N)
  set +e
  xvfb-run -a -s "-screen 0 1280x800x24" "$wine64" "$game/pomunade.exe" --lang en --data-dir "$(win "$out/data-$name")" \
    --trace "$(win "$out/$name.jsonl")" --bench-report "$@" >"$out/$name.stdout.txt" 2>"$out/$name.stderr.txt"
  code=$?
  set -e
  WINEPREFIX="$out/prefix" wineserver -k 2>/dev/null || true
  python3 - "$out" "$name" "$code" "$(( ($(date +%s%N) - started) / 1000000 ))" <<'PY'
import json, sys
out, name, code, took = sys.argv[1], sys.argv[2], int(sys.argv[3]), int(sys.argv[4]) / 1000
err = open(f"{out}/{name}.stderr.txt", errors="replace").read()
trace = []
try:
    trace = [json.loads(l) for l in open(f"{out}/{name}.jsonl") if l.strip()]
except FileNotFoundError:
    pass
scenes = [e["name"] for e in trace if e.get("event") == "scene"]
stages = scenes.count("stage")
awards = [e for e in trace if e.get("event") == "award"]
quit = next((e for e in trace if e.get("event") == "quit"), None)
print(f"[{name}] exit {code} after {took:.1f} s of wall time")
print(f"[{name}] scenes: " + " -> ".join(scenes))
for a in awards:
    print(f"[{name}] award at {a.get('t'):.1f} s: score {a.get('score')} rank {a.get('rank')} title {a.get('title')!r}")
if quit: print(f"[{name}] quit: {quit.get('reason')} at {quit.get('t')} s after {quit.get('frames')} frames")
for l in open(f"{out}/{name}.stdout.txt", errors="replace"):
    if l.startswith("bench ") and ("median-ms" in l or l.split()[1].startswith(("frames=", "own-work-over"))):
        print(f"[{name}] {l.rstrip()}")
problems = []
if code != 0: problems.append(f"exit code {code}")
for bad in ("Fatal error", "Internal CLR error", "Unhandled exception"):
    if bad in err: problems.append(f"stderr says {bad!r}")
if stages == 0: problems.append("no stage was started")
if len(awards) == 0 or stages > len(awards) + 1: problems.append(f"{stages} stages but {len(awards)} awards")
if not quit or quit.get("reason") != "seconds": problems.append("the run did not quit at its time")
if problems:
    print(f"[{name}] FAILED: " + "; ".join(problems)); print(err[-2000:]); sys.exit(1)
print(f"[{name}] OK: {len(awards)} whole game(s) ended in an award")
PY
}

play idle --input "$(win "$out/idle.jsonl")" --seconds 112 \
  --screenshot "60:$(win "$out/idle-title.png")" --screenshot "80:$(win "$out/idle-stage.png")" --screenshot "108:$(win "$out/idle-result.png")"
play autoplay --autoplay --seed 1 --seconds "$seconds" \
  --screenshot "3.55:$(win "$out/title.png")" --screenshot "20:$(win "$out/stage.png")" --screenshot "45.3:$(win "$out/result.png")"
echo "OK: the Windows build played both runs under wine; traces, figures and screenshots in $out"
