#!/usr/bin/env bash
# CI: builds every release archive, checks their contents, and plays the Linux one from a fresh folder
# with no .NET SDK to be found, headless and in a virtual X server. Exits non-zero on any failure.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
started=$SECONDS

[ "${SKIP_RELEASE_BUILD:-}" = 1 ] || build/release.sh
version="$(dotnet msbuild src/Lanternfield.Desktop/Lanternfield.Desktop.csproj -nologo -getProperty:Version)"

# The fonts the program ships (none while the UI uses the system's font) must be in every archive.
mapfile -t fonts < <(find src/Lanternfield.Desktop/bin/Release/net10.0 -path '*/runtimes' -prune -o -type f \( -iname '*.ttf' -o -iname '*.otf' \) -printf '%f\n' | sort -u)
[ ${#fonts[@]} -eq 0 ] && echo "ci-release: the program ships no font file of its own"

failed=0
for rid in linux-x64 win-x64 osx-x64 osx-arm64; do
    ext=tar.gz; [ "$rid" = win-x64 ] && ext=zip
    python3 build/check_archive.py "artifacts/Lanternfield-$version-$rid.$ext" "$version" "$rid" "${fonts[@]}" || failed=1
done
echo "ci-release: the Windows and macOS archives are checked by their contents only; they cannot run here."

play="$(mktemp -d /tmp/lanternfield-release-XXXXXX)"
trap 'rm -rf "$play"' EXIT
tar -C "$play" -xzf "artifacts/Lanternfield-$version-linux-x64.tar.gz"
game="$play/Lanternfield-$version-linux-x64"

# Runs a command where no .NET SDK or shared runtime can be found: PATH folders that hold a dotnet are
# replaced by copies of themselves without it, and where mount namespaces work the dotnet folder itself is
# hidden behind an empty one.
sdk_dir="$(dirname "$(readlink -f "$(command -v dotnet)")")"
clean_path=""
IFS=: read -r -a path_dirs <<< "$PATH"
for d in "${path_dirs[@]}"; do
    [ -n "$d" ] && [ -d "$d" ] || continue
    [ "$(readlink -f "$d")" = "$sdk_dir" ] && continue
    if [ -e "$d/dotnet" ] || [ -L "$d/dotnet" ]; then
        farm="$play/path/$(printf '%s' "$d" | tr '/' '_')"
        mkdir -p "$farm"
        for f in "$d"/*; do [ "$(basename "$f")" = dotnet ] || ln -s "$f" "$farm/" 2>/dev/null || true; done
        d="$farm"
    fi
    clean_path="$clean_path${clean_path:+:}$d"
done
empty="$play/empty"
mkdir -p "$empty"
unshare_bin="$(command -v unshare || true)"
hide=path
if [ -n "$unshare_bin" ] && "$unshare_bin" --mount sh -c "mount --bind '$empty' '$sdk_dir'" 2>/dev/null; then
    hide="path and mount namespace"
else
    echo "ci-release: no mount namespace here; the SDK is only taken off PATH"
fi
no_sdk() {
    if [ "$hide" = path ]; then
        env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildSDKsPath PATH="$clean_path" "$@"
    else
        env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildSDKsPath PATH="$clean_path" \
            "$unshare_bin" --mount sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$empty" "$sdk_dir" "$@"
    fi
}

probe="$(no_sdk sh -c 'if command -v dotnet >/dev/null 2>&1; then echo "dotnet on PATH: $(command -v dotnet)"; elif [ "$1" != path ] && [ -e "$0/dotnet" ]; then echo "$0/dotnet still there"; else echo no-dotnet; fi' "$sdk_dir" "$hide" 2>&1 || true)"
if [ "$probe" = no-dotnet ]; then
    echo "ci-release: ok    no dotnet reachable for the runs below ($hide)"
else
    echo "ci-release: FAIL  the no-SDK environment: $probe"; failed=1
fi

expect() {  # expect WHAT COMMAND...: runs it without the SDK, fails the run when it fails
    local what="$1"; shift
    if no_sdk "$@" >"$play/out.txt" 2>&1; then
        echo "ci-release: ok    $what"
    else
        echo "ci-release: FAIL  $what (exit $?)"; sed 's/^/    /' "$play/out.txt" | tail -20; failed=1
    fi
}

expect "--version prints $version" sh -c '[ "$("$0/Lanternfield" --version)" = "$1" ]' "$game" "$version"
expect "headless autoplay, 60 game seconds" sh -c '"$0/Lanternfield" --headless --autoplay --seconds 60 --seed 1 --save-dir "$1" | tee /dev/stderr | grep -q "^headless: game 60.00 s"' "$game" "$play/save-headless"
shot="$play/window.png"
expect "window under Xvfb, 120 frames and a screenshot" \
    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$game/Lanternfield" --frames 120 --screenshot "$shot" --save-dir "$play/save-window" --seed 7
cp "$play/out.txt" "$play/window-out.txt"
expect "the window found the bundled UI font" sh -c '! grep -i "font" "$0"' "$play/window-out.txt"
expect "the screenshot shows the farm" python3 - "$shot" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
w, h, depth, ctype = struct.unpack(">IIBB", data[16:26])
assert (w, h) == (1280, 720), (w, h)
at, idat = 8, b""
while at < len(data):
    n, kind = struct.unpack(">I4s", data[at:at + 8]); idat += data[at + 8:at + 8 + n] if kind == b"IDAT" else b""; at += 12 + n
raw = zlib.decompress(idat)
bpp = {2: 3, 6: 4}[ctype]
stride, rows, prev = w * bpp, [], bytearray(w * bpp)
for y in range(h):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0; b = prev[i]; c = prev[i - bpp] if i >= bpp else 0
        p = a + b - c; pr = a if abs(p - a) <= abs(p - b) and abs(p - a) <= abs(p - c) else (b if abs(p - b) <= abs(p - c) else c)
        line[i] = (line[i] + (0, a, b, (a + b) // 2, pr)[f]) & 255
    rows.append(line); prev = line
grass = sum(1 for y in range(0, h, 8) for x in range(0, w, 8)
            if (lambda r, g, b: g > 150 and g > r + 30 and g > b + 60)(*rows[y][x * bpp:x * bpp + 3]))
total = (h // 8) * (w // 8)
print(f"grass in {grass} of {total} sampled pixels")
assert grass > total * 0.2, "the farm's grass is missing"
PY

# The install for the current user, into a home of its own.
home="$play/home"
mkdir -p "$home"
expect "install.sh for the current user" env HOME="$home" XDG_DATA_HOME= "$game/install.sh"
expect "installed: launcher, menu entry, icon" sh -c '
    [ -x "$0/.local/bin/lanternfield" ] && [ -x "$0/.local/lib/lanternfield/Lanternfield" ] &&
    grep -q "^Exec=$0/.local/bin/lanternfield$" "$0/.local/share/applications/lanternfield.desktop" &&
    grep -q "^Icon=$0/.local/share/icons/hicolor/256x256/apps/lanternfield.png$" "$0/.local/share/applications/lanternfield.desktop" &&
    [ -s "$0/.local/share/icons/hicolor/256x256/apps/lanternfield.png" ]' "$home"
expect "the installed game runs from its launcher" env HOME="$home" XDG_DATA_HOME= sh -c '"$0/.local/bin/lanternfield" --headless --autoplay --seconds 2 >/dev/null && [ -s "$0/.local/share/lanternfield/prefs.db" ]' "$home"
expect "uninstall.sh removes the game and keeps the progress" env HOME="$home" XDG_DATA_HOME= sh -c '
    "$0/.local/lib/lanternfield/uninstall.sh" >/dev/null &&
    [ ! -e "$0/.local/bin/lanternfield" ] && [ ! -e "$0/.local/lib/lanternfield" ] &&
    [ ! -e "$0/.local/share/applications/lanternfield.desktop" ] &&
    [ ! -e "$0/.local/share/icons/hicolor/256x256/apps/lanternfield.png" ] &&
    [ -s "$0/.local/share/lanternfield/prefs.db" ]' "$home"

echo "ci-release: $((SECONDS - started)) s"
if [ "$failed" -ne 0 ]; then
    echo "ci-release: FAILED"
    exit 1
fi
echo "ci-release: all release checks passed"
