#!/bin/sh
# Adds Brrrista to the desktop's menu: run it from the unpacked release folder, where it stays (run it again
# after moving the folder). It writes Brrrista.desktop beside the program and into
# ~/.local/share/applications, and the icon into ~/.local/share/icons.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}

# The program's path as a quoted argument of Exec (", `, $ and \ escaped by a backslash), then as a
# desktop-entry string (each backslash doubled, % as %%).
quoted=$(printf '%s' "$here/Brrrista" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')

entry="$here/Brrrista.desktop"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=Brrrista
Comment=Make a frozen slush drink, step by step
Exec="$quoted"
Path=$here
Icon=brrrista
Terminal=false
Categories=Game;KidsGame;
ENTRY
chmod +x "$entry"

mkdir -p "$data/applications" "$data/icons/hicolor/scalable/apps"
cp "$entry" "$data/applications/brrrista.desktop"
cp "$here/icons/hicolor/scalable/apps/brrrista.svg" "$data/icons/hicolor/scalable/apps/brrrista.svg"
echo "Brrrista is in the menu (from $here)."
