#!/bin/sh
# Takes away what install.sh added: the menu entry and the icon. The game's folder stays where it is, and so do
# your settings and progress (~/.local/share/Featherstorm): delete those yourself if you want them gone.
set -eu

data=${XDG_DATA_HOME:-$HOME/.local/share}

rm -f "$data/applications/featherstorm.desktop"
for icon in "$data"/icons/hicolor/*/apps/featherstorm.png; do
  if [ -e "$icon" ]; then rm -f "$icon"; fi
done

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
fi

echo "Featherstorm's menu entry and icon are removed."
