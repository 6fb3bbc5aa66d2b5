#!/usr/bin/env python3
"""Draws the construction HUD's sprites (arrows and a pointing hand) as white shapes on a clear
background, so the HUD can tint them, and writes them under assets/Resources/Construction/.
Run from the repository root: python3 src/Game/scenes/Construction/make_hud_sprites.py"""
import math, os, struct, zlib

SIZE = 128
SAMPLES = 4  # per axis, for smooth edges
OUT = os.path.join("assets", "Resources", "Construction")


def rounded_box(px, py, x0, y0, x1, y1, r):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - r, (y1 - y0) / 2 - r
    qx, qy = abs(px - cx) - hx, abs(py - cy) - hy
    outside = math.hypot(max(qx, 0), max(qy, 0))
    return outside + min(max(qx, qy), 0) - r


def polygon(px, py, pts):
    inside, best = False, float("inf")
    for i in range(len(pts)):
        (ax, ay), (bx, by) = pts[i], pts[(i + 1) % len(pts)]
        if (ay > py) != (by > py) and px < (bx - ax) * (py - ay) / (by - ay) + ax:
            inside = not inside
        dx, dy = bx - ax, by - ay
        t = max(0, min(1, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
        best = min(best, math.hypot(px - ax - t * dx, py - ay - t * dy))
    return -best if inside else best


def render(sdf, outline):
    rows = []
    for y in range(SIZE):
        row = bytearray([0])
        for x in range(SIZE):
            fill = rim = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    d = sdf(x + (sx + 0.5) / SAMPLES, y + (sy + 0.5) / SAMPLES)
                    if d < 0:
                        fill += 1
                    elif d < outline:
                        rim += 1
            n = SAMPLES * SAMPLES
            fill, rim = fill / n, rim / n
            alpha = fill + rim * 0.85
            shade = 0 if alpha == 0 else (fill * 255 + rim * 0.85 * 34) / alpha
            row += bytes([int(shade), int(shade), int(shade), int(round(alpha * 255))])
        rows.append(bytes(row))
    return b"".join(rows)


def write_png(path, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b""))


ARROW = [(16, 48), (60, 48), (60, 16), (112, 64), (60, 112), (60, 80), (16, 80)]


def arrow_right(x, y):
    return polygon(x, y, ARROW)


def arrow_left(x, y):
    return polygon(SIZE - x, y, ARROW)


def hand(x, y):
    # A hand pointing up with its index finger: the finger rises from the left of the palm and the
    # curled fingers make the bumps on the right. The fingertip is the top middle of the picture.
    parts = [
        rounded_box(x, y, 52, 8, 76, 80, 12),     # index finger
        rounded_box(x, y, 48, 58, 110, 118, 16),  # palm
        rounded_box(x, y, 70, 58, 112, 80, 11),   # curled fingers
        rounded_box(x, y, 72, 76, 116, 98, 11),
        rounded_box(x, y, 70, 94, 112, 116, 11),
    ]
    return min(parts)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "ArrowRight.png"), render(arrow_right, 0))
    write_png(os.path.join(OUT, "ArrowLeft.png"), render(arrow_left, 0))
    write_png(os.path.join(OUT, "Hand.png"), render(hand, 6))
