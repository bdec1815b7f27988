#!/usr/bin/env bash
# Long play: the headless game with the autoplay bot for two hours of game time (432000 frames at 60 Hz) from a
# fresh install (a new data folder), one process per seed side by side. Prints, per seed, the level reached, the most
# runs lost one after another, the longest run and the multiple of real time.
#   scripts/long-play.sh                 seeds 1, 11 and 22; passes when each reaches level 100 and loses no level
#                                        more than 10 times in a row
#   scripts/long-play.sh --chaos-taps    seeds 1 to 4 with random extra taps; passes when every run ends (none
#                                        longer than 10 minutes of game time) and nothing threw
# LONG_PLAY_FRAMES=N changes the length; LONG_PLAY_SEEDS="1 2" the seeds.
set -euo pipefail
cd "$(dirname "$0")/.."
chaos=()
seeds="1 11 22"
if [ "${1:-}" = "--chaos-taps" ]; then chaos=(--chaos-taps); seeds="1 2 3 4"; shift; fi
[ $# -eq 0 ] || { echo "usage: $0 [--chaos-taps]" >&2; exit 2; }
seeds="${LONG_PLAY_SEEDS:-$seeds}"
frames="${LONG_PLAY_FRAMES:-432000}"
case "$frames${seeds// /}" in *[!0-9]*) echo "frames and seeds are whole numbers" >&2; exit 2 ;; esac
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Kivora.Desktop -v q -nologo >/dev/null
echo "long play: $frames frames per seed, seeds $seeds${chaos:+, chaos taps}"
pids=()
for seed in $seeds; do
  mkdir -p "$work/$seed"
  dotnet src/Kivora.Desktop/bin/Release/net10.0/Kivora.dll --headless --mute --autoplay "${chaos[@]}" \
    --frames "$frames" --seed "$seed" --data-dir "$work/$seed" --report "$work/$seed.json" >"$work/$seed.log" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=1; done
[ $status -eq 0 ] || { echo "a game exited with an error:"; tail -n 5 "$work"/*.log; exit 1; }

python3 - "$work" "${#chaos[@]}" $seeds <<'PY'
import json, sys
work, chaos, seeds = sys.argv[1], sys.argv[2] != "0", sys.argv[3:]
ok = True
for seed in seeds:
    r = json.load(open("%s/%s.json" % (work, seed)))
    level = int(r["keys"]["kivora_levelno"])
    losses, longest = r["most_losses_in_a_row"], r["longest_run_s"]
    print("seed %-3s level %3d  wins %4d  deaths %4d  most losses in a row %3d  longest run %4d s  exceptions %d  %.0fx real time" % (
        seed, level, r["wins"], r["deaths"], losses, longest, r["exceptions"], r["simulated_seconds"] * 1000 / r["wall_ms"]))
    good = r["exceptions"] == 0 and longest <= 600
    if not chaos: good = good and level >= 100 and losses <= 10
    ok = ok and good
print("long play passed" if ok else "long play FAILED")
sys.exit(0 if ok else 1)
PY
