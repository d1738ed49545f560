#!/usr/bin/env python3
"""Lists a release archive and checks what a player's download must hold. Exit 1 on any failure.

usage: check_archive.py ARCHIVE VERSION RID [FONT_FILE_NAME ...]
"""
import plistlib
import struct
import sys
import tarfile
import zipfile

archive_path, version, rid = sys.argv[1:4]
fonts = sys.argv[4:]
failures = []


def check(ok, what):
    print(("  ok    " if ok else "  FAIL  ") + what)
    if not ok:
        failures.append(what)


ext = "zip" if rid.startswith("win") else "tar.gz"
top = f"Lanternfield-{version}-{rid}"
check(archive_path.endswith(f"/{top}.{ext}") or archive_path == f"{top}.{ext}", f"file name is {top}.{ext}")

# name -> (bytes loader, executable?)
entries = {}
if ext == "zip":
    z = zipfile.ZipFile(archive_path)
    for info in z.infolist():
        if not info.is_dir():
            entries[info.filename] = (lambda i=info: z.read(i), bool((info.external_attr >> 16) & 0o111))
else:
    # One pass: a gzip stream has no random access, so each member is read as it comes.
    with tarfile.open(archive_path, "r|gz") as t:
        for m in t:
            if m.isfile():
                data = t.extractfile(m).read()
                entries[m.name] = (lambda d=data: d, bool(m.mode & 0o111))

names = sorted(entries)
noise = [n for n in names if n.rsplit("/", 1)[-1].startswith(("System.", "Microsoft.")) and n.endswith(".dll")]
print(f"{archive_path}: {len(names)} files ({len(noise)} System.*/Microsoft.* runtime assemblies not listed)")
for n in names:
    if n not in noise:
        print("    " + n)

check(all(n.startswith(top + "/") for n in names), f"everything is under {top}/")
app = f"{top}/Lanternfield.app/Contents/MacOS" if rid.startswith("osx") else top
base = lambda n: n.rsplit("/", 1)[-1]


def has(name):
    return name in entries


def read(name):
    return entries[name][0]()


# The program and its platform's native libraries, and nobody else's.
native = {
    "linux-x64": ("Lanternfield", "libraylib.so", "libe_sqlite3.so"),
    "win-x64": ("Lanternfield.exe", "raylib.dll", "e_sqlite3.dll"),
    "osx-x64": ("Lanternfield", "libraylib.dylib", "libe_sqlite3.dylib"),
    "osx-arm64": ("Lanternfield", "libraylib.dylib", "libe_sqlite3.dylib"),
}[rid]
program, raylib, sqlite = (f"{app}/{n}" for n in native)
check(has(program), f"program {program}")
check(has(raylib), f"raylib native library {raylib}")
check(has(sqlite), f"SQLite native library {sqlite}")
others = [n for n in names if base(n) in ("libraylib.so", "raylib.dll", "libraylib.dylib") and n != raylib]
check(not others, "no other platform's raylib" + (f" (found {others})" if others else ""))
check(not any("/runtimes/" in n for n in names), "no runtimes/ folder of other platforms")
check(has(f"{app}/Lanternfield.dll") and has(f"{app}/Lanternfield.Game.dll") and has(f"{app}/Lanternfield.Engine.dll"), "the game's assemblies")
if rid != "win-x64":
    check(has(program) and entries[program][1], "the program is executable")


def pe_ready_to_run(data):
    """True when the assembly carries precompiled code (a ReadyToRun header)."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    opt_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + (96 if magic == 0x10B else 112)
    cli_rva = struct.unpack_from("<I", data, dirs + 14 * 8)[0]

    def offset(rva):
        for i in range(sections):
            s = pe + 24 + opt_size + i * 40
            vsize, vaddr, rsize, raw = struct.unpack_from("<IIII", data, s + 8)
            if vaddr <= rva < vaddr + max(vsize, rsize):
                return rva - vaddr + raw
        return None

    at = offset(cli_rva) if cli_rva else None
    if at is None:
        return False
    native_rva = struct.unpack_from("<I", data, at + 64)[0]
    return native_rva != 0


if has(f"{app}/Lanternfield.dll"):
    check(pe_ready_to_run(read(f"{app}/Lanternfield.dll")), "Lanternfield.dll is compiled ahead of time (ReadyToRun)")

MACHO_CPU = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}


def macho(data):
    """(cpu type, has a code signature) of a thin 64-bit Mach-O file."""
    magic, cpu = struct.unpack_from("<Ii", data, 0)
    if magic != 0xFEEDFACF:
        return None, False
    ncmds = struct.unpack_from("<I", data, 16)[0]
    at, signed = 32, False
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        signed |= cmd == 0x1D
        at += size
    return cpu & 0xFFFFFFFF, signed


if rid == "linux-x64":
    for n in (program, raylib, sqlite):
        if has(n):
            d = read(n)[:20]
            check(d[:4] == b"\x7fELF" and struct.unpack_from("<H", d, 18)[0] == 62, f"{base(n)} is x86-64 ELF")
elif rid == "win-x64":
    for n in (program, raylib, sqlite):
        if has(n):
            d = read(n)
            pe = struct.unpack_from("<I", d, 0x3C)[0]
            check(d[:2] == b"MZ" and struct.unpack_from("<H", d, pe + 4)[0] == 0x8664, f"{base(n)} is x64 PE")
else:
    for n in (program, raylib, sqlite):
        if has(n):
            cpu, signed = macho(read(n))
            check(cpu == MACHO_CPU[rid], f"{base(n)} is Mach-O for {rid}")
    if rid == "osx-arm64":
        # Apple silicon refuses to run code without at least an ad-hoc signature.
        unsigned = [base(n) for n in names if n.startswith(app + "/") and read(n)[:4] == b"\xcf\xfa\xed\xfe" and not macho(read(n))[1]]
        check(not unsigned, "every Mach-O file is signed (ad hoc)" + (f"; unsigned: {unsigned}" if unsigned else ""))
    contents = f"{top}/Lanternfield.app/Contents"
    check(has(f"{contents}/Info.plist"), "Lanternfield.app/Contents/Info.plist")
    if has(f"{contents}/Info.plist"):
        plist = plistlib.loads(read(f"{contents}/Info.plist"))
        check(plist.get("CFBundleExecutable") == "Lanternfield", "Info.plist names the program")
        check(plist.get("CFBundleShortVersionString") == version, f"Info.plist carries version {version}")
        icon = f"{contents}/Resources/{plist.get('CFBundleIconFile', '')}.icns"
        check(has(icon) and read(icon)[:4] == b"icns", "the bundle's icon " + icon.rsplit("/", 1)[-1])

# Fonts the program ships, and the licences.
for font in fonts:
    check(any(base(n) == font for n in names), f"font {font}")
licences = {base(n) for n in names if n.startswith(f"{top}/licenses/")}
for lic in ("raylib.txt", "Raylib-cs.txt", "dotnet-LICENSE.txt", "dotnet-THIRD-PARTY-NOTICES.txt", "SQLite.txt", "Apache-2.0.txt"):
    check(lic in licences, f"licence {lic}")
if fonts:
    check(any(l.startswith("font-") for l in licences), "the fonts' licence")
if has(f"{top}/licenses/dotnet-LICENSE.txt"):
    check(b"MIT" in read(f"{top}/licenses/dotnet-LICENSE.txt"), ".NET runtime licence is the MIT licence")
if has(f"{top}/licenses/raylib.txt"):
    check(b"This notice may not be removed" in read(f"{top}/licenses/raylib.txt"), "raylib licence is the zlib licence")
check(has(f"{top}/README.txt") and f"Lanternfield {version}".encode() in read(f"{top}/README.txt"), "player README with the version")

if rid == "linux-x64":
    desktop = f"{top}/lanternfield.desktop"
    check(has(desktop) and b"Exec=" in read(desktop) and b"Icon=" in read(desktop), "lanternfield.desktop")
    check(has(f"{top}/lanternfield.png") and read(f"{top}/lanternfield.png")[:8] == b"\x89PNG\r\n\x1a\n", "lanternfield.png icon")
    for script in ("install.sh", "uninstall.sh"):
        check(has(f"{top}/{script}") and entries[f"{top}/{script}"][1], f"{script} is there and executable")
    # Recorded by the published program itself where the release is built on Linux x64.
    profile = f"{top}/startup.jitprofile"
    check(has(profile) and read(profile).startswith(b"LFJIT1\n"), "the start-up profile beside the program")

print(f"{archive_path}: {'FAILED ' + str(len(failures)) + ' check(s)' if failures else 'all checks passed'}")
sys.exit(1 if failures else 0)
