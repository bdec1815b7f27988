#!/bin/sh
# Puts Kivora in the desktop's application menu for this user (or takes it out again with --remove).
# Nothing outside ~/.local/share (or $XDG_DATA_HOME) is touched; the game stays in this folder.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/kivora.desktop

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for png in "$here"/icons/hicolor/*/apps/kivora.png; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    rm -f "$data/icons/hicolor/$size/apps/kivora.png"
  done
  echo "Kivora is out of the menu (the game folder and your progress are untouched)"
  exit 0
fi

# The menu entry names the launcher by its full path; characters a desktop entry treats as special are refused
# rather than escaped wrongly.
case "$here" in
  *[\"\`\$\\%]* | *"
"*) echo "add-to-menu: move this folder to a path without \" \` \$ \\ % or line breaks first" >&2; exit 1 ;;
esac

mkdir -p "$data/applications"
for png in "$here"/icons/hicolor/*/apps/kivora.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$png" "$data/icons/hicolor/$size/apps/kivora.png"
done
awk -v exe="$here/kivora" '/^Exec=kivora$/ { print "Exec=\"" exe "\""; next } { print }' "$here/kivora.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Kivora is in the menu ($entry)"
