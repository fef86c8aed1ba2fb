#!/bin/sh
# Installs Tessera for this user: the game into ~/.local/lib/tessera, a command in ~/.local/bin, the desktop
# entry and the icons, so the desktop's menu lists it. Run it from the unpacked folder; uninstall.sh undoes it.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/tessera
bin=$HOME/.local/bin

mkdir -p "$lib" "$bin" "$data/applications"
cp "$here/Tessera" "$here/libraylib.so" "$lib/"
chmod 755 "$lib/Tessera"
ln -sf "$lib/Tessera" "$bin/tessera"

for icon in "$here"/icons/hicolor/*/apps/tessera.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/tessera.png"
done

sed "s|^Exec=.*|Exec=$lib/Tessera|" "$here/tessera.desktop" > "$data/applications/tessera.desktop"
chmod 644 "$data/applications/tessera.desktop"

# The desktop's caches pick the new entry and icons up sooner with these (when they are there).
if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database -q "$data/applications" || true
fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
fi

echo "Tessera is installed: find it in the desktop's menu, or run $bin/tessera"
case ":$PATH:" in
    *":$bin:"*) ;;
    *) echo "($bin is not on PATH: add it to run 'tessera' from a terminal)" ;;
esac
