#!/usr/bin/env bash
# Self-contained builds for players, one archive per platform, in artifacts/:
#   build/release.sh                 all four: linux-x64 win-x64 osx-x64 osx-arm64
#   build/release.sh linux-x64 ...   only those
# Each archive holds the program compiled ahead of time (ReadyToRun), the native libraries of its own
# platform only, the fonts the program ships, a README for players and the licences of what it bundles.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

project=src/Lanternfield.Desktop/Lanternfield.Desktop.csproj
# The runtime packs the package feed serves; pinned so restore never asks for a newer patch.
runtime_version=10.0.12
all_rids=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all_rids[@]}")

version="$(dotnet msbuild "$project" -nologo -getProperty:Version)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "release: no version in $project (got '$version')" >&2; exit 1; }

# This machine's own build of the game paints the icons.
dotnet build "$project" --nologo -v:quiet -c Release
painter="src/Lanternfield.Desktop/bin/Release/net10.0/Lanternfield.dll"

artifacts="$root/artifacts"
work="$artifacts/work"
mkdir -p "$artifacts" "$work"

runtime_pack_dir() {
    local dir="${NUGET_PACKAGES:-$HOME/.nuget/packages}/microsoft.netcore.app.runtime.$1/$runtime_version"
    [ -f "$dir/LICENSE.TXT" ] || { echo "release: runtime pack licence missing in $dir" >&2; exit 1; }
    echo "$dir"
}

# Licences and the player README go beside the program.
add_docs() {
    local rid="$1" dest="$2" publish="$3"
    mkdir -p "$dest/licenses"
    sed "s/@VERSION@/$version/g" build/PLAYER-README.txt > "$dest/README.txt"
    cp build/licenses/*.txt "$dest/licenses/"
    local pack; pack="$(runtime_pack_dir "$rid")"
    cp "$pack/LICENSE.TXT" "$dest/licenses/dotnet-LICENSE.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
    # Fonts come with their own licence files (OFL.txt and the like) in the program's output.
    local font_licences
    font_licences="$(find "$publish" -type f \( -iname '*ofl*.txt' -o -ipath '*font*licen[cs]e*' \) | sort)"
    if [ -n "$font_licences" ]; then
        while IFS= read -r f; do cp "$f" "$dest/licenses/font-$(basename "$f")"; done <<< "$font_licences"
    fi
}

for rid in "${rids[@]}"; do
    case "$rid" in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "release: unknown platform $rid" >&2; exit 1 ;; esac
    name="Lanternfield-$version-$rid"
    publish="$work/$rid/publish"
    stage="$work/$rid/$name"
    rm -rf "$work/$rid"
    echo "release: $name"
    dotnet publish "$project" --nologo -v:quiet -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true -p:RuntimeFrameworkVersion="$runtime_version" \
        -p:SatelliteResourceLanguages=en -o "$publish"
    # What a first start compiles, recorded by a short headless start of the program just published, where
    # this machine can run it; the game plays it until a window start has kept a profile of its own.
    if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
        env -u DISPLAY -u WAYLAND_DISPLAY "$publish/Lanternfield" --write-startup-profile "$publish/startup.jitprofile" >/dev/null \
            || echo "release: no start-up profile recorded for $rid; its first start compiles as it goes" >&2
    fi

    icon_png="$work/$rid/lanternfield.png"
    icon_icns="$work/$rid/Lanternfield.icns"
    dotnet "$painter" --write-icon "$icon_png"
    dotnet "$painter" --write-icon "$icon_icns"

    case "$rid" in
        linux-x64)
            mkdir -p "$stage"
            cp -R "$publish/." "$stage/"
            cp "$icon_png" "$stage/lanternfield.png"
            cp build/linux/lanternfield.desktop build/linux/install.sh build/linux/uninstall.sh "$stage/"
            chmod 755 "$stage/Lanternfield" "$stage/install.sh" "$stage/uninstall.sh"
            add_docs "$rid" "$stage" "$publish"
            tar -C "$work/$rid" --owner=0 --group=0 -czf "$artifacts/$name.tar.gz" "$name"
            ;;
        win-x64)
            mkdir -p "$stage"
            cp -R "$publish/." "$stage/"
            cp "$icon_png" "$stage/lanternfield.png"
            add_docs "$rid" "$stage" "$publish"
            rm -f "$artifacts/$name.zip"
            (cd "$work/$rid" && zip -qr -X "$artifacts/$name.zip" "$name")
            ;;
        osx-*)
            app="$stage/Lanternfield.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            cp -R "$publish/." "$app/MacOS/"
            chmod 755 "$app/MacOS/Lanternfield"
            cp "$icon_icns" "$app/Resources/Lanternfield.icns"
            sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            add_docs "$rid" "$stage" "$publish"
            tar -C "$work/$rid" --owner=0 --group=0 -czf "$artifacts/$name.tar.gz" "$name"
            ;;
    esac
    rm -rf "$work/$rid"
done
rmdir "$work" 2>/dev/null || true
echo "release: archives in $artifacts:"
ls -l "$artifacts" | grep -E 'Lanternfield-.*\.(tar\.gz|zip)$' || true
