#!/usr/bin/env python3
"""Draws the game's small interface and cross-promotion icons and writes them as PNG files under
assets/Resources. Plain Python (zlib only): shapes are rasterised with 4x4 supersampling so the
edges are smooth. Run from anywhere: python3 scripts/make_icons.py"""
import math, os, struct, zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Resources")
SS = 4  # samples per pixel along each axis


class Canvas:
    def __init__(self, size, background=(0, 0, 0, 0)):
        self.size = size
        self.px = [[list(background) for _ in range(size)] for _ in range(size)]

    def shape(self, inside, color):
        """Paints every pixel by the share of its samples for which inside(x, y) holds (x, y in 0..1)."""
        n, r, g, b, a = self.size, *color
        for py in range(n):
            for px in range(n):
                hits = 0
                for sy in range(SS):
                    for sx in range(SS):
                        if inside((px + (sx + 0.5) / SS) / n, (py + (sy + 0.5) / SS) / n):
                            hits += 1
                if hits:
                    cover = hits / (SS * SS) * a / 255
                    d = self.px[py][px]
                    out_a = cover + d[3] / 255 * (1 - cover)
                    for i, c in enumerate((r, g, b)):
                        d[i] = (c * cover + d[i] * d[3] / 255 * (1 - cover)) / out_a if out_a else 0
                    d[3] = out_a * 255

    def write(self, path):
        os.makedirs(os.path.dirname(path), exist_ok=True)
        raw = b"".join(b"\x00" + bytes(int(round(max(0, min(255, v)))) for p in row for v in p) for row in self.px)
        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
        header = struct.pack(">IIBBBBB", self.size, self.size, 8, 6, 0, 0, 0)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r0, r1):
    return lambda x, y: r0 * r0 <= (x - cx) ** 2 + (y - cy) ** 2 <= r1 * r1


def rect(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def rounded(x0, y0, x1, y1, r):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def polygon(points):
    def inside(x, y):
        hit = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def star(cx, cy, outer, inner, points=5):
    pts = []
    for i in range(points * 2):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / points
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


def rotated_rect(cx, cy, w, h, degrees):
    a = math.radians(degrees)
    c, s = math.cos(a), math.sin(a)
    corners = [(-w / 2, -h / 2), (w / 2, -h / 2), (w / 2, h / 2), (-w / 2, h / 2)]
    return polygon([(cx + x * c - y * s, cy + x * s + y * c) for x, y in corners])


WHITE = (255, 255, 255, 255)
LIGHT = (205, 205, 205, 255)


def ui_icons():
    c = Canvas(128)
    c.shape(star(0.5, 0.53, 0.48, 0.2), WHITE)
    c.write(os.path.join(ROOT, "Ui", "Star.png"))

    c = Canvas(96)
    c.shape(circle(0.5, 0.5, 0.47), WHITE)
    c.shape(ring(0.5, 0.5, 0.33, 0.38), LIGHT)
    c.shape(rect(0.44, 0.28, 0.56, 0.72), LIGHT)
    c.write(os.path.join(ROOT, "Ui", "Coin.png"))

    lock = Canvas(96)
    lock.shape(lambda x, y: ring(0.5, 0.4, 0.16, 0.26)(x, y) and y < 0.45, WHITE)
    lock.shape(rect(0.24, 0.38, 0.34, 0.5), WHITE)
    lock.shape(rect(0.66, 0.38, 0.76, 0.5), WHITE)
    lock.shape(rounded(0.16, 0.46, 0.84, 0.92, 0.08), WHITE)
    lock.shape(circle(0.5, 0.64, 0.07), (120, 120, 120, 255))
    lock.shape(rect(0.47, 0.64, 0.53, 0.8), (120, 120, 120, 255))
    lock.write(os.path.join(ROOT, "Ui", "Lock.png"))


def store_icons():
    c = Canvas(128)
    c.shape(circle(0.5, 0.56, 0.38), (244, 246, 248, 255))
    c.shape(ring(0.5, 0.56, 0.32, 0.38), (64, 160, 110, 255))
    c.shape(rect(0.44, 0.08, 0.56, 0.18), (64, 160, 110, 255))
    c.shape(rotated_rect(0.5, 0.45, 0.05, 0.22, 0), (40, 44, 50, 255))
    c.shape(rotated_rect(0.58, 0.6, 0.05, 0.2, -55), (40, 44, 50, 255))
    c.shape(circle(0.5, 0.56, 0.05), (210, 73, 63, 255))
    c.write(os.path.join(ROOT, "Ui", "Store", "TimeBonus.png"))

    c = Canvas(128)
    c.shape(rounded(0.2, 0.22, 0.8, 0.92, 0.08), (210, 73, 63, 255))
    c.shape(rect(0.6, 0.08, 0.74, 0.24), (60, 64, 70, 255))
    c.shape(rounded(0.26, 0.1, 0.54, 0.2, 0.04), (60, 64, 70, 255))
    c.shape(rotated_rect(0.5, 0.57, 0.5, 0.08, 45), (255, 200, 60, 255))
    c.shape(rotated_rect(0.5, 0.57, 0.5, 0.08, -45), (255, 200, 60, 255))
    c.write(os.path.join(ROOT, "Ui", "Store", "TurboFuel.png"))

    c = Canvas(128)
    c.shape(polygon([(0.2, 0.34), (0.8, 0.34), (0.72, 0.9), (0.28, 0.9)]), (150, 158, 166, 255))
    c.shape(rect(0.2, 0.3, 0.8, 0.42), (255, 200, 60, 255))
    c.shape(circle(0.36, 0.52, 0.09), (255, 200, 60, 255))
    c.shape(rect(0.3, 0.42, 0.42, 0.55), (255, 200, 60, 255))
    c.shape(lambda x, y: ring(0.5, 0.34, 0.26, 0.3)(x, y) and y < 0.34, (60, 64, 70, 255))
    c.write(os.path.join(ROOT, "Ui", "Store", "GoldPaint.png"))


def game_over_icons():
    # The failed panel's danger-zone sign: a warning triangle over the striped edge of a trench.
    c = Canvas(128)
    c.shape(polygon([(0.5, 0.06), (0.96, 0.84), (0.04, 0.84)]), (40, 44, 50, 255))
    c.shape(polygon([(0.5, 0.16), (0.86, 0.78), (0.14, 0.78)]), (255, 200, 60, 255))
    c.shape(rounded(0.45, 0.34, 0.55, 0.6, 0.04), (40, 44, 50, 255))
    c.shape(circle(0.5, 0.69, 0.055), (40, 44, 50, 255))
    for i in range(5):
        x = 0.04 + i * 0.2
        c.shape(polygon([(x, 0.98), (x + 0.1, 0.88), (x + 0.2, 0.88), (x + 0.1, 0.98)]), (40, 44, 50, 255))
        c.shape(polygon([(x + 0.1, 0.98), (x + 0.2, 0.88), (x + 0.3, 0.88), (x + 0.2, 0.98)]) if x + 0.3 <= 1.0 else rect(0, 0, 0, 0), (255, 200, 60, 255))
    c.write(os.path.join(ROOT, "GameOver", "DangerZone.png"))


def promo(developer, bundle, paint):
    c = Canvas(128)
    paint(c)
    c.write(os.path.join(ROOT, "CrossPromotion", "Icons", developer, bundle + ".png"))


def harbour_crane(c):
    c.shape(rounded(0, 0, 1, 1, 0.18), (52, 120, 190, 255))
    c.shape(lambda x, y: rounded(0, 0, 1, 1, 0.18)(x, y) and y > 0.72, (30, 80, 140, 255))
    c.shape(rect(0.22, 0.2, 0.3, 0.74), (245, 183, 0, 255))
    c.shape(rect(0.14, 0.2, 0.86, 0.27), (245, 183, 0, 255))
    c.shape(rect(0.7, 0.27, 0.715, 0.52), (40, 44, 50, 255))
    c.shape(rect(0.6, 0.52, 0.82, 0.62), (210, 73, 63, 255))


def tractor_valley(c):
    c.shape(rounded(0, 0, 1, 1, 0.18), (140, 200, 240, 255))
    c.shape(lambda x, y: rounded(0, 0, 1, 1, 0.18)(x, y) and y > 0.62, (80, 160, 80, 255))
    c.shape(rect(0.3, 0.4, 0.7, 0.62), (200, 50, 45, 255))
    c.shape(rect(0.5, 0.26, 0.68, 0.42), (200, 50, 45, 255))
    c.shape(rect(0.53, 0.29, 0.65, 0.38), (180, 220, 240, 255))
    c.shape(circle(0.36, 0.66, 0.13), (30, 32, 36, 255))
    c.shape(circle(0.68, 0.7, 0.09), (30, 32, 36, 255))


def city_bus(c):
    c.shape(rounded(0, 0, 1, 1, 0.18), (60, 66, 76, 255))
    c.shape(rounded(0.12, 0.3, 0.88, 0.72, 0.06), (242, 140, 40, 255))
    for i in range(4):
        c.shape(rect(0.17 + i * 0.17, 0.36, 0.28 + i * 0.17, 0.5), (190, 225, 245, 255))
    c.shape(circle(0.3, 0.74, 0.08), (25, 25, 28, 255))
    c.shape(circle(0.72, 0.74, 0.08), (25, 25, 28, 255))


def snow_plough(c):
    c.shape(rounded(0, 0, 1, 1, 0.18), (120, 170, 220, 255))
    c.shape(lambda x, y: rounded(0, 0, 1, 1, 0.18)(x, y) and y > 0.68, (245, 248, 252, 255))
    c.shape(rect(0.36, 0.36, 0.78, 0.64), (245, 183, 0, 255))
    c.shape(rect(0.56, 0.24, 0.74, 0.38), (245, 183, 0, 255))
    c.shape(polygon([(0.1, 0.42), (0.32, 0.36), (0.32, 0.7), (0.1, 0.74)]), (90, 98, 108, 255))
    c.shape(circle(0.46, 0.68, 0.08), (25, 25, 28, 255))
    c.shape(circle(0.7, 0.68, 0.08), (25, 25, 28, 255))


def dune_buggy(c):
    c.shape(rounded(0, 0, 1, 1, 0.18), (250, 190, 110, 255))
    c.shape(lambda x, y: rounded(0, 0, 1, 1, 0.18)(x, y) and y > 0.66 - 0.08 * math.sin(x * 6), (220, 150, 70, 255))
    c.shape(polygon([(0.2, 0.58), (0.4, 0.4), (0.66, 0.4), (0.82, 0.58)]), (40, 150, 200, 255))
    c.shape(circle(0.3, 0.64, 0.11), (30, 32, 36, 255))
    c.shape(circle(0.72, 0.64, 0.11), (30, 32, 36, 255))


def forklift_frenzy(c):
    c.shape(rounded(0, 0, 1, 1, 0.18), (70, 80, 96, 255))
    c.shape(rect(0.4, 0.42, 0.74, 0.7), (245, 183, 0, 255))
    c.shape(rect(0.3, 0.18, 0.35, 0.74), (40, 44, 50, 255))
    c.shape(rect(0.14, 0.66, 0.34, 0.7), (40, 44, 50, 255))
    c.shape(rect(0.12, 0.5, 0.32, 0.64), (170, 120, 70, 255))
    c.shape(circle(0.48, 0.74, 0.08), (20, 20, 22, 255))
    c.shape(circle(0.7, 0.74, 0.08), (20, 20, 22, 255))


if __name__ == "__main__":
    ui_icons()
    store_icons()
    game_over_icons()
    promo("Orvanel", "com.orvanel.harbourcrane", harbour_crane)
    promo("Orvanel", "com.orvanel.tractorvalley", tractor_valley)
    promo("Orvanel", "com.orvanel.citybus", city_bus)
    promo("Orvanel", "com.orvanel.snowplough", snow_plough)
    promo("Pimsk", "com.pimsk.dunebuggy", dune_buggy)
    promo("Pimsk", "com.pimsk.forkliftfrenzy", forklift_frenzy)
    print("icons written under", os.path.normpath(ROOT))
