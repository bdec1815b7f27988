#!/usr/bin/env bash
# Runs every benchmark of bench/ in Release and prints the figures, ending with the table, which it also writes
# into bench/README.md between its two markers (the table there is always one run's output, never edited by hand).
# Window figures (start-up, retries, peak memory) need xvfb-run and a GL driver (Mesa's llvmpipe here); without
# them they are skipped. The start-up rows are taken of `dotnet Kivora.dll` and of the Linux player build
# (scripts/package.sh linux, made first). Takes about forty minutes (ten of them the play sessions); the machine
# is shared, so read times as ratios and medians, and the load average the table states.
#
# scripts/bench.sh package: only the player builds' figures: makes every archive (scripts/package.sh), prints their
# sizes with what takes the space, then the start-up of the Linux build beside `dotnet Kivora.dll` and the bare
# window, first and later launches (about five minutes; needs xvfb-run).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build Kivora.slnx -c Release -v quiet -nologo >/dev/null
dotnet build bench/BareWindow/BareWindow.csproj -c Release -v quiet -nologo >/dev/null

if [ "${1:-}" = "package" ]; then
  scripts/package.sh
  version=$(dotnet msbuild src/Kivora.Desktop/Kivora.Desktop.csproj -getProperty:Version)
  echo "== sizes"
  dotnet bench/Kivora.RunBench/bin/Release/net10.0/Kivora.RunBench.dll sizes dist
  echo "== start-up of the player build"
  ALSOFT_DRIVERS=null dotnet bench/Kivora.RunBench/bin/Release/net10.0/Kivora.RunBench.dll package "dist/.work/stage/kivora-$version-linux-x64/kivora" "${2:-7}"
  exit 0
fi

# The start-up rows are also taken of the Linux player build, which is what players start.
if command -v xvfb-run >/dev/null; then
  scripts/package.sh linux >/dev/null
  version=$(dotnet msbuild src/Kivora.Desktop/Kivora.Desktop.csproj -getProperty:Version)
  export KIVORA_PLAYER_BUILD=$PWD/dist/.work/stage/kivora-$version-linux-x64/kivora
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
{
  echo "== engine (bench/Kivora.Bench)"
  bench=bench/Kivora.Bench/bin/Release/net10.0/Kivora.Bench.dll
  dotnet "$bench" engine
  echo "== reload, headless with a memory store (bench/Kivora.Bench)"
  dotnet "$bench" reload
  echo "== run (bench/Kivora.RunBench)"
  dotnet bench/Kivora.RunBench/bin/Release/net10.0/Kivora.RunBench.dll all
} 2>&1 | tee "$log"
load_after=$(cut -d' ' -f1-3 /proc/loadavg)

# The table is the last block of lines starting with "|" that the suite printed.
table=$(awk '/^\| figure \| value \|/ { block = "" ; inside = 1 } inside && /^\|/ { block = block $0 "\n"; next } { inside = 0 } END { printf "%s", block }' "$log")
if [ -z "$table" ]; then
  echo "no table in the output: bench/README.md left as it was" >&2
  exit 1
fi
stamp="$(date -u '+%Y-%m-%d %H:%M UTC'), $(nproc) cores, load average $load_before at the start and $load_after at the end"
readme=bench/README.md
TABLE="$table" STAMP="$stamp" awk '
  /^<!-- bench table: start -->$/ { print; print ""; print "Made by `scripts/bench.sh` on " ENVIRON["STAMP"] ":"; print ""; printf "%s", ENVIRON["TABLE"]; print ""; skip = 1; next }
  /^<!-- bench table: end -->$/ { skip = 0 }
  !skip { print }' "$readme" > "$readme.new" && mv "$readme.new" "$readme"
echo "bench/README.md: table written ($stamp)"
