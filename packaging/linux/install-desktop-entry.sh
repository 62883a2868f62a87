#!/bin/sh
# Adds Astrofall to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/astrofall.desktop to undo.
set -eu
unset CDPATH
here=$(cd -- "$(dirname -- "$0")" && pwd)
case $here in
  *'
'*) echo "install-desktop-entry: the folder's name holds a line break, which a desktop entry cannot name; rename it first" >&2
      exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps" "$data/icons/hicolor/512x512/apps"
cp "$here/icons/astrofall-256.png" "$data/icons/hicolor/256x256/apps/astrofall.png"
cp "$here/icons/astrofall-512.png" "$data/icons/hicolor/512x512/apps/astrofall.png"

# The program's path as one quoted argument of Exec: inside the quotes ", `, $ and \ take a
# backslash, which the entry's string escaping doubles again; % is doubled as a field code would be.
exec_path=$(printf '%s/Astrofall' "$here" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
entry="$data/applications/astrofall.desktop"
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    Icon=*) printf 'Icon=astrofall\n' ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/astrofall.desktop" > "$entry.tmp"
mv -f "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Astrofall is in your application menu (entry: $entry)."
