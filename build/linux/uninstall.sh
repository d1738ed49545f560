#!/bin/sh
# Removes what install.sh put in place. Saved progress stays.
set -eu
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib_dir=$HOME/.local/lib/lanternfield

rm -f "$HOME/.local/bin/lanternfield" \
      "$data_home/applications/lanternfield.desktop" \
      "$data_home/icons/hicolor/256x256/apps/lanternfield.png"
rm -rf "$lib_dir" "$lib_dir.new"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data_home/applications" >/dev/null 2>&1 || true

echo "Lanternfield is uninstalled. Your progress is still in $data_home/lanternfield; delete that folder to remove it too."
