#!/usr/bin/env bash
# A slow disk at quit: plays whole games headless with the built-in player while strace delays every flush to disk
# (fsync, fdatasync) by DELAY seconds, then checks that the high score and every title count the games earned are in
# the data folder afterwards, as the game reads it.
#
#   bench/slow-disk.sh [SECONDS] [DELAY]     defaults: 300 s of game time (6 games), 4 s a flush
#
# POMU_EXE: another build to measure (nothing is built for it). Needs strace and python3. Exit code 0 when nothing
# was lost.
set -euo pipefail
self=$(readlink -f "$0")
cd "$(dirname "$self")/.."
seconds=${1:-300}
delay=${2:-4}
command -v strace >/dev/null || { echo "strace is needed (apt-get install strace)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
source bench/lib.sh
bench_build_game_and_player

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
mkdir -p "$data"
# A returning player who said yes to the game service: every game's end saves the preferences and the service's file.
cat > "$data/prefs.json" <<'EOF'
{"int":{"GAMECENTERCHECK":1,"GAMECENTERONOFF":1,"INITPREFS":1,"SOUNDONOFF":1},"float":{"SOUNDBGM":0.8},"string":{}}
EOF

echo "playing ${seconds} s of games headless, every flush to disk delayed ${delay} s ($exe)"
start=$(date +%s.%N)
set +e
strace -f -qq --seccomp-bpf -ttt -T -e trace=fsync,fdatasync -e inject=fsync,fdatasync:delay_enter=$((delay * 1000000)) \
  -o "$work/strace.log" "$exe" --headless --autoplay --lang en --seed 1 --seconds "$seconds" --data-dir "$data" \
  --trace "$work/trace.jsonl" 2> "$work/stderr.txt"
code=$?
set -e
end=$(date +%s.%N)
[ -s "$work/stderr.txt" ] && sed 's/^/  stderr: /' "$work/stderr.txt"

stored=$(dotnet bench/Pomu.Bench/bin/Release/net10.0/Pomu.Bench.dll stored "$data")
flushes=$(grep -c -E '(fsync|fdatasync)\(' "$work/strace.log" || true)
python3 - "$work/trace.jsonl" "$stored" "$code" "$start" "$end" "$flushes" resources/Texts/syogoallEN.txt <<'EOF'
import json, sys
trace, stored, code, start, end, flushes, table = sys.argv[1:]
events = [json.loads(l) for l in open(trace) if l.strip()]
awards = [e for e in events if e.get("event") == "award"]
saves = sum(1 for e in events if e.get("event") == "prefs.save")
number = {}
for line in open(table, encoding="utf-8").read().splitlines()[1:]:
    f = line.split(",")
    if len(f) == 3: number[(int(f[0]), f[2])] = int(f[1])
expected = {}
for a in awards: expected[(a["rank"], number[(a["rank"], a["title"])])] = a["count"]
fields = dict(kv.split("=", 1) for kv in stored.split())
on_disk = {}
for item in filter(None, fields["titles"].split(";")):
    key, count = item.split(":")
    r, n = key.split(",")
    on_disk[(int(r), int(n))] = int(count)
high = max((a["score"] for a in awards), default=0)
lost = [f"{k[0]},{k[1]}: {v} earned, {on_disk.get(k, 0)} on disk" for k, v in sorted(expected.items()) if on_disk.get(k, 0) != v]
print(f"exit code {code}; {float(end) - float(start):.1f} s of wall time; {len(awards)} games, {saves} preference saves asked, {flushes} flushes to disk")
print(f"high score: {high} earned, {fields['high']} on disk; title counts: {len(awards)} earned, {fields['games']} on disk; files clean: {fields['clean']}")
ok = code == "0" and int(fields["high"]) == high and int(fields["games"]) == len(awards) and not lost and fields["clean"] == "true"
for l in lost: print("  lost: " + l)
print("nothing lost" if ok else "FAILED: something was lost")
sys.exit(0 if ok else 1)
EOF
