# Shared by the window scripts under bench/; source it after setting `self` (the calling script's full path).

# bench_under_xvfb ARGS...: runs the calling script again under a virtual display of its own (1280x800x24) unless it
# already runs under one, then sets what every measurement shares: no .NET banner or telemetry, and Mesa's software
# renderer drawing on the calling thread only, so every program pays for drawing the same way.
bench_under_xvfb() {
  if [ -z "${DISPLAY:-}" ] || [ -z "${POMU_BENCH_UNDER_XVFB:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
    POMU_BENCH_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x800x24" "$self" "$@"
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 LP_NUM_THREADS=0
}

# bench_build_game_and_player: sets `exe` to the executable to measure (POMU_EXE: another build, then nothing is built
# for it) and builds the scripted player (bench/Pomu.Bench), both in Release.
bench_build_game_and_player() {
  exe="${POMU_EXE:-src/Pomu/bin/Release/net10.0/pomunade}"
  [ -n "${POMU_EXE:-}" ] || dotnet build -c Release src/Pomu/Pomu.csproj -v q -nologo >/dev/null
  dotnet build -c Release bench/Pomu.Bench/Pomu.Bench.csproj -v q -nologo >/dev/null
}

# median: the median of the numbers on standard input, one a line.
median() { sort -g | awk '{a[NR]=$1} END {if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }

# alternate RUNS: RUNS rounds of the caller's `one_run` for the baseline (`base`) and the game (`game`), the order
# changing every round so that neither always runs on a warmer machine; a dot a round.
alternate() {
  for i in $(seq 1 "$1"); do
    if [ $((i % 2)) -eq 1 ]; then one_run base "${base[@]}"; one_run game "${game[@]}"
    else one_run game "${game[@]}"; one_run base "${base[@]}"; fi
    printf '.'
  done
  echo
}
