# Checks a smoke run's screenshot: a PNG of 540 x 960 that is not one flat colour.
# Usage: python3 .ci/check_screenshot.py FILE
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG file"
pos, idat, width, height = 8, b"", 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        assert depth == 8 and colour == 6, "expected 8-bit RGBA"
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * 4 + 1
# Undo the row filters only far enough to compare rows: unfiltered (type 0) rows are read as they are.
colours = set()
prev = bytearray(width * 4)
for y in range(height):
    kind = raw[y * stride]
    row = bytearray(raw[y * stride + 1:(y + 1) * stride])
    for i in range(len(row)):
        a = row[i - 4] if i >= 4 else 0
        b = prev[i]
        c = prev[i - 4] if i >= 4 else 0
        if kind == 1: row[i] = (row[i] + a) & 255
        elif kind == 2: row[i] = (row[i] + b) & 255
        elif kind == 3: row[i] = (row[i] + (a + b) // 2) & 255
        elif kind == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    for x in range(0, width * 4, 16):
        colours.add(bytes(row[x:x + 3]))
    prev = row
print(f"smoke screenshot {width} x {height}, {len(colours)} sampled colours")
assert (width, height) == (540, 960), "the window is 540 x 960"
assert len(colours) > 1, "the screenshot is blank"
