#!/usr/bin/env bash
# Records the real game through a private PulseAudio server's null sink while it runs, for measure.py --spans:
#
#   bench/levels/record.sh OUT.wav SECONDS [pomunade options…]
#
# e.g. `bench/levels/record.sh /tmp/stage.wav 46 --scene stage --seed 1` (an untouched stage: its music alone from
# the start sign to the closing countdown, then the result over the title music). The recording starts before the
# game; the game's trace (add --trace FILE) gives the times of its sounds. Needs pulseaudio, pulseaudio-utils (parec),
# sox, xvfb-run and a built game (dotnet build).
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$1"; secs="$2"; shift 2
export XDG_RUNTIME_DIR="$(mktemp -d)"
pulseaudio --daemonize=no --exit-idle-time=-1 -n --load=module-native-protocol-unix \
  "--load=module-null-sink sink_name=levels" >/dev/null 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; rm -rf "$XDG_RUNTIME_DIR"' EXIT
until pactl set-default-sink levels 2>/dev/null; do sleep 0.1; done
parec -d levels.monitor --file-format=wav --rate=44100 --channels=2 --format=s16le "$out" &
rec=$!
sleep 0.3
xvfb-run -a -s "-screen 0 1280x800x24" dotnet run --project "$root/src/Pomu" --no-build -- --seconds "$secs" "$@" >/dev/null 2>&1 || true
sleep 0.3
kill $rec; wait $rec 2>/dev/null || true
