#!/bin/sh
# Installs Lanternfield for the current user: no root, nothing outside the home folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
lib_dir=$HOME/.local/lib/lanternfield
bin_dir=$HOME/.local/bin
apps_dir=$data_home/applications
icon_dir=$data_home/icons/hicolor/256x256/apps

if [ ! -x "$here/Lanternfield" ]; then
    echo "install.sh: run it from the unpacked Lanternfield folder (Lanternfield is missing beside it)." >&2
    exit 1
fi
if [ "$here" = "$lib_dir" ]; then
    echo "Lanternfield is already installed in $lib_dir." >&2
    exit 1
fi

# A fresh copy, so files of an older version do not linger.
rm -rf "$lib_dir.new"
mkdir -p "$lib_dir.new" "$bin_dir" "$apps_dir" "$icon_dir"
cp -R "$here/." "$lib_dir.new/"
rm -rf "$lib_dir"
mv "$lib_dir.new" "$lib_dir"

cat > "$bin_dir/lanternfield" <<LAUNCHER
#!/bin/sh
exec "$lib_dir/Lanternfield" "\$@"
LAUNCHER
chmod 755 "$bin_dir/lanternfield"

cp "$here/lanternfield.png" "$icon_dir/lanternfield.png"
# Absolute paths: ~/.local/bin is not on every desktop's PATH, and icon caches may be stale.
sed -e "s|^Exec=.*|Exec=$bin_dir/lanternfield|" -e "s|^Icon=.*|Icon=$icon_dir/lanternfield.png|" \
    "$here/lanternfield.desktop" > "$apps_dir/lanternfield.desktop"
chmod 644 "$apps_dir/lanternfield.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps_dir" >/dev/null 2>&1 || true

echo "Lanternfield is installed: find it in your applications menu, or run $bin_dir/lanternfield."
echo "To remove it: $lib_dir/uninstall.sh"
