#!/usr/bin/env bash
# Runs every benchmark of bench/ in Release and prints the figures, ending with the table of bench/README.md.
# Window figures (start-up, peak memory) need xvfb-run and a GL driver (Mesa's llvmpipe here); without them
# they are skipped. Takes a few minutes; the machine is shared, so read times as ratios and run it twice when
# a figure is close to its goal.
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

echo "== engine (bench/Kivora.Bench)"
bench=bench/Kivora.Bench/bin/Release/net10.0/Kivora.Bench.dll
dotnet "$bench" engine
# The level-reload figure has a mode of its own where the branch that adds it has landed.
if dotnet "$bench" help 2>&1 | grep -q reload; then
  echo "== reload (bench/Kivora.Bench)"
  dotnet "$bench" reload
fi

echo "== run (bench/Kivora.RunBench)"
dotnet bench/Kivora.RunBench/bin/Release/net10.0/Kivora.RunBench.dll all
