#!/usr/bin/env bash
# Records the runtime's compile list (startup.jitprofile and its seal) for a published game folder and puts it beside
# the executable, where the game takes it into a data folder that has none of its own: a player's very first run then
# compiles ahead on another core, as every later run does. The list belongs to that build; it is recorded by a run of
# the folder's own executable, 100 s of the built-in player in a window under Xvfb, silent, in a data folder of its
# own. Only a game built for this machine can be run, so tools/package.sh records the list for linux-x64 on an x64
# Linux machine and for no other archive.
#   tools/record-compile-list.sh FOLDER   (needs xvfb-run; exit 1 and a sentence when no list came out)
set -euo pipefail
folder="$1"
command -v xvfb-run >/dev/null || { echo "record-compile-list: xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
rec=$(mktemp -d)
trap 'rm -rf "$rec"' EXIT
# No sound server, no ALSA card: the game runs silent, with one warning.
ALSA_CONFIG_PATH=/dev/null PULSE_SERVER=none HOME="$rec/home" \
  xvfb-run -a -s "-screen 0 1280x800x24" "$folder/pomunade" --data-dir "$rec/data" --autoplay --seconds 100 >/dev/null 2>&1 || true
if [ ! -f "$rec/data/startup.jitprofile" ] || [ ! -f "$rec/data/startup.jitprofile.sha256" ]; then
  echo "record-compile-list: the run wrote no compile list" >&2; exit 1
fi
cp "$rec/data/startup.jitprofile" "$rec/data/startup.jitprofile.sha256" "$folder/"
