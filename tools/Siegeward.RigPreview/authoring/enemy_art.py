#!/usr/bin/env python3
"""Writes the enemies' body-part SVGs and their manifest pivots.

Every part is drawn around its joint (x right, y down, design pixels at 100 per world unit) and
framed by its own bounds, so the pivot lands on the joint. Run from the repository root:
    python3 tools/Siegeward.RigPreview/authoring/enemy_art.py
It rewrites assets/art/enemies/*.svg and prints the "enemies/..." block for art.json.
"""
import json, math, os, sys

OUT = os.path.join("src", "Siegeward.Game", "assets", "art", "enemies")

def shade(hexc, f):
    """Lighter (f > 0) or darker (f < 0) by a fraction."""
    r, g, b = int(hexc[1:3], 16), int(hexc[3:5], 16), int(hexc[5:7], 16)
    if f >= 0:
        r, g, b = [int(c + (255 - c) * f) for c in (r, g, b)]
    else:
        r, g, b = [int(c * (1 + f)) for c in (r, g, b)]
    return "#%02x%02x%02x" % (r, g, b)

class Svg:
    def __init__(self):
        self.defs = []
        self.body = []
        self.minx = self.miny = 1e9
        self.maxx = self.maxy = -1e9
        self.n = 0

    def grow(self, x0, y0, x1, y1):
        self.minx, self.miny = min(self.minx, x0), min(self.miny, y0)
        self.maxx, self.maxy = max(self.maxx, x1), max(self.maxy, y1)

    def grad(self, c, light=0.25, dark=-0.22, angle="tl"):
        """Light from the top left."""
        self.n += 1
        gid = "g%d" % self.n
        self.defs.append('<linearGradient id="%s" x1="0" y1="0" x2="0.7" y2="1"><stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>' % (gid, shade(c, light), shade(c, dark)))
        return "url(#%s)" % gid

    def radial(self, c, light=0.3, dark=-0.2):
        self.n += 1
        gid = "g%d" % self.n
        self.defs.append('<radialGradient id="%s" cx="0.35" cy="0.3" r="0.8"><stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></radialGradient>' % (gid, shade(c, light), shade(c, dark)))
        return "url(#%s)" % gid

    def add(self, s, box=None):
        self.body.append(s)
        if box:
            self.grow(*box)

    def write(self, name, margin=3):
        x0, y0 = math.floor(self.minx - margin), math.floor(self.miny - margin)
        x1, y1 = math.ceil(self.maxx + margin), math.ceil(self.maxy + margin)
        w, h = x1 - x0, y1 - y0
        text = ['<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="%d %d %d %d">' % (w, h, x0, y0, w, h)]
        if self.defs:
            text.append("  <defs>")
            text += ["    " + d for d in self.defs]
            text.append("  </defs>")
        text += ["  " + b for b in self.body]
        text.append("</svg>")
        with open(os.path.join(OUT, name + ".svg"), "w") as f:
            f.write("\n".join(text) + "\n")
        # Pivot: the joint (0, 0) in 0..1 of the picture, y up.
        return [round((0 - x0) / w, 4), round((y1 - 0) / h, 4)]

def f(v):
    return ("%.2f" % v).rstrip("0").rstrip(".")

def pts(ps):
    return " ".join("%s,%s" % (f(x), f(y)) for x, y in ps)

def capsule(svg, L, w0, w1, fill, stroke, sw, dx=0):
    """A limb from the joint (0,0) down to (dx, L), rounded at both ends."""
    a, b = w0 / 2, w1 / 2
    d = "M%s,0 L%s,%s A%s,%s 0 0 0 %s,%s L%s,0 A%s,%s 0 0 0 %s,0 Z" % (
        f(-a), f(dx - b), f(L), f(b), f(b), f(dx + b), f(L), f(a), f(a), f(a), f(-a))
    svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, fill, stroke, f(sw)),
            (-max(a, b), -a, max(a, b) + abs(dx), L + b))

def ragged(x0, x1, y, depth, teeth, seed):
    """Points of a torn edge from x0 to x1 around height y."""
    out = []
    for i in range(teeth + 1):
        t = i / teeth
        jag = depth if i % 2 else 0
        jag *= 0.6 + 0.4 * math.sin(seed * 7.3 + i * 2.1) ** 2
        out.append((x0 + (x1 - x0) * t, y + jag))
    return out

# ---------------------------------------------------------------- kinds

KINDS = {
    "zombie":  dict(s=0.94, skin="#9db48a", cloth="#8a6b4e", pants="#5d6676", shoe="#4d3d30", eye="#f2e66a", wide=1.0),
    "archer":  dict(s=0.94, skin="#a9bba6", cloth="#4e6a47", pants="#6a5842", shoe="#3f3428", eye="#bfe8ff", wide=0.9),
    "axe":     dict(s=0.98, skin="#8fae76", cloth="#8e4b3b", pants="#4f5662", shoe="#46372a", eye="#ffb347", wide=1.1),
    "great":   dict(s=1.22, skin="#7f9b77", cloth="#6b5b7c", pants="#4d4a5f", shoe="#3b3330", eye="#f7d25a", wide=1.45),
    "armored": dict(s=1.1, skin="#95a69a", cloth="#6e3a3c", pants="#4a4f58", shoe="#3a3d44", eye="#ff6b5a", wide=1.1, metal="#9aa6b2"),
    "boss":    dict(s=1.65, skin="#6c8767", cloth="#5a4868", pants="#3f3a4c", shoe="#2f2a2e", eye="#ff3b3b", wide=1.5, bone="#e9dfc4"),
}

def outline(c):
    return shade(c, -0.55)

def head(k, p):
    s, svg = p["s"], Svg()
    sw = 2.4 * math.sqrt(s)
    skin, out = p["skin"], outline(p["skin"])
    hw, hh = 17.5 * s * (1.1 if k in ("great", "boss") else 1), 18.5 * s
    cy = -hh - 2 * s  # centre above the neck joint
    # Neck stub under the skull.
    capsule(svg, 0, 9 * s, 9 * s, svg.grad(shade(skin, -0.1)), out, sw)
    svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
        f(-4.5 * s), f(cy + hh * 0.5), f(9 * s), f(-cy - hh * 0.5 + 4 * s), f(3 * s), svg.grad(shade(skin, -0.12)), out, f(sw)))
    if k == "archer":
        # Hood hanging behind.
        svg.add('<path d="M%s,%s Q%s,%s %s,%s L%s,%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
            f(2 * s), f(cy - hh * 0.6), f(hw * 1.6), f(cy), f(hw * 0.9), f(cy + hh * 1.2), f(0), f(cy + hh * 0.8),
            svg.grad(p["cloth"]), outline(p["cloth"]), f(sw)))
    # Skull: rounder at the back (right), jaw juts forward (left).
    d = "M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s Z" % (
        f(-hw * 0.9), f(cy + hh * 0.55),
        f(-hw * 1.15), f(cy - hh * 0.2), f(-hw * 0.7), f(cy - hh * 1.0), f(hw * 0.05), f(cy - hh * 1.0),
        f(hw * 0.9), f(cy - hh * 1.0), f(hw * 1.15), f(cy - hh * 0.2), f(hw * 0.85), f(cy + hh * 0.45),
        f(hw * 0.6), f(cy + hh * 0.9), f(-hw * 0.2), f(cy + hh * 1.05), f(-hw * 0.55), f(cy + hh * 0.95),
        f(-hw * 0.75), f(cy + hh * 0.9), f(-hw * 1.0), f(cy + hh * 0.8), f(-hw * 0.9), f(cy + hh * 0.55))
    svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.radial(skin), out, f(sw)),
            (-hw * 1.2, cy - hh * 1.05, hw * 1.2, cy + hh * 1.1))
    # Ear at the back.
    svg.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
        f(hw * 0.45), f(cy + hh * 0.05), f(3.2 * s), f(4.5 * s), shade(skin, -0.12), out, f(sw * 0.8)))
    # Bruise patch and stitches.
    svg.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" opacity="0.55"/>' % (
        f(hw * 0.2), f(cy - hh * 0.55), f(5 * s), f(3.5 * s), shade(skin, -0.25)))
    if k in ("zombie", "axe", "great"):
        svg.add('<path d="M%s,%s L%s,%s M%s,%s L%s,%s M%s,%s L%s,%s" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-hw * 0.1), f(cy - hh * 0.85), f(hw * 0.4), f(cy - hh * 0.4),
            f(hw * 0.0), f(cy - hh * 0.55), f(hw * 0.2), f(cy - hh * 0.75),
            f(hw * 0.2), f(cy - hh * 0.4), f(hw * 0.4), f(cy - hh * 0.6), out, f(1.2 * s)))
    # Sunken eye socket with a glowing eye, a heavy brow.
    ex, ey = -hw * 0.5, cy - hh * 0.2
    svg.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"/>' % (f(ex), f(ey), f(5 * s), f(4.4 * s), shade(skin, -0.45)))
    svg.add('<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(ex - 0.8 * s), f(ey + 0.3 * s), f(2.3 * s), p["eye"]))
    svg.add('<circle cx="%s" cy="%s" r="%s" fill="#ffffff" opacity="0.8"/>' % (f(ex - 1.5 * s), f(ey - 0.5 * s), f(0.8 * s)))
    svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
        f(ex - 6 * s), f(ey - 4 * s), f(ex), f(ey - 7.5 * s), f(ex + 6 * s), f(ey - 4.5 * s), out, f(sw)))
    # Slack mouth with a few teeth.
    mx, my = -hw * 0.62, cy + hh * 0.55
    svg.add('<path d="M%s,%s Q%s,%s %s,%s Q%s,%s %s,%s Z" fill="#3a1f22" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
        f(mx - 5 * s), f(my - 2 * s), f(mx), f(my - 3.5 * s), f(mx + 6 * s), f(my - 1 * s),
        f(mx + 1 * s), f(my + 5 * s), f(mx - 5 * s), f(my - 2 * s), out, f(sw * 0.8)))
    for i, tx in enumerate((-3.2, -0.2, 2.8)):
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#efe6c8"/>' % (
            f(mx + tx * s), f(my - 2.8 * s), f(2.2 * s), f((2.6 if i != 1 else 1.6) * s), f(0.6 * s)))
    if k == "zombie":
        # Thin hair strands.
        svg.add('<path d="M%s,%s q%s,%s %s,%s M%s,%s q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(hw * 0.1), f(cy - hh * 0.98), f(4 * s), f(-5 * s), f(9 * s), f(-2 * s),
            f(hw * 0.5), f(cy - hh * 0.85), f(4 * s), f(-4 * s), f(8 * s), f(0), "#3b3a2e", f(1.8 * s)))
    if k == "archer":
        # Hood over the crown.
        d = "M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s Q%s,%s %s,%s Z" % (
            f(-hw * 0.95), f(cy - hh * 0.15),
            f(-hw * 1.1), f(cy - hh * 1.3), f(hw * 1.1), f(cy - hh * 1.45), f(hw * 1.15), f(cy - hh * 0.05),
            f(hw * 1.2), f(cy + hh * 0.6), f(hw * 0.7), f(cy + hh * 1.0), f(hw * 0.35), f(cy + hh * 0.9),
            f(hw * 0.1), f(cy - hh * 0.75), f(-hw * 0.95), f(cy - hh * 0.15))
        svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
            d, svg.grad(p["cloth"]), outline(p["cloth"]), f(sw)), (-hw * 1.2, cy - hh * 1.4, hw * 1.25, cy + hh))
    if k == "axe":
        # Scar across the bald crown and a rag headband.
        svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-hw * 0.9), f(cy - hh * 0.45), f(0), f(cy - hh * 0.7), f(hw * 1.0), f(cy - hh * 0.35), shade(p["cloth"], -0.1), f(4 * s)))
        svg.add('<path d="M%s,%s l%s,%s l%s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" stroke-linejoin="round"/>' % (
            f(hw * 0.95), f(cy - hh * 0.38), f(6 * s), f(4 * s), f(-2 * s), f(6 * s), shade(p["cloth"], -0.1), f(3 * s)))
        svg.grow(-hw, cy - hh, hw * 1.6, cy + hh)
    if k == "great":
        # A tuft and a broken tooth jutting up.
        svg.add('<path d="M%s,%s l%s,%s l%s,%s l%s,%s" fill="#4b4a3a" stroke="#2f2e24" stroke-width="%s" stroke-linejoin="round"/>' % (
            f(-hw * 0.1), f(cy - hh * 0.95), f(3 * s), f(-6 * s), f(3 * s), f(5 * s), f(3 * s), f(-5 * s), f(sw * 0.6)))
        svg.grow(-hw, cy - hh * 1.4, hw, cy)
    if k == "armored":
        # Dented pot helmet with a nose guard and rivets.
        m = p["metal"]
        d = "M%s,%s C%s,%s %s,%s %s,%s L%s,%s Z" % (
            f(-hw * 1.12), f(cy - hh * 0.05), f(-hw * 1.1), f(cy - hh * 1.35), f(hw * 1.15), f(cy - hh * 1.35), f(hw * 1.15), f(cy - hh * 0.05),
            f(-hw * 1.12), f(cy - hh * 0.05))
        svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(m, 0.35, -0.3), outline(m), f(sw)),
                (-hw * 1.2, cy - hh * 1.1, hw * 1.2, cy))
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
            f(-hw * 1.22), f(cy - hh * 0.2), f(hw * 2.42), f(5 * s), f(2 * s), svg.grad(shade(m, -0.1)), outline(m), f(sw)))
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
            f(-hw * 0.95), f(cy - hh * 0.2), f(3.2 * s), f(hh * 0.75), f(1.2 * s), shade(m, -0.05), outline(m), f(sw * 0.8)))
        for rx in (-0.5, 0.1, 0.7):
            svg.add('<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(hw * rx), f(cy - hh * 0.08), f(1.1 * s), shade(m, 0.5)))
        svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="#a0683a" stroke-width="%s" opacity="0.8" stroke-linecap="round"/>' % (
            f(hw * 0.3), f(cy - hh * 0.9), f(3 * s), f(3 * s), f(2 * s), f(8 * s), f(2.2 * s)))
        svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="#ffffff" stroke-width="%s" opacity="0.55" stroke-linecap="round"/>' % (
            f(-hw * 0.7), f(cy - hh * 0.6), f(2 * s), f(-6 * s), f(9 * s), f(-8 * s), f(2 * s)))
    if k == "boss":
        # Curved horns and a bone crown.
        b = p["bone"]
        for side in (1, -1):
            hx, y0 = hw * 0.5 * side, cy - hh * 0.7
            d = "M%s,%s Q%s,%s %s,%s Q%s,%s %s,%s Z" % (
                f(hx - side * 6 * s), f(y0), f(hx + side * 2 * s), f(y0 - 12 * s), f(hx + side * 17 * s), f(y0 - 19 * s),
                f(hx + side * 14 * s), f(y0 - 4 * s), f(hx + side * 6 * s), f(y0 + 3 * s))
            svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
                d, svg.grad(b, 0.2, -0.3), outline(b), f(sw)), (hx - 20 * s, y0 - 32 * s, hx + 20 * s, y0 + 3 * s))
        for i, cx in enumerate((-0.45, -0.1, 0.25)):
            svg.add('<path d="M%s,%s l%s,%s l%s,%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
                f(hw * cx - 3 * s), f(cy - hh * 0.9), f(3 * s), f(-7 * s), f(3 * s), f(7 * s), b, outline(b), f(sw * 0.7)))
        # Glowing war paint under the eye.
        svg.add('<path d="M%s,%s l%s,%s M%s,%s l%s,%s" stroke="#b8332e" stroke-width="%s" stroke-linecap="round"/>' % (
            f(ex - 2 * s), f(ey + 4 * s), f(1 * s), f(6 * s), f(ex + 2 * s), f(ey + 4 * s), f(1 * s), f(5 * s), f(1.6 * s)))
    return svg

def torso(k, p):
    s, svg = p["s"], Svg()
    sw = 2.4 * math.sqrt(s)
    W = 17.5 * s * p["wide"]        # half width
    H = 52 * s                      # hip to shoulder
    cloth, out = p["cloth"], outline(p["cloth"])
    skin = p["skin"]
    # Skin behind (shows through the tears).
    body = "M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s Z"
    belly = {"great": 1.55, "boss": 1.2}.get(k, 1.0)
    d = body % (
        f(-W * 0.85), f(0),
        f(-W * 1.05 * belly), f(-H * 0.35), f(-W * 1.05), f(-H * 0.85), f(-W * 0.55), f(-H * 1.02),
        f(-W * 0.1), f(-H * 1.12), f(W * 0.75), f(-H * 1.1), f(W * 1.0), f(-H * 0.8),
        f(W * 1.2), f(-H * 0.45), f(W * 0.95), f(-H * 0.1), f(W * 0.85), f(0),
        f(W * 0.3), f(H * 0.08), f(-W * 0.3), f(H * 0.08), f(-W * 0.85), f(0))
    svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(skin), outline(skin), f(sw)),
            (-W * 1.1 * belly, -H * 1.15, W * 1.25, H * 0.1))
    if k == "boss":
        # Bare chest: pecs, a belly line, scars; a loincloth and a bone belt.
        svg.add('<path d="M%s,%s Q%s,%s %s,%s M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-W * 0.9), f(-H * 0.68), f(-W * 0.3), f(-H * 0.55), f(W * 0.1), f(-H * 0.72),
            f(-W * 1.0), f(-H * 0.35), f(-W * 0.6), f(-H * 0.2), f(-W * 0.1), f(-H * 0.3), outline(skin), f(sw * 0.8)))
        svg.add('<path d="M%s,%s l%s,%s M%s,%s l%s,%s" stroke="%s" stroke-width="%s" stroke-linecap="round" opacity="0.8"/>' % (
            f(W * 0.3), f(-H * 0.9), f(-W * 0.5), f(H * 0.3), f(W * 0.5), f(-H * 0.8), f(-W * 0.5), f(H * 0.3), "#a64a3e", f(2 * s)))
        lo = p["cloth"]
        svg.add('<path d="M%s,%s L%s,%s L%s,%s L%s,%s L%s,%s L%s,%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
            f(-W * 0.95), f(-H * 0.14), f(W * 0.95), f(-H * 0.14), f(W * 0.8), f(H * 0.25), f(W * 0.1), f(H * 0.15), f(-W * 0.3), f(H * 0.3),
            f(-W * 0.9), f(H * 0.12), svg.grad(lo), outline(lo), f(sw)), (-W, -H * 0.2, W, H * 0.32))
        b = p["bone"]
        for i in range(6):
            bx = -W * 0.85 + i * W * 0.34
            svg.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(bx), f(-H * 0.14), f(3.2 * s), f(2.4 * s), b, outline(b), f(sw * 0.6)))
        return svg
    # Torn shirt over the skin: ragged hem, a hole with ribs, a rope belt.
    hem = ragged(W * 0.92, -W * 0.95, -H * 0.12, 5 * s, 8, len(k))
    top = "C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s" % (
        f(-W * 1.05 * belly), f(-H * 0.45), f(-W * 1.07), f(-H * 0.85), f(-W * 0.55), f(-H * 1.03),
        f(-W * 0.1), f(-H * 1.14), f(W * 0.76), f(-H * 1.12), f(W * 1.02), f(-H * 0.8),
        f(W * 1.22), f(-H * 0.45), f(W * 0.97), f(-H * 0.2), f(W * 0.92), f(-H * 0.12))
    d = "M%s,%s %s L%s Z" % (f(-W * 0.95), f(-H * 0.12), top, pts(hem))
    shirt = cloth if k != "armored" else "#6f747c"
    svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(shirt), outline(shirt), f(sw)))
    # A tear showing ribs.
    if k != "armored":
        hx, hy = -W * 0.35, -H * 0.55
        hole = [(hx - 6 * s, hy - 5 * s), (hx - 1 * s, hy - 8 * s), (hx + 5 * s, hy - 4 * s), (hx + 6 * s, hy + 3 * s), (hx + 1 * s, hy + 7 * s), (hx - 5 * s, hy + 4 * s)]
        svg.add('<polygon points="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (pts(hole), shade(skin, -0.15), outline(cloth), f(sw * 0.7)))
        for i in range(3):
            yy = hy - 3 * s + i * 3.2 * s
            svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
                f(hx - 4 * s), f(yy), f(4 * s), f(-1.5 * s), f(8 * s), f(0.5 * s), shade(skin, 0.3), f(1.3 * s)))
        # Patch and stitch.
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" transform="rotate(-12 %s %s)" fill="%s" stroke="%s" stroke-width="%s"/>' % (
            f(W * 0.25), f(-H * 0.85), f(8 * s), f(7 * s), f(1 * s), f(W * 0.25), f(-H * 0.85), shade(cloth, 0.18), outline(cloth), f(sw * 0.6)))
    if k == "great":
        # Belly bulging out of the shirt with a navel.
        svg.add('<path d="M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
            f(-W * 0.2), f(-H * 0.55), f(-W * 0.9), f(-H * 0.62), f(-W * 1.55), f(-H * 0.45), f(-W * 1.45), f(-H * 0.22),
            f(-W * 1.3), f(-H * 0.02), f(-W * 0.4), f(H * 0.02), f(-W * 0.2), f(-H * 0.55), svg.radial(shade(skin, 0.08)), outline(skin), f(sw)))
        svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-W * 1.25), f(-H * 0.25), f(1.5 * s), f(1.5 * s), f(0), f(3 * s), outline(skin), f(1.6 * s)))
        # Braces.
        svg.add('<path d="M%s,%s L%s,%s M%s,%s L%s,%s" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-W * 0.55), f(-H * 1.0), f(-W * 0.7), f(-H * 0.5), f(W * 0.5), f(-H * 1.05), f(W * 0.6), f(-H * 0.2), "#4a3a2c", f(3.5 * s)))
    if k == "armored":
        m = p["metal"]
        # Tabard, breastplate and a belly plate with rivets and rust.
        tab = p["cloth"]
        svg.add('<path d="M%s,%s L%s,%s L%s,%s L%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
            f(-W * 0.7), f(-H * 0.5), f(W * 0.6), f(-H * 0.5), f(W * 0.65), f(H * 0.15), pts(ragged(W * 0.65, -W * 0.7, H * 0.15, 5 * s, 6, 3)),
            svg.grad(tab), outline(tab), f(sw)), (-W, -H, W, H * 0.3))
        d = "M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s Q%s,%s %s,%s Z" % (
            f(-W * 1.0), f(-H * 0.95), f(-W * 1.35), f(-H * 0.6), f(-W * 1.0), f(-H * 0.35), f(-W * 0.4), f(-H * 0.32),
            f(W * 0.3), f(-H * 0.3), f(W * 0.9), f(-H * 0.45), f(W * 0.85), f(-H * 1.0), f(0), f(-H * 1.15), f(-W * 1.0), f(-H * 0.95))
        svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(m, 0.4, -0.3), outline(m), f(sw)))
        svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="#ffffff" stroke-width="%s" opacity="0.5" stroke-linecap="round"/>' % (
            f(-W * 0.85), f(-H * 0.8), f(-W * 0.9), f(-H * 0.55), f(-W * 0.5), f(-H * 0.45), f(2.2 * s)))
        svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="#a0683a" stroke-width="%s" opacity="0.8" stroke-linecap="round"/>' % (
            f(W * 0.2), f(-H * 0.9), f(4 * s), f(4 * s), f(2 * s), f(12 * s), f(2.5 * s)))
        for rx, ry in ((-0.7, -0.88), (0.6, -0.92), (-0.6, -0.45), (0.55, -0.5)):
            svg.add('<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (f(W * rx), f(H * ry), f(1.3 * s), shade(m, 0.5), outline(m), f(0.6 * s)))
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
            f(-W * 0.95), f(-H * 0.24), f(W * 1.9), f(5 * s), f(2 * s), "#5a4030", "#2e2018", f(sw * 0.8)))
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#c8a24a" stroke="#6a5020" stroke-width="%s"/>' % (
            f(-W * 0.35), f(-H * 0.25), f(6 * s), f(6 * s), f(1 * s), f(sw * 0.6)))
    elif k != "great":
        # Rope belt.
        svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-W * 0.98), f(-H * 0.2), f(0), f(-H * 0.14), f(W * 0.95), f(-H * 0.22), "#3d3226", f(5 * s)))
        svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-W * 0.98), f(-H * 0.2), f(0), f(-H * 0.14), f(W * 0.95), f(-H * 0.22), "#9a7a52", f(2.6 * s)))
    if k == "archer":
        # Quiver strap across the chest.
        svg.add('<path d="M%s,%s L%s,%s" stroke="#3e2c1e" stroke-width="%s" stroke-linecap="round"/>' % (
            f(W * 0.6), f(-H * 1.0), f(-W * 0.7), f(-H * 0.25), f(4 * s)))
        svg.add('<path d="M%s,%s L%s,%s" stroke="#7a5a3a" stroke-width="%s" stroke-linecap="round"/>' % (
            f(W * 0.6), f(-H * 1.0), f(-W * 0.7), f(-H * 0.25), f(2 * s)))
    if k == "axe":
        # Leather vest buckles.
        for by in (-0.75, -0.5):
            svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="#c8a24a" stroke="#6a5020" stroke-width="%s"/>' % (
                f(-W * 0.85), f(H * by), f(4 * s), f(3 * s), f(0.6 * s), f(0.8 * s)))
    return svg

def limb(k, p, part):
    s, svg = p["s"], Svg()
    sw = 2.4 * math.sqrt(s)
    skin, cloth, pants = p["skin"], p["cloth"], p["pants"]
    wide = 1 + (p["wide"] - 1) * (0.9 if k in ("great", "boss") else 0.6)
    if part == "arm_upper":
        L, w0, w1 = 27 * s, 11 * s * wide, 9 * s * wide
        capsule(svg, L, w0, w1, svg.grad(skin), outline(skin), sw)
        if k == "armored":
            m = p["metal"]
            d = "M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s Z" % (
                f(-w0 * 0.85), f(w0 * 0.7), f(-w0 * 0.95), f(-w0 * 0.9), f(w0 * 0.95), f(-w0 * 0.9), f(w0 * 0.85), f(w0 * 0.7),
                f(w0 * 0.5), f(w0 * 0.35), f(-w0 * 0.5), f(w0 * 0.35), f(-w0 * 0.85), f(w0 * 0.7))
            svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(m, 0.4, -0.3), outline(m), f(sw)),
                    (-w0, -w0 * 0.8, w0, w0))
        elif k == "boss":
            b = p["bone"]
            # Spiked bone pauldron.
            svg.add('<ellipse cx="0" cy="%s" rx="%s" ry="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(-1 * s), f(w0 * 0.75), f(w0 * 0.55), svg.grad(shade(p["cloth"], 0.1)), outline(p["cloth"]), f(sw)))
            for sx in (-0.45, 0.0, 0.45):
                svg.add('<path d="M%s,%s l%s,%s l%s,%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
                    f(w0 * sx - 3 * s), f(-w0 * 0.35), f(3 * s + sx * 2 * s), f(-9 * s), f(3 * s - sx * 2 * s), f(9 * s), b, outline(b), f(sw * 0.7)),
                    (-w0, -w0 * 0.5 - 9 * s, w0, 0))
        elif k != "great":
            # Short torn sleeve.
            edge = ragged(w0 * 0.55, -w0 * 0.55, L * 0.42, 4 * s, 4, len(k) + 1)
            d = "M%s,%s A%s,%s 0 0 1 %s,%s L%s Z" % (f(-w0 * 0.55), f(0), f(w0 * 0.55), f(w0 * 0.55), f(w0 * 0.55), f(0), pts(edge))
            sl = cloth if k != "axe" else skin
            if k != "axe":
                svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(sl), outline(sl), f(sw)))
    elif part == "arm_lower":
        L, w0, w1 = 25 * s, 9 * s * wide, 7.5 * s * wide
        capsule(svg, L, w0, w1, svg.grad(skin), outline(skin), sw)
        if k == "armored":
            m = p["metal"]
            svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(-w0 * 0.65), f(L * 0.3), f(w0 * 1.3), f(L * 0.55), f(2 * s), svg.grad(m, 0.4, -0.3), outline(m), f(sw)))
        if k == "archer":
            svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(-w0 * 0.6), f(L * 0.45), f(w0 * 1.2), f(L * 0.4), f(2 * s), svg.grad("#6b4a30"), "#2e2014", f(sw * 0.8)))
        # Claw hand: palm and three curled fingers reaching forward.
        hx, hy = 0, L + 4 * s
        hand = svg.grad(shade(skin, 0.05))
        for i, (fx, fy, ex, ey) in enumerate(((-3, 4, -7, 8), (0, 5, -3, 11), (3, 5, 1, 10))):
            svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
                f(hx + fx * s), f(hy + fy * s * 0.5), f(hx + fx * s), f(hy + fy * s * 1.4), f(hx + ex * s), f(hy + ey * s), outline(skin), f(4.6 * s)))
            svg.add('<path d="M%s,%s Q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
                f(hx + fx * s), f(hy + fy * s * 0.5), f(hx + fx * s), f(hy + fy * s * 1.4), f(hx + ex * s), f(hy + ey * s), shade(skin, 0.05), f(2.4 * s)))
        svg.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
            f(hx), f(hy), f(6 * s * wide), f(5.5 * s), hand, outline(skin), f(sw)), (-8 * s * wide, 0, 8 * s * wide, hy + 12 * s))
        # Thumb.
        svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(hx - 4 * s), f(hy - 2 * s), f(-4 * s), f(1 * s), f(-4 * s), f(5 * s), outline(skin), f(4 * s)))
        svg.add('<path d="M%s,%s q%s,%s %s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(hx - 4 * s), f(hy - 2 * s), f(-4 * s), f(1 * s), f(-4 * s), f(5 * s), shade(skin, 0.1), f(2 * s)))
        svg.grow(-12 * s, 0, 8 * s, hy + 13 * s)
    elif part == "leg_upper":
        L, w0, w1 = 36 * s, 14 * s * wide, 11 * s * wide
        capsule(svg, L, w0, w1, svg.grad(pants), outline(pants), sw)
        svg.add('<path d="M%s,%s l%s,%s l%s,%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
            f(-w0 * 0.2), f(L * 0.3), f(3 * s), f(4 * s), f(-1 * s), f(5 * s), outline(pants), f(1.3 * s)))
        if k == "armored":
            m = p["metal"]
            svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(-w0 * 0.6), f(L * 0.1), f(w0 * 1.1), f(L * 0.55), f(3 * s), svg.grad(m, 0.4, -0.3), outline(m), f(sw)))
    elif part == "leg_lower":
        L, w0, w1 = 35 * s, 11 * s * wide, 9 * s * wide
        capsule(svg, L, w0 * 0.85, w1, svg.grad(skin), outline(skin), sw)
        # Trouser leg torn off above the ankle.
        edge = ragged(w0 * 0.6, -w0 * 0.6, L * (0.55 if k != "boss" else 0.3), 5 * s, 5, len(k) + 2)
        d = "M%s,%s A%s,%s 0 0 1 %s,%s L%s Z" % (f(-w0 * 0.6), f(0), f(w0 * 0.6), f(w0 * 0.6), f(w0 * 0.6), f(0), pts(edge))
        pc = pants if k != "boss" else p["skin"]
        if k != "boss":
            svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(pc), outline(pc), f(sw)))
        if k == "armored":
            m = p["metal"]
            svg.add('<path d="M%s,%s L%s,%s L%s,%s Q%s,%s %s,%s Z" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (
                f(-w0 * 0.75), f(L * 0.1), f(w0 * 0.5), f(L * 0.1), f(w0 * 0.45), f(L * 0.85), f(-w0 * 0.2), f(L * 0.95), f(-w0 * 0.7), f(L * 0.8),
                svg.grad(m, 0.4, -0.3), outline(m), f(sw)))
        if k == "boss":
            # Bone band at the ankle.
            b = p["bone"]
            svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(-w1 * 0.65), f(L * 0.7), f(w1 * 1.3), f(5 * s), f(2 * s), b, outline(b), f(sw * 0.7)))
    elif part == "foot":
        shoe = p["shoe"] if k not in ("boss",) else p["skin"]
        # Ankle at (0,0), toes to the left, sole on y = 7s.
        d = "M%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s L%s,%s C%s,%s %s,%s %s,%s Z" % (
            f(5 * s), f(-4 * s),
            f(2 * s), f(-6 * s), f(-4 * s), f(-3 * s), f(-9 * s), f(-1 * s),
            f(-16 * s), f(0), f(-19 * s), f(3 * s), f(-18 * s), f(7 * s),
            f(7 * s), f(7 * s),
            f(9 * s), f(5 * s), f(8 * s), f(-2 * s), f(5 * s), f(-4 * s))
        svg.add('<path d="%s" fill="%s" stroke="%s" stroke-width="%s" stroke-linejoin="round"/>' % (d, svg.grad(shoe), outline(shoe), f(sw)),
                (-19 * s, -6 * s, 9 * s, 7 * s))
        if k == "boss":
            for tx in (-16, -12, -8):
                svg.add('<path d="M%s,%s l%s,%s" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
                    f(tx * s), f(6 * s), f(-2 * s), f(1.5 * s), p["bone"], f(2 * s)))
        elif k in ("zombie", "great"):
            # Worn-through toe.
            svg.add('<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s" stroke="%s" stroke-width="%s"/>' % (
                f(-15 * s), f(3.5 * s), f(2.4 * s), f(2 * s), p["skin"], outline(shoe), f(0.8 * s)))
        else:
            svg.add('<path d="M%s,%s L%s,%s" stroke="%s" stroke-width="%s" stroke-linecap="round"/>' % (
                f(-17 * s), f(6 * s), f(7 * s), f(6 * s), shade(shoe, -0.4), f(2 * s)))
    return svg

# ---------------------------------------------------------------- weapons and small things

def bow():
    svg = Svg()
    # Held at the grip (0,0); limbs curve forward (left) — the string is behind (right).
    wood, out = "#8a5a32", "#3e2612"
    svg.add('<path d="M4,-44 Q-14,-22 -4,0 Q-14,22 4,44" fill="none" stroke="%s" stroke-width="8" stroke-linecap="round"/>' % out, (-12, -46, 6, 46))
    svg.add('<path d="M4,-44 Q-14,-22 -4,0 Q-14,22 4,44" fill="none" stroke="%s" stroke-width="4.5" stroke-linecap="round"/>' % wood)
    svg.add('<path d="M2,-38 Q-10,-22 -4,-6" fill="none" stroke="#c08a52" stroke-width="1.6" stroke-linecap="round"/>')
    svg.add('<line x1="4" y1="-44" x2="4" y2="44" stroke="#e8e0cc" stroke-width="1.4"/>')
    svg.add('<rect x="-8" y="-5" width="7" height="10" rx="2" fill="#4a3020" stroke="%s" stroke-width="1.5"/>' % out)
    return svg

def axe(scale=1.0, name_head=False):
    svg = Svg()
    s = scale
    # Gripped at (0,0) near the end of the haft; the haft runs up (-y), blade at the top facing left.
    svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s" stroke="#3e2612" stroke-width="2.2"/>' % (
        f(-3 * s), f(-50 * s), f(6 * s), f(58 * s), f(3 * s), svg.grad("#9a6a3c")), (-4 * s, -52 * s, 4 * s, 9 * s))
    for yy in (-2, 3):
        svg.add('<rect x="%s" y="%s" width="%s" height="%s" rx="1" fill="#4a3020"/>' % (f(-3.5 * s), f(yy * s), f(7 * s), f(2.2 * s)))
    d = "M%s,%s L%s,%s C%s,%s %s,%s %s,%s C%s,%s %s,%s %s,%s L%s,%s Z" % (
        f(2 * s), f(-48 * s), f(-6 * s), f(-46 * s), f(-16 * s), f(-54 * s), f(-24 * s), f(-52 * s), f(-22 * s), f(-42 * s),
        f(-24 * s), f(-32 * s), f(-16 * s), f(-30 * s), f(-6 * s), f(-36 * s), f(2 * s), f(-34 * s))
    svg.add('<path d="%s" fill="%s" stroke="#3d444c" stroke-width="2.2" stroke-linejoin="round"/>' % (d, svg.grad("#a9b3bd", 0.35, -0.25)),
            (-26 * s, -56 * s, 6 * s, -28 * s))
    svg.add('<path d="M%s,%s C%s,%s %s,%s %s,%s" fill="none" stroke="#eef3f7" stroke-width="2" stroke-linecap="round"/>' % (
        f(-21 * s), f(-50 * s), f(-23 * s), f(-45 * s), f(-23 * s), f(-38 * s), f(-18 * s), f(-33 * s)))
    svg.add('<path d="M%s,%s l%s,%s" stroke="#a0683a" stroke-width="2" opacity="0.8" stroke-linecap="round"/>' % (f(-10 * s), f(-44 * s), f(3 * s), f(6 * s)))
    # Back spike.
    svg.add('<path d="M%s,%s L%s,%s L%s,%s Z" fill="#8a949e" stroke="#3d444c" stroke-width="2" stroke-linejoin="round"/>' % (
        f(3 * s), f(-46 * s), f(10 * s), f(-41 * s), f(3 * s), f(-37 * s)), (0, -48 * s, 12 * s, -35 * s))
    return svg

def sword():
    svg = Svg()
    # Grip at (0,0), blade up.
    svg.add('<path d="M-3.5,-10 L-3.5,-62 L0,-70 L3.5,-62 L3.5,-10 Z" fill="%s" stroke="#3d444c" stroke-width="2" stroke-linejoin="round"/>' % svg.grad("#b4bec8", 0.35, -0.25), (-5, -72, 5, 0))
    svg.add('<path d="M-1,-14 L-1,-60" stroke="#eef3f7" stroke-width="1.4" stroke-linecap="round"/>')
    for y, l in ((-30, 4), (-46, 3)):
        svg.add('<path d="M3.5,%d l-%d,3 l%d,3" fill="#6a7680"/>' % (y, l, l))
    svg.add('<path d="M-2,-22 l3,5" stroke="#a0683a" stroke-width="2" stroke-linecap="round"/>')
    svg.add('<rect x="-11" y="-12" width="22" height="5" rx="2" fill="%s" stroke="#4a3a18" stroke-width="1.8"/>' % svg.grad("#b08a3a"), (-12, -13, 12, -6))
    svg.add('<rect x="-2.5" y="-8" width="5" height="14" rx="2" fill="#4a3020" stroke="#24160c" stroke-width="1.5"/>', (-3, -8, 3, 7))
    svg.add('<circle cx="0" cy="8" r="3.2" fill="#b08a3a" stroke="#4a3a18" stroke-width="1.5"/>', (-4, 4, 4, 12))
    return svg

def club():
    svg = Svg()
    # The boss's bone club: gripped at (0,0), the knobbed end up; nails in the head.
    d = "M-4,8 L-6,-40 C-12,-60 -16,-84 -4,-96 C8,-104 20,-94 18,-78 C16,-62 8,-52 6,-40 L4,8 Z"
    svg.add('<path d="%s" fill="%s" stroke="#5a4a30" stroke-width="3" stroke-linejoin="round"/>' % (d, svg.grad("#e6dcbc", 0.2, -0.3)), (-17, -104, 20, 9))
    svg.add('<path d="M-2,-46 C-6,-64 -8,-80 0,-90" fill="none" stroke="#fffaf0" stroke-width="3" stroke-linecap="round" opacity="0.7"/>')
    for x, y, a in ((-12, -70, -1), (-8, -88, -1), (16, -86, 1), (14, -66, 1), (4, -98, 0)):
        svg.add('<path d="M%d,%d l%d,%d l%d,%d Z" fill="#8a949e" stroke="#3d444c" stroke-width="1.6" stroke-linejoin="round"/>' % (
            x, y, a * 9 - (0 if a else 2), -6 if a else -9, (2 if a else 4), 6 if a else 9), (x - 10, y - 10, x + 10, y + 6))
    for y in (-6, 0):
        svg.add('<rect x="-6" y="%d" width="12" height="4" rx="1.5" fill="#5a3c26"/>' % y)
    svg.add('<path d="M2,-60 l4,8 M-6,-76 l5,4" stroke="#a8443a" stroke-width="2.4" stroke-linecap="round" opacity="0.8"/>')
    return svg

def axe_projectile():
    # The thrown axe seen mid-spin: a motion swirl behind it; pivot at the centre of spin.
    svg = axe(1.0)
    svg.body = ['<g transform="translate(10,21)">'] + svg.body + ['</g>']
    svg.body.insert(0, '<path d="M-30,-6 A30,30 0 0 1 18,-26" fill="none" stroke="#ffffff" stroke-width="3" stroke-linecap="round" opacity="0.45"/>')
    svg.body.insert(0, '<path d="M28,8 A30,30 0 0 1 -14,28" fill="none" stroke="#ffffff" stroke-width="3" stroke-linecap="round" opacity="0.35"/>')
    svg.minx, svg.miny, svg.maxx, svg.maxy = -34, -36, 34, 32
    return svg

def arrow():
    svg = Svg()
    # Points right (its right axis is the flight direction); pivot at the middle.
    svg.add('<line x1="-30" y1="0" x2="24" y2="0" stroke="#3e2612" stroke-width="4.5" stroke-linecap="round"/>', (-32, -3, 26, 3))
    svg.add('<line x1="-30" y1="0" x2="24" y2="0" stroke="#8a6a44" stroke-width="2.2" stroke-linecap="round"/>')
    svg.add('<path d="M22,-5 L34,0 L22,5 Z" fill="%s" stroke="#2e3338" stroke-width="1.8" stroke-linejoin="round"/>' % svg.grad("#7d8790", 0.3, -0.2), (20, -6, 35, 6))
    for dy in (-1, 1):
        svg.add('<path d="M-32,%d L-22,0 L-14,0 L-22,%d Z" fill="#7a8a5a" stroke="#3a4428" stroke-width="1.4" stroke-linejoin="round"/>' % (dy * 7, dy * 6), (-33, -8, -13, 8))
    return svg

def hit_splat():
    svg = Svg()
    # A greenish-black ichor splash (zombies bleed dark); white-ish core for the flash.
    blobs = []
    for i in range(9):
        a = i * 2 * math.pi / 9 + 0.3
        r = 18 + 9 * ((i * 37) % 5) / 4
        blobs.append((math.cos(a) * r, math.sin(a) * r, 4 + (i % 3) * 1.5))
    d = "M"
    n = 18
    for i in range(n):
        a = i * 2 * math.pi / n
        r = 16 if i % 2 else 25
        d += "%s,%s " % (f(math.cos(a) * r), f(math.sin(a) * r))
    svg.add('<path d="%sZ" fill="%s" stroke="#1e2a14" stroke-width="2.5" stroke-linejoin="round"/>' % (d, svg.radial("#6a8a3a", 0.35, -0.4)), (-27, -27, 27, 27))
    for x, y, r in blobs:
        svg.add('<circle cx="%s" cy="%s" r="%s" fill="#5a7a30" stroke="#1e2a14" stroke-width="1.8"/>' % (f(x * 1.35), f(y * 1.35), f(r)), (x * 1.35 - r, y * 1.35 - r, x * 1.35 + r, y * 1.35 + r))
    svg.add('<circle cx="-3" cy="-3" r="8" fill="#d8f0a0" opacity="0.8"/>')
    return svg

def main():
    os.makedirs(OUT, exist_ok=True)
    entries = {}
    for k, p in KINDS.items():
        for part, fn in (("head", head), ("torso", torso)):
            entries["enemies/%s_%s" % (k, part)] = fn(k, p).write("%s_%s" % (k, part))
        for part in ("arm_upper", "arm_lower", "leg_upper", "leg_lower", "foot"):
            entries["enemies/%s_%s" % (k, part)] = limb(k, p, part).write("%s_%s" % (k, part))
    entries["enemies/bow"] = bow().write("bow")
    entries["enemies/axe"] = axe().write("axe")
    entries["enemies/sword"] = sword().write("sword")
    entries["enemies/boss_club"] = club().write("boss_club")
    entries["enemies/axe_projectile"] = axe_projectile().write("axe_projectile")
    entries["enemies/arrow"] = arrow().write("arrow")
    entries["enemies/hit_splat"] = hit_splat().write("hit_splat")
    lines = ['    "enemies/%s": { "pivot": [%s, %s] },' % (n[8:], pv[0], pv[1]) for n, pv in sorted(entries.items())]
    print("\n".join(lines))

main()
