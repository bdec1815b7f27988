#!/usr/bin/env bash
# Regenerates the README screenshots in docs/ with the game's own --screenshot: each shot starts the game on a
# fresh data folder and quits after a fixed number of 60 Hz frames (--fixed-step), the bot playing where a run
# is shown, so the same build and levels give the same pictures. Needs a display, or xvfb-run to make one.
#
# The frame numbers fit the current first level with bot seed 3; after a change to the levels or the bot,
# look at the pictures and move the numbers if a moment has moved.
set -euo pipefail
cd "$(dirname "$0")/.."

SIZE=360x720
SEED=3
HOME_FRAMES=480        # the splash (6 s), then the home screen over level 1
CLIMB_FRAMES=2260      # the column on a two-block wall, a Perfect ring ahead
FEVER_FRAMES=1500      # power-up mode: glowing edges, the power orb, bullets, stars
WIN_FRAMES=3560        # the win menu over the birdhouse

dotnet build -c Release src/Kivora.Desktop >/dev/null
game=src/Kivora.Desktop/bin/Release/net10.0/Kivora.dll

run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p docs

shot() {  # shot NAME FRAMES [options...]
  local name=$1 frames=$2
  shift 2
  # A fresh install: the first launch shows the privacy popup on the splash and no full-screen ad.
  ALSOFT_DRIVERS=null run dotnet "$game" --data-dir "$work/$name" --mute --fixed-step --size "$SIZE" \
    --frames "$frames" --screenshot "docs/$name.png" "$@" >"$work/$name.log" 2>&1 \
    || { echo "screenshot $name failed:"; cat "$work/$name.log"; exit 1; }
  echo "docs/$name.png"
}

shot home "$HOME_FRAMES"
shot climb "$CLIMB_FRAMES" --autoplay --seed "$SEED"
shot fever "$FEVER_FRAMES" --autoplay --seed "$SEED"
shot win "$WIN_FRAMES" --autoplay --seed "$SEED"
