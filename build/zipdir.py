#!/usr/bin/env python3
"""zipdir.py BASE ENTRY OUT.zip: zip BASE/ENTRY (a file or a folder) as ENTRY/..., keeping the executable bits
(macOS and unzip restore them from the archive) and a fixed date, so the same input gives the same archive."""
import os
import sys
import zipfile

base, entry, out = sys.argv[1:4]
stamp = (1980, 1, 1, 0, 0, 0)


def add(z, path, name):
    info = zipfile.ZipInfo(name, stamp)
    mode = os.stat(path).st_mode
    info.create_system = 3  # unix, so the mode below is read
    if os.path.isdir(path):
        info.external_attr = (0o40755 << 16) | 0x10
        z.writestr(info, b"")
        return
    info.external_attr = ((0o100755 if mode & 0o111 else 0o100644) << 16)
    info.compress_type = zipfile.ZIP_DEFLATED
    with open(path, "rb") as f:
        z.writestr(info, f.read(), compresslevel=9)


with zipfile.ZipFile(out, "w") as z:
    top = os.path.join(base, entry)
    if os.path.isdir(top):
        for folder, dirs, files in os.walk(top):
            dirs.sort()
            rel = os.path.relpath(folder, base)
            add(z, folder, rel + "/")
            for f in sorted(files):
                add(z, os.path.join(folder, f), os.path.join(rel, f))
    else:
        add(z, top, entry)
