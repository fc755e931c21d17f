#!/usr/bin/env python3
"""tour-pictures.py REFERENCE-DIR NEW-DIR [DIFF-DIR]: compares the screenshot tour's pictures with the references
(tests/tour-reference, made by build/tour-references.sh). A pixel counts as changed when a colour channel moved by more
than CHANNEL; a picture fails when more than PIXELS of its pixels changed, so a text, button or figure that moved or
changed size shows up while the last bit of rounding does not (the tour runs on game time, so on one machine its
pictures come out the same to the byte). With DIFF-DIR, each failing picture gets a copy there with its changed pixels in magenta."""
import importlib.util
import os
import struct
import sys
import zlib

CHANNEL = 40
PIXELS = 150

spec = importlib.util.spec_from_file_location("same_picture", os.path.join(os.path.dirname(__file__), "same-picture.py"))
same_picture = importlib.util.module_from_spec(spec)
spec.loader.exec_module(same_picture)


def write_png(path, width, height, rgb):
    raw = b"".join(b"\0" + rgb[y * width * 3:(y + 1) * width * 3] for y in range(height))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def main():
    ref_dir, new_dir = sys.argv[1], sys.argv[2]
    diff_dir = sys.argv[3] if len(sys.argv) > 3 else None
    refs = sorted(f for f in os.listdir(ref_dir) if f.endswith(".png"))
    news = sorted(f for f in os.listdir(new_dir) if f.endswith(".png"))
    failed = []
    if refs != news:
        failed.append(f"pictures differ: references {refs}, this run {news}")
    for name in refs:
        if name not in news:
            continue
        w1, h1, a = same_picture.read_png(os.path.join(ref_dir, name))
        w2, h2, b = same_picture.read_png(os.path.join(new_dir, name))
        if (w1, h1) != (w2, h2):
            failed.append(f"{name}: {w2}x{h2}, the reference is {w1}x{h1}")
            continue
        changed, box, marks = 0, None, bytearray(b)
        for i in range(0, len(a), 3):
            if max(abs(a[i] - b[i]), abs(a[i + 1] - b[i + 1]), abs(a[i + 2] - b[i + 2])) <= CHANNEL:
                continue
            y, x = divmod(i // 3, w1)
            changed += 1
            marks[i:i + 3] = b"\xff\x00\xff"
            box = (x, y, x, y) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y))
        where = "" if box is None else f", within x {box[0]}-{box[2]}, y {box[1]}-{box[3]}"
        print(f"{name}: {changed} pixels changed (limit {PIXELS}){where}")
        if changed > PIXELS:
            failed.append(f"{name}: {changed} pixels changed{where}")
            if diff_dir:
                os.makedirs(diff_dir, exist_ok=True)
                write_png(os.path.join(diff_dir, name), w1, h1, bytes(marks))
    for f in failed:
        print("tour pictures:", f)
    if failed:
        print("A change that is meant: build/tour-references.sh makes the references anew; look at them, then commit.")
        sys.exit(1)
    print(f"tour pictures: all {len(refs)} as the references")


if __name__ == "__main__":
    main()
