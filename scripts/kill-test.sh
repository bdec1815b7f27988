#!/usr/bin/env bash
# Kills the headless game (SIGKILL) at random moments, many times in a row on one data folder, and checks the
# saved progress after every kill. Usage: scripts/kill-test.sh [KILLS (default 300)] [SEED]
# Four chains of KILLS kills each run side by side, each on a folder of its own; each kill takes about two seconds;
# the test's log lists the progress seen after every kill.
set -euo pipefail
cd "$(dirname "$0")/.."
kills="${1:-300}"
seed="${2:-$RANDOM}"
case "$kills$seed" in *[!0-9]*) echo "usage: $0 [KILLS] [SEED] (whole numbers)" >&2; exit 2 ;; esac
echo "kill test: 4 chains of $kills kills, seed $seed"
KIVORA_KILLS="$kills" KIVORA_KILL_SEED="$seed" dotnet test tests/Kivora.Tests \
  --filter 'FullyQualifiedName~Kivora.Tests.Platform.KillTests' --logger 'console;verbosity=detailed'
