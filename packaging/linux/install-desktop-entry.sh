#!/bin/sh
# Adds Astrofall to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/astrofall.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/icons/hicolor/512x512/apps"
cp "$here/icons/astrofall-256.png" "$data/icons/hicolor/256x256/apps/astrofall.png"
cp "$here/icons/astrofall-512.png" "$data/icons/hicolor/512x512/apps/astrofall.png"
sed -e "s|^Exec=.*|Exec=\"$here/Astrofall\"|" -e "s|^Icon=.*|Icon=astrofall|" \
    "$here/astrofall.desktop" > "$data/applications/astrofall.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Astrofall is in your application menu (entry: $data/applications/astrofall.desktop)."
