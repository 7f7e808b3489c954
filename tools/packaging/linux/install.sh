#!/bin/sh
# Adds Featherstorm to your desktop's menu: a menu entry and the icon under ~/.local/share (or $XDG_DATA_HOME),
# pointing at the program in this folder. Nothing else is written and nothing needs root.
# Moved this folder? Run this again. ./uninstall.sh takes the entry and the icon away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
program="$here/Featherstorm"

if [ ! -x "$program" ]; then
  echo "install.sh: $program is missing or not executable; run install.sh from the unpacked Featherstorm folder." >&2
  exit 1
fi
# A line break cannot be written in a menu entry, and desktops disagree on how a % in the program's path reads.
case "$program" in
  *'
'* | *%*) echo "install.sh: menus cannot start a program whose path holds a line break or %; move this folder and run install.sh again." >&2; exit 1 ;;
esac
if ! ls "$here"/icons/hicolor/*/apps/featherstorm.png >/dev/null 2>&1; then
  echo "install.sh: the icons are missing from $here/icons; unpack the whole Featherstorm archive again." >&2
  exit 1
fi

# Exec names the program as a quoted argument: inside the quotes " ` $ and \ get a backslash, then the entry's
# string rules double every backslash. TryExec is a plain string: backslashes doubled.
exec_path=$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
tryexec_path=$(printf '%s' "$program" | sed -e 's/\\/\\\\/g')

mkdir -p "$data/applications"
entry="$data/applications/featherstorm.desktop"
EXEC_LINE="Exec=\"$exec_path\"" TRYEXEC_LINE="TryExec=$tryexec_path" \
  awk '/^Exec=/ { print ENVIRON["TRYEXEC_LINE"]; print ENVIRON["EXEC_LINE"]; next } { print }' \
  "$here/featherstorm.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"

for icon in "$here"/icons/hicolor/*/apps/featherstorm.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/featherstorm.png"
done

# Menus notice the new entry and icon sooner when their caches are refreshed (an icon cache only where one
# exists already: without one the icons are found anyway). Both tools are optional.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
fi

echo "Featherstorm is in your desktop's menu (Games): $entry"
