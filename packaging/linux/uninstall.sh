#!/bin/sh
# Removes what install.sh put in ~/.local. The saves (~/.local/share/tessera) stay, so a new install resumes them.
set -eu

data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$HOME/.local/bin/tessera" "$data/applications/tessera.desktop"
rm -rf "$HOME/.local/lib/tessera"
for icon in "$data"/icons/hicolor/*/apps/tessera.png; do
    [ -e "$icon" ] && rm -f "$icon"
done

if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" || true
fi

echo "Tessera is uninstalled; the saves stay in $data/tessera"
