#!/usr/bin/env python3
"""Draws the game's icon (a glossy balloon under a falling dagger on a sky tile) and writes
content/icon.png (the window's icon) and src/Desktop/popforge.ico (the executable's), using only the standard library."""
import math, os, struct, zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))

def over(dst, src):
    sa = src[3]
    if sa <= 0: return dst
    da = dst[3]
    oa = sa + da * (1 - sa)
    if oa <= 0: return (0, 0, 0, 0)
    return tuple((src[i] * sa + dst[i] * da * (1 - sa)) / oa for i in range(3)) + (oa,)

def in_rounded(x, y, r):
    cx = min(max(x, r), 1 - r); cy = min(max(y, r), 1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r

def in_poly(x, y, pts):
    inside = False
    for i in range(len(pts)):
        x1, y1 = pts[i]; x2, y2 = pts[(i + 1) % len(pts)]
        if (y1 > y) != (y2 > y) and x < (x2 - x1) * (y - y1) / (y2 - y1) + x1:
            inside = not inside
    return inside

BLADE = [(0.66, 0.06), (0.71, 0.10), (0.56, 0.33), (0.53, 0.31)]
GUARD = [(0.60, 0.06), (0.76, 0.10), (0.75, 0.12), (0.59, 0.08)]
HILT = [(0.70, 0.00), (0.74, 0.01), (0.70, 0.08), (0.66, 0.07)]
KNOT = [(0.50, 0.82), (0.455, 0.885), (0.545, 0.885)]

def sample(x, y):
    c = (0, 0, 0, 0)
    if in_rounded(x, y, 0.2):
        c = mix((0.55, 0.80, 0.98), (0.20, 0.45, 0.85), y) + (1.0,)
    # balloon: a lit sphere squashed a little taller than wide
    bx, by, rx, ry = 0.47, 0.52, 0.30, 0.33
    dx, dy = (x - bx) / rx, (y - by) / ry
    d2 = dx * dx + dy * dy
    if in_poly(x, y, KNOT):
        c = over(c, (0.70, 0.08, 0.12, 1.0))
    if d2 <= 1:
        nz = math.sqrt(1 - d2)
        lx, ly, lz = -0.5, -0.6, 0.62
        lam = max(0.0, dx * lx + dy * ly + nz * lz)
        base = (0.93, 0.16, 0.22)
        col = tuple(min(1.0, ch * (0.35 + 0.75 * lam)) for ch in base)
        hx, hy = dx + 0.42, dy + 0.45
        shine = max(0.0, 1 - (hx * hx / 0.05 + hy * hy / 0.10))
        col = mix(col, (1, 1, 1), min(1.0, shine * 1.4))
        rim = max(0.0, d2 - 0.85) / 0.15
        col = mix(col, (1.0, 0.55, 0.6), rim * 0.35)
        c = over(c, col + (1.0,))
    for poly, col in ((BLADE, (0.86, 0.89, 0.93)), (GUARD, (0.95, 0.72, 0.20)), (HILT, (0.45, 0.28, 0.16))):
        if in_poly(x, y, poly):
            c = over(c, col + (1.0,))
    return c

def render(size, ss=4):
    rows = []
    for j in range(size):
        row = bytearray()
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(ss):
                for si in range(ss):
                    r, g, b, a = sample((i + (si + 0.5) / ss) / size, (j + (sj + 0.5) / ss) / size)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            n = ss * ss
            a = acc[3] / n
            px = [acc[k] / acc[3] if acc[3] > 0 else 0 for k in range(3)]
            row += bytes(int(round(max(0, min(1, v)) * 255)) for v in px + [a])
        rows.append(bytes(row))
    return rows

def png(size, rows):
    raw = b"".join(b"\x00" + r for r in rows)
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

def ico(images):
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return head + entries + blobs

if __name__ == "__main__":
    images = [(s, png(s, render(s))) for s in (256, 64, 48, 32, 16)]
    with open(os.path.join(ROOT, "content", "icon.png"), "wb") as f:
        f.write(images[0][1])
    with open(os.path.join(ROOT, "src", "Desktop", "popforge.ico"), "wb") as f:
        f.write(ico(images))
