#!/bin/sh
# Installs this unpacked MergeDefense for the current user only (no root needed):
#   the program     ~/.local/opt/MergeDefense/
#   a launcher      ~/.local/bin/mergedefense
#   the menu entry  ~/.local/share/applications/mergedefense.desktop
#   the icon        ~/.local/share/icons/hicolor/256x256/apps/mergedefense.png
# Saves are not here: they stay in ~/.local/share/MergeDefense whatever is installed or removed.
#   ./install.sh              install (or update) from this folder
#   ./install.sh --uninstall  remove what install.sh put in place
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
prefix=$HOME/.local/opt/MergeDefense
bin=$HOME/.local/bin/mergedefense
desktop=$data_home/applications/mergedefense.desktop
icon=$data_home/icons/hicolor/256x256/apps/mergedefense.png

if [ "${1:-}" = "--uninstall" ]; then
    rm -rf "$prefix"
    rm -f "$bin" "$desktop" "$icon"
    echo "MergeDefense removed (saves in $data_home/MergeDefense are kept)"
    exit 0
fi
if [ ! -x "$here/MergeDefense" ]; then
    echo "install.sh: run it from the unpacked MergeDefense folder" >&2
    exit 1
fi

if [ "$here" != "$prefix" ]; then
    rm -rf "$prefix.new"
    mkdir -p "$prefix.new"
    cp -R "$here/." "$prefix.new/"
    rm -rf "$prefix"
    mv "$prefix.new" "$prefix"
fi
mkdir -p "$(dirname "$bin")" "$(dirname "$desktop")" "$(dirname "$icon")"
ln -sf "$prefix/MergeDefense" "$bin"
cp "$prefix/mergedefense.png" "$icon"
sed "s|^Exec=.*|Exec=\"$prefix/MergeDefense\"|; s|^Icon=.*|Icon=$icon|" "$prefix/mergedefense.desktop" > "$desktop"
chmod +x "$desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$(dirname "$desktop")" >/dev/null 2>&1 || true
echo "MergeDefense installed in $prefix; start it from the menu or with $bin"
