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

# bench_publish_game DIR: sets `exe` to the game as the release archives hold it (tools/package.sh: Native AOT on its
# own system), published into DIR for this machine; POMU_EXE: another build, then nothing is published.
bench_publish_game() {
  if [ -n "${POMU_EXE:-}" ]; then exe="$POMU_EXE"; return; fi
  local rid
  case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
  dotnet publish src/Pomu -c Release -r "$rid" --self-contained -p:PublishAot=true -o "$1" -v q -nologo >/dev/null
  exe="$1/pomunade"
}

# bench_build_watcher: builds bench/Pomu.Bench (Release) for bench_first_picture.
bench_build_watcher() {
  dotnet build -c Release bench/Pomu.Bench/Pomu.Bench.csproj -v q -nologo >/dev/null
}

# bench_first_picture OUT CMD...: runs CMD (its standard output into OUT, its errors into OUT.err) while
# bench/Pomu.Bench watches the screen from outside, and prints "SHOWN T0": the milliseconds from just before CMD started to the first frame that reached
# the screen ("-" when none did) and that moment's Unix time in ms. A frame a program counts but does not show (held
# back, not swapped) does not count.
bench_first_picture() {
  local out=$1; shift
  local seen t0 pid
  : >"$out.watch"
  bench/Pomu.Bench/bin/Release/net10.0/Pomu.Bench first-picture 60 >"$out.watch" 2>/dev/null &
  pid=$!
  for _ in $(seq 1 600); do grep -q '^ready' "$out.watch" && break; sleep 0.05; done
  t0=$(date +%s%3N)
  "$@" >"$out" 2>"$out.err" || true
  kill "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  seen=$(sed -n 's/^first-picture-unix-ms=\([0-9]*\)$/\1/p' "$out.watch")
  if [ -n "$seen" ]; then echo "$((seen - t0)) $t0"; else echo "- $t0"; fi
}

# spread [FORMAT]: "lowest-highest" of the numbers on standard input, one a line, each in FORMAT (printf; default %s).
spread() { sort -g | awk -v f="${1:-%s}" 'NR==1{lo=$1} {hi=$1} END {printf f "-" f, lo, hi}'; }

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

# bench_paced_audio DIR: the game's sound for a window run, set up in DIR (which the caller removes). A private
# PulseAudio server's null sink when pulseaudio and pactl are installed: it takes the sound at the pace of a real
# device. Else ALSA's null device, through a home folder of the run's own (run the game with HOME="$DIR/home"): it
# takes any amount at once, so the mixer thread runs without pause and holds the audio library's lock that every
# sound call of the game waits for. Sets `audio` to which it is and `pulse` to the server's pid (empty without one);
# the caller's EXIT trap calls bench_stop_audio.
bench_paced_audio() {
  local dir=$1
  mkdir -p "$dir/home"
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$dir/home/.asoundrc"
  audio="ALSA's null device (unpaced; install pulseaudio for a paced one)"
  pulse=""
  if command -v pulseaudio >/dev/null && command -v pactl >/dev/null; then
    mkdir -m 700 "$dir/xdg"
    XDG_RUNTIME_DIR="$dir/xdg" PULSE_SERVER='' pulseaudio --daemonize=no --exit-idle-time=-1 --disallow-exit -n \
      --load=module-native-protocol-unix "--load=module-null-sink sink_name=pomubench" --log-target=stderr 2>"$dir/pulse.log" &
    pulse=$!
    for _ in $(seq 1 50); do XDG_RUNTIME_DIR="$dir/xdg" pactl set-default-sink pomubench 2>/dev/null && break; sleep 0.1; done
    XDG_RUNTIME_DIR="$dir/xdg" pactl set-default-sink pomubench 2>/dev/null && { export XDG_RUNTIME_DIR="$dir/xdg"; audio="a private PulseAudio server's null sink"; }
  fi
}

bench_stop_audio() {
  if [ -n "${pulse:-}" ]; then kill "$pulse" 2>/dev/null || true; wait "$pulse" 2>/dev/null || true; fi
}
