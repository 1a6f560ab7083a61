#!/bin/sh
# Adds Lanesplit to the desktop's application menu for this user (no root needed): writes a launcher entry
# that points at the game in this folder, and its icon. Run it again after moving the folder.
# ./install-desktop-entry.sh --remove takes the entry away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/lanesplit.desktop" "$icons/lanesplit.png"
    echo "Lanesplit's launcher entry is removed."
    exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/lanesplit.png" "$icons/lanesplit.png"
sed -e "s|@EXEC@|\"$here/Lanesplit\"|" -e "s|@ICON@|lanesplit|" "$here/lanesplit.desktop" > "$apps/lanesplit.desktop"
chmod 644 "$apps/lanesplit.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Lanesplit is in your application menu now ($apps/lanesplit.desktop)."
