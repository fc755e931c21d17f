"""Compares two PNG screenshots: prints their mean difference per channel (0-255) and fails when it is above the limit.
The second may be a whole number of times larger (a high-density window): it is averaged down to the first's size.
Plain Python (zlib): CI has no image library."""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", path + " is not a PNG"
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            assert depth == 8 and colour in (2, 6), (path, depth, colour)
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif f == 4:
                c = prev[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        # Colour only: alpha is opaque in a screenshot.
        rows.append(bytes(line) if channels == 3 else bytes(v for i, v in enumerate(line) if i % 4 != 3))
        prev = line
    return width, height, b"".join(rows)


def shrink(width, height, pixels, k):
    """Averages k x k blocks of an RGB picture."""
    stride, out = width * 3, bytearray()
    for y in range(0, height - k + 1, k):
        sums = [0] * stride
        for r in range(y, y + k):
            row = pixels[r * stride:(r + 1) * stride]
            sums = [s + v for s, v in zip(sums, row)]
        for x in range(0, stride - 3 * (k - 1), 3 * k):
            for c in range(3):
                out.append(sum(sums[x + c + 3 * j] for j in range(k)) // (k * k))
    return bytes(out)


def main():
    first, second, limit = sys.argv[1], sys.argv[2], float(sys.argv[3])
    w1, h1, a = read_png(first)
    w2, h2, b = read_png(second)
    k = w2 // w1
    assert k >= 1 and (w2, h2) == (w1 * k, h1 * k), "sizes differ: %dx%d and %dx%d" % (w1, h1, w2, h2)
    if k > 1:
        b = shrink(w2, h2, b, k)
    diff = sum(abs(x - y) for x, y in zip(a, b)) / len(a)
    print("%dx%d and %dx%d, mean difference %.2f (limit %.1f)" % (w1, h1, w2, h2, diff, limit))
    if diff > limit:
        sys.exit(1)


if __name__ == "__main__":
    main()
