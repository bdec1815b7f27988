#!/usr/bin/env bash
# Soak: the headless game with the bot and random extra taps for two hours of game time (432000 frames at 60 Hz)
# on a fresh data folder. Passes when no exception was caught and memory is flat after warm-up: the managed heap
# and the working set of the last quarter at most 10 % (or 2.5 MB, what one moment of play holds beside another)
# above those of the first, each sampled at a scene load
# late in its quarter (the old scene gone, the next level not laid out yet), so that the samples compare like with like.
# Usage: scripts/soak.sh [FRAMES (default 432000)] [SEED (default 1)]; SOAK_REPORT=PATH keeps the JSON report.
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-432000}"
seed="${2:-1}"
case "$frames$seed" in *[!0-9]*) echo "usage: $0 [FRAMES] [SEED] (whole numbers)" >&2; exit 2 ;; esac
data="$(mktemp -d)"
report="${SOAK_REPORT:-$data/report.json}"
trap 'rm -rf "$data"' EXIT

dotnet build -c Release src/Kivora.Desktop -v q -nologo >/dev/null
echo "soak: $frames frames, seed $seed, data folder $data"
dotnet src/Kivora.Desktop/bin/Release/net10.0/Kivora.dll --headless --autoplay --chaos-taps \
  --frames "$frames" --seed "$seed" --data-dir "$data" --report "$report"

python3 - "$report" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
print("frames %d (%.0f s of game time) in %.1f s wall: %.0fx real time" % (
    r["frames"], r["simulated_seconds"], r["wall_ms"] / 1000, r["simulated_seconds"] * 1000 / r["wall_ms"]))
print("runs %d, deaths %d, wins %d, eggs %d, chaos taps %d, exceptions %d" % (
    r["runs"], r["deaths"], r["wins"], r["eggs_laid"], r["chaos_taps"], r["exceptions"]))
ok = r["exceptions"] == 0 and r["frames"] > 0
for name in ("managed_heap_mb_quarters", "working_set_mb_quarters"):
    q = r[name]
    change = (q[-1] - q[0]) / q[0] * 100
    flat = q[-1] - q[0] <= max(q[0] * 0.10, 2.5)
    ok = ok and flat
    print("%-26s %s  first to last %+.1f %%%s" % (name, "  ".join("%.1f" % v for v in q), change, "" if flat else "  NOT FLAT"))
print("soak passed" if ok else "soak FAILED")
sys.exit(0 if ok else 1)
PY
