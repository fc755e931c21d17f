#!/usr/bin/env python3
"""check-release.py DIR [NATIVES]: the release archives in DIR (build/release.sh) hold what each desktop needs, and
SHA256SUMS names each with its hash. The Windows and macOS builds cannot run here, so their layout is what is checked:
the executable for the right machine, its icon, the bundle's property list. With NATIVES, the runtimes/ folder of the
raylib package, each executable must hold its platform's raylib library byte for byte (inside the single file)."""
import hashlib
import io
import os
import plistlib
import struct
import sys
import tarfile
import zipfile

d = sys.argv[1]
natives = sys.argv[2] if len(sys.argv) > 2 else None
problems = []


def check(ok, what):
    if not ok:
        problems.append(what)
    return ok


def holds_native(rid, exe):
    if natives is None:
        return
    folder = os.path.join(natives, rid, "native")
    libs = os.listdir(folder)
    check(len(libs) == 1, f"{rid}: expected one native library in {folder}, found {libs}")
    lib = open(os.path.join(folder, libs[0]), "rb").read()
    check(lib in exe, f"{rid}: the executable does not hold {libs[0]}")


def png_size(data):
    assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    return struct.unpack(">II", data[16:24])


sums = {}
for line in open(os.path.join(d, "SHA256SUMS")):
    digest, name = line.split(None, 1)
    sums[name.strip()] = digest
archives = sorted(f for f in os.listdir(d) if f.endswith((".tar.gz", ".zip")))
check(sorted(sums) == archives, f"SHA256SUMS names {sorted(sums)}, the folder holds {archives}")
for name in archives:
    h = hashlib.sha256(open(os.path.join(d, name), "rb").read()).hexdigest()
    check(sums.get(name) == h, f"{name}: hash is not the one in SHA256SUMS")
by_rid = {rid: [a for a in archives if f"-{rid}." in a] for rid in ("linux-x64", "win-x64", "osx-x64", "osx-arm64")}
for rid, found in by_rid.items():
    check(len(found) == 1, f"{rid}: expected one archive, found {found}")

# Linux: the executable, a desktop entry naming it and its icon, the icon at the usual sizes, the font's licence.
if by_rid["linux-x64"]:
    with tarfile.open(os.path.join(d, by_rid["linux-x64"][0])) as t:
        members = {m.name: m for m in t.getmembers()}
        top = by_rid["linux-x64"][0][: -len(".tar.gz")]
        check(all(n == top or n.startswith(top + "/") for n in members), f"linux: everything under {top}/")
        exe = members.get(f"{top}/Loopcatch")
        if check(exe is not None and exe.isfile(), "linux: Loopcatch missing"):
            check(exe.mode & 0o111 == 0o111, "linux: Loopcatch is not executable")
            data = t.extractfile(exe).read()
            check(data[:4] == b"\x7fELF" and struct.unpack("<H", data[18:20])[0] == 0x3E, "linux: Loopcatch is not an x86-64 ELF")
            holds_native("linux-x64", data)
        entry = t.extractfile(f"{top}/loopcatch.desktop").read().decode()
        lines = dict(l.split("=", 1) for l in entry.splitlines() if "=" in l)
        check(entry.startswith("[Desktop Entry]") and lines.get("Type") == "Application", "linux: not a desktop entry")
        check(lines.get("Exec", "").strip('"').endswith("Loopcatch") and lines.get("Icon") == "loopcatch", f"linux: desktop entry {lines}")
        for size in (16, 32, 48, 64, 128, 256, 512):
            icon = f"{top}/icons/hicolor/{size}x{size}/apps/loopcatch.png"
            if check(icon in members, f"linux: {icon} missing"):
                check(png_size(t.extractfile(icon).read()) == (size, size), f"linux: {icon} is not {size}x{size}")
        check(f"{top}/OFL.txt" in members, "linux: the font's licence is missing")
        check(f"{top}/OFL-LeckerliOne.txt" in members, "linux: the display font's licence is missing")


def pe_resources(data):
    """Resource type ids of a PE file and the machine and subsystem it is built for."""
    pe = struct.unpack("<I", data[0x3C:0x40])[0]
    assert data[pe : pe + 4] == b"PE\0\0", "no PE header"
    machine, sections = struct.unpack("<HH", data[pe + 4 : pe + 8])
    opt_size = struct.unpack("<H", data[pe + 20 : pe + 22])[0]
    opt = pe + 24
    subsystem = struct.unpack("<H", data[opt + 68 : opt + 70])[0]
    rva = struct.unpack("<I", data[opt + 112 + 2 * 8 : opt + 112 + 2 * 8 + 4])[0]  # data directory 2: resources
    for s in range(sections):
        sh = opt + opt_size + 40 * s
        vsize, vaddr, rsize, raw = struct.unpack("<IIII", data[sh + 8 : sh + 24])
        if vaddr <= rva < vaddr + max(vsize, rsize):
            base = raw + rva - vaddr
            named, ids = struct.unpack("<HH", data[base + 12 : base + 16])
            types = {}
            for e in range(named + ids):
                tid, off = struct.unpack("<II", data[base + 16 + 8 * e : base + 24 + 8 * e])
                sub = base + (off & 0x7FFFFFFF)
                n2, i2 = struct.unpack("<HH", data[sub + 12 : sub + 16])
                types[tid] = n2 + i2
            return machine, subsystem, types
    return machine, subsystem, {}


# Windows: Loopcatch.exe for x64, a windowed program (no console beside the game), its icon among its resources.
if by_rid["win-x64"]:
    with zipfile.ZipFile(os.path.join(d, by_rid["win-x64"][0])) as z:
        names = z.namelist()
        top = by_rid["win-x64"][0][: -len(".zip")]
        exe = f"{top}/Loopcatch.exe"
        if check(exe in names, f"windows: {exe} missing ({names})"):
            data = z.read(exe)
            holds_native("win-x64", data)
            machine, subsystem, types = pe_resources(data)
            check(machine == 0x8664, f"windows: machine {machine:#x}, not x64")
            check(subsystem == 2, f"windows: subsystem {subsystem}, not a windowed program")
            check(types.get(14, 0) >= 1 and types.get(3, 0) >= 7, f"windows: no icon group with 7 images in the resources ({types})")
        check(f"{top}/OFL.txt" in names, "windows: the font's licence is missing")
        check(f"{top}/OFL-LeckerliOne.txt" in names, "windows: the display font's licence is missing")

# macOS: Loopcatch.app with its plist, the executable it names (for the right processor, signed as macOS asks of
# arm64 code) and the icon it names.
for rid, cpu in (("osx-x64", 0x01000007), ("osx-arm64", 0x0100000C)):
    if not by_rid[rid]:
        continue
    with zipfile.ZipFile(os.path.join(d, by_rid[rid][0])) as z:
        names = z.namelist()
        check(all(n.startswith("Loopcatch.app/") for n in names), f"{rid}: everything under Loopcatch.app/")
        plist = plistlib.loads(z.read("Loopcatch.app/Contents/Info.plist"))
        check(plist.get("CFBundlePackageType") == "APPL" and plist.get("CFBundleIdentifier"), f"{rid}: plist {plist}")
        check(plist.get("CFBundleShortVersionString", "").count(".") == 2, f"{rid}: no version in the plist")
        exe = f"Loopcatch.app/Contents/MacOS/{plist.get('CFBundleExecutable')}"
        if check(exe in names, f"{rid}: {exe} missing"):
            info = z.getinfo(exe)
            check((info.external_attr >> 16) & 0o111 == 0o111, f"{rid}: {exe} is not executable")
            data = z.read(exe)
            holds_native(rid, data)
            head = data[:65536]
            magic, cputype, _, _, ncmds = struct.unpack("<IiiII", head[:20])
            check(magic == 0xFEEDFACF and cputype == cpu, f"{rid}: Mach-O {magic:#x} for cpu {cputype:#x}")
            off, cmds = 32, []
            for _ in range(ncmds):
                cmd, size = struct.unpack("<II", head[off : off + 8])
                cmds.append(cmd)
                off += size
            check(0x1D in cmds, f"{rid}: the executable carries no code signature")
        icon = f"Loopcatch.app/Contents/Resources/{plist.get('CFBundleIconFile')}"
        if check(icon in names, f"{rid}: {icon} missing"):
            icns = z.read(icon)
            check(icns[:4] == b"icns" and struct.unpack(">I", icns[4:8])[0] == len(icns), f"{rid}: {icon} is not an icns file")
            check(b"ic09" in icns, f"{rid}: {icon} has no 512 px image")
        check("Loopcatch.app/Contents/Resources/OFL.txt" in names, f"{rid}: the font's licence is missing")
        check("Loopcatch.app/Contents/Resources/OFL-LeckerliOne.txt" in names, f"{rid}: the display font's licence is missing")

for p in problems:
    print("release:", p)
if problems:
    sys.exit(1)
sizes = ", ".join(f"{a} {os.path.getsize(os.path.join(d, a)) / 2**20:.1f} MiB" for a in archives)
print("release archives:", sizes)
