#!/usr/bin/env python3
"""Draws the game's icon and writes it in the forms each platform takes:

  packaging/icon/ragdrag.png   256x256: the Linux menu entry and the window at run time
  packaging/icon/ragdrag.ico   16 to 256 px: the Windows executable's resources
  packaging/icon/ragdrag.icns  16 to 1024 px: the macOS bundle

A mannequin in a red shirt hangs by one hand from the yellow grab line, under a sky, over grass.
Every shape is a distance function, so each size is drawn at its own resolution with smooth edges
(no downscaling blur at 16 px). Standard library only; the same bytes every run:
  python3 tools/make-icon.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "packaging", "icon")

SKY_TOP = (0.53, 0.78, 0.96)
SKY_BOTTOM = (1.00, 0.93, 0.82)
GRASS = (0.42, 0.66, 0.38)
SKIN = (0.98, 0.84, 0.70)
SHIRT = (0.90, 0.33, 0.24)
TROUSERS = (0.25, 0.28, 0.42)
OUTLINE = (0.16, 0.12, 0.18)
LINE = (1.00, 0.86, 0.20)
WHITE = (1.0, 1.0, 1.0)

# The figure, in units of the icon's side (x right, y down): (kind, points, radius, colour).
SHOULDER_R, SHOULDER_L, HIPS = (0.565, 0.40), (0.415, 0.43), (0.44, 0.615)
HAND = (0.69, 0.245)
POINTER = (0.83, 0.13)
FIGURE = [
    ("capsule", (SHOULDER_L, (0.285, 0.57)), 0.048, SKIN),      # the loose arm
    ("capsule", (HIPS, (0.325, 0.79)), 0.056, TROUSERS),        # legs, swinging clear of the grass
    ("capsule", (HIPS, (0.50, 0.805)), 0.056, TROUSERS),
    ("capsule", ((0.49, 0.43), HIPS), 0.105, SHIRT),            # torso
    ("circle", ((0.47, 0.275),), 0.088, SKIN),                  # head, tipped away from the held arm
    ("capsule", (SHOULDER_R, HAND), 0.048, SKIN),               # the held arm
]
OUTLINE_WIDTH = 0.022


def seg_distance(px, py, a, b):
    ax, ay = a
    bx, by = b
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def shape_distance(kind, points, radius, x, y):
    if kind == "circle":
        return math.hypot(x - points[0][0], y - points[0][1]) - radius
    return seg_distance(x, y, points[0], points[1]) - radius


def rounded_square(x, y, inset, corner):
    # Distance to a square from inset to 1 - inset with rounded corners.
    half = 0.5 - inset - corner
    qx = abs(x - 0.5) - half
    qy = abs(y - 0.5) - half
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - corner


def coverage(distance, pixel):
    # A distance in icon units to the share of the pixel inside the shape.
    return max(0.0, min(1.0, 0.5 - distance / pixel))


def over(dst, colour, alpha):
    r, g, b, a = dst
    out_a = alpha + a * (1 - alpha)
    if out_a == 0:
        return (0.0, 0.0, 0.0, 0.0)
    mix = lambda c, d: (c * alpha + d * a * (1 - alpha)) / out_a
    return (mix(colour[0], r), mix(colour[1], g), mix(colour[2], b), out_a)


def lerp(c0, c1, t):
    return tuple(u + (v - u) * t for u, v in zip(c0, c1))


def pixel_colour(x, y, pixel):
    inside = coverage(rounded_square(x, y, 0.03, 0.19), pixel)
    if inside == 0:
        return (0.0, 0.0, 0.0, 0.0)
    c = (0.0, 0.0, 0.0, 0.0)
    c = over(c, lerp(SKY_TOP, SKY_BOTTOM, min(1.0, max(0.0, (y - 0.05) / 0.8))), 1.0)
    c = over(c, GRASS, coverage(0.86 - y, pixel))
    # A soft shadow under the feet.
    shadow = math.hypot((x - 0.42) / 0.17, (y - 0.91) / 0.03) - 1
    c = over(c, OUTLINE, 0.25 * coverage(shadow * 0.03, pixel * 1.5))
    # The grab line from the hand to the pointer, then the pointer's ring.
    c = over(c, OUTLINE, coverage(seg_distance(x, y, HAND, POINTER) - 0.028, pixel))
    c = over(c, LINE, coverage(seg_distance(x, y, HAND, POINTER) - 0.014, pixel))
    ring = abs(math.hypot(x - POINTER[0], y - POINTER[1]) - 0.06) - 0.018
    c = over(c, OUTLINE, coverage(ring - 0.012, pixel))
    c = over(c, WHITE, coverage(ring, pixel))
    # The figure: one dark outline around all of it, then each part.
    # Small sizes get a wider outline (it must stay about a pixel) and no seams, which would blur.
    body = min(shape_distance(k, p, r, x, y) for k, p, r, _ in FIGURE)
    c = over(c, OUTLINE, coverage(body - max(OUTLINE_WIDTH, 0.7 * pixel), pixel))
    seam = 0.008 if pixel < 0.02 else 0.0
    for kind, points, radius, colour in FIGURE:
        d = shape_distance(kind, points, radius, x, y)
        if d < pixel:
            # Each part keeps a thin dark seam against the part drawn before it.
            c = over(c, OUTLINE, coverage(d, pixel))
            c = over(c, colour, coverage(d + seam, pixel))
    return (c[0], c[1], c[2], c[3] * inside)


def render(size):
    pixel = 1.0 / size
    rows = []
    for j in range(size):
        row = bytearray([0])  # PNG filter type: none
        y = (j + 0.5) * pixel
        for i in range(size):
            r, g, b, a = pixel_colour((i + 0.5) * pixel, y, pixel)
            row += bytes(round(max(0.0, min(1.0, v)) * 255) for v in (r, g, b, a))
        rows.append(bytes(row))
    return png(size, b"".join(rows))


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    # Every entry is a PNG image (read by Windows since Vista); width and height 0 stand for 256.
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = len(head) + 16 * len(images)
    entries, data = b"", b""
    for size, image in images:
        side = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", side, side, 0, 0, 1, 32, len(image), offset + len(data))
        data += image
    return head + entries + data


def icns(images):
    kinds = {16: b"icp4", 32: b"icp5", 64: b"icp6", 128: b"ic07", 256: b"ic08", 512: b"ic09", 1024: b"ic10"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(image)) + image for size, image in images)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    os.makedirs(OUT, exist_ok=True)
    sizes = sorted({16, 24, 32, 48, 64, 128, 256, 512, 1024})
    images = {size: render(size) for size in sizes}
    files = {
        "ragdrag.png": images[256],
        "ragdrag.ico": ico([(s, images[s]) for s in (16, 24, 32, 48, 64, 128, 256)]),
        "ragdrag.icns": icns([(s, images[s]) for s in (16, 32, 64, 128, 256, 512, 1024)]),
    }
    for name, data in files.items():
        with open(os.path.join(OUT, name), "wb") as f:
            f.write(data)
        print(f"{os.path.relpath(os.path.join(OUT, name))}: {len(data)} bytes")


if __name__ == "__main__":
    main()
