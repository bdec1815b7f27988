#!/usr/bin/env bash
# Runs every test of the game. Installs what the window tests need (Xvfb, GL, xdotool, ImageMagick) when it is missing.
set -u
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# The played window tests send real X events and take screenshots of the screen.
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v import >/dev/null 2>&1 || need+=(imagemagick)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "installing ${need[*]} for the window test"
    apt-get update -q >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -q "${need[@]}" >/dev/null \
      || echo "could not install ${need[*]}; the window test will be skipped"
  else
    echo "the window test needs: sudo apt-get install -y ${need[*]} (it is skipped until then)"
  fi
fi

# Audio runs its real path into OpenAL's null device.
export ALSOFT_DRIVERS=null
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

log=$(mktemp)
dotnet test Kivora.slnx -c Release "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# One closing line in the plain form CI reads: the sums over every test assembly.
awk '
  /Failed:[[:space:]]*[0-9]+,[[:space:]]*Passed:/ {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:") { f += $(i+1) + 0 }
      if ($i == "Passed:") { p += $(i+1) + 0 }
      if ($i == "Skipped:") { s += $(i+1) + 0 }
    }
    seen = 1
  }
  END { if (seen) printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$status"
