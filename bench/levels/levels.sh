#!/usr/bin/env bash
# The levels table: the peak and the loudest 400 ms of every sound as the game plays it at the default sliders
# (music 0.8: the music group at -10 dB; effects 1: the effect group at -10 dB, lifted 8 dB by the game's mixer),
# each at its source's volume from the sound table (src/Pomu.Game/Presentation/AppSound.cs). The music is given at
# each volume the fades take it to. Needs sox and python3.
#
#   bench/levels/levels.sh [RESOURCES] [EFFECTS_DB] [MUSIC_DB]
#
# For the music as it plays, record the real game through a null sink (see record.sh beside this file).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
res="${1:-$here/../../resources}"
fx="${2:--2}"
music="${3:--10}"
gain() { python3 -c "print($1 * 10 ** ($2 / 20))"; }
row() { # label file volume group-dB
  local g; g=$(gain "$3" "$4")
  python3 "$here/measure.py" "$res/Sounds/$2.wav" "$g" | awk -F'\t' -v l="$1" -v v="$3" '{printf "| %-44s | %4s | %6s | %6s |\n", l, v, $2, $3}'
}
echo "| Sound | Volume | Peak (dB) | Loudest 400 ms (dB) |"
echo "|---|---|---|---|"
row "SE/chime7 (chime 6: perfect, high score, first title)" SE/chime7 0.3 "$fx"
row "SE/chime9 (chime 8: the tally)" SE/chime9 0.2 "$fx"
row "SE/chime1 (chime 0: start)" SE/chime1 0.3 "$fx"
row "SE/chime2 (chime 1: end of the stage)" SE/chime2 0.3 "$fx"
row "SE/chime3 (chime 2: countdown, balloon)" SE/chime3 0.3 "$fx"
for v in pomupomu pomupomu2 pomupomu3 pomupomu4; do row "SE/$v (the chick's voice, at its loudest)" SE/$v 0.4 "$fx"; done
row "SE/UI/pomu30 (button pop)" SE/UI/pomu30 1 "$fx"
row "BGM/gameloop (stage music, first game: fade-in refused)" BGM/gameloop 1 "$music"
row "BGM/gameloop (stage music, later games)" BGM/gameloop 0.3 "$music"
row "BGM/pomunade (title music, first visit)" BGM/pomunade 1 "$music"
row "BGM/pomunade (title and result music)" BGM/pomunade 0.5 "$music"
