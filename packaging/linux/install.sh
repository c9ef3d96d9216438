#!/bin/sh
# Puts Ironshift in your desktop's menu, for you alone (no root needed): the menu entry and the 256 px icon from this
# folder, the entry starting the game in this folder. Run it again after moving the folder.
#   ./install.sh            install
#   ./install.sh --remove   take the entry and the icon out again (this folder and your progress stay)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/ironshift.desktop" "$icons/ironshift.png"
  refresh
  echo "Ironshift is out of the menu (the game's folder $here and your progress are untouched)."
  exit 0
fi

mkdir -p "$apps" "$icons"
cp "$here/ironshift.png" "$icons/ironshift.png"
# The program's path goes in quotes; inside them ", `, $ and \ are escaped, and % is doubled; then every backslash
# is doubled once more, as every text value of the entry's file has it.
program=$(printf '%s' "$here/Ironshift" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$program" | sed -e 's/[|&\\]/\\&/g')\"|" "$here/ironshift.desktop" > "$apps/ironshift.desktop.new"
mv "$apps/ironshift.desktop.new" "$apps/ironshift.desktop"
refresh
echo "Ironshift is in the menu (Games). Entry: $apps/ironshift.desktop"
