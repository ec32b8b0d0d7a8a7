#!/usr/bin/env python3
"""Draw the four trophy cups to content/cups/*.png.

The cups are our own drawing, written here as SVG and rasterised with
rsvg-convert (Debian's librsvg2-bin). Run once; the PNGs are committed.
Bronze, silver and gold carry one, two and three stars, so they differ by
more than colour; the inactive cup is an outline with no fill.

Usage: tools/content/make-cups.py
"""
import os
import subprocess

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SIZE = 256

# name: (light, mid, dark, stars)
CUPS = {
    "CupBronze": ("#F2B07E", "#D0793F", "#9A4E22", 1),
    "CupSilver": ("#F4F6FA", "#C3CAD8", "#8790A6", 2),
    "CupGold": ("#FFE58A", "#FFBE2E", "#D98A00", 3),
}
INACTIVE = "#B9B4D6"

# The cup in a 256 x 256 box: bowl, two handles, stem, foot.
BOWL = "M64 40 H192 V92 C192 140 164 166 128 166 C92 166 64 140 64 92 Z"
HANDLES = (
    "M66 58 H44 C30 58 26 70 28 84 C31 104 48 118 70 122"
    " M190 58 H212 C226 58 230 70 228 84 C225 104 208 118 186 122"
)
STEM = "M114 164 H142 L146 196 H110 Z"
FOOT = "M80 196 H176 Q184 196 184 204 V220 Q184 228 176 228 H80 Q72 228 72 220 V204 Q72 196 80 196 Z"
RIM = "M58 34 H198 Q204 34 204 40 V44 Q204 50 198 50 H58 Q52 50 52 44 V40 Q52 34 58 34 Z"


def star(cx, cy, r):
    import math
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append(f"{cx + rr * math.cos(a):.2f},{cy + rr * math.sin(a):.2f}")
    return "M" + " L".join(pts) + " Z"


def stars(n):
    # One large star centred on the bowl, or a row of smaller ones.
    if n == 1:
        return [star(128, 100, 26)]
    r = 20 if n == 2 else 17
    gap = 46 if n == 2 else 40
    x0 = 128 - gap * (n - 1) / 2
    return [star(x0 + i * gap, 100 if n == 2 else (104 if i != 1 else 92), r) for i in range(n)]


def cup_svg(light, mid, dark, n):
    body = [
        "<defs>",
        f'<linearGradient id="m" x1="0" y1="0" x2="1" y2="0">'
        f'<stop offset="0" stop-color="{mid}"/><stop offset="0.35" stop-color="{light}"/>'
        f'<stop offset="0.7" stop-color="{mid}"/><stop offset="1" stop-color="{dark}"/></linearGradient>',
        "</defs>",
        # soft shadow under the foot
        '<ellipse cx="128" cy="236" rx="70" ry="8" fill="#000" fill-opacity="0.18"/>',
        f'<path d="{HANDLES}" fill="none" stroke="{dark}" stroke-width="14" stroke-linecap="round"/>',
        f'<path d="{HANDLES}" fill="none" stroke="{mid}" stroke-width="7" stroke-linecap="round"/>',
        f'<path d="{STEM}" fill="url(#m)" stroke="{dark}" stroke-width="4" stroke-linejoin="round"/>',
        f'<path d="{FOOT}" fill="url(#m)" stroke="{dark}" stroke-width="4"/>',
        f'<path d="{BOWL}" fill="url(#m)" stroke="{dark}" stroke-width="4" stroke-linejoin="round"/>',
        f'<path d="{RIM}" fill="{light}" stroke="{dark}" stroke-width="4"/>',
        # shine on the bowl's left
        '<path d="M84 58 V92 C84 114 92 130 104 140" fill="none" stroke="#fff" stroke-opacity="0.7" stroke-width="8" stroke-linecap="round"/>',
    ]
    for s in stars(n):
        body.append(f'<path d="{s}" fill="#FFFFFF" stroke="{dark}" stroke-width="3" stroke-linejoin="round"/>')
    return body


def inactive_svg():
    # Open paths where parts meet, so no line is drawn twice inside the outline.
    c = INACTIVE
    w = 'fill="none" stroke-width="8" stroke-linejoin="round" stroke-linecap="round"'
    bowl = "M64 50 V92 C64 140 92 166 128 166 C164 166 192 140 192 92 V50"
    stem = "M114 168 L110 196 M142 168 L146 196"
    return [
        f'<path d="{HANDLES}" stroke="{c}" {w}/>',
        f'<path d="{stem}" stroke="{c}" {w}/>',
        f'<path d="{FOOT}" stroke="{c}" {w}/>',
        f'<path d="{bowl}" stroke="{c}" {w}/>',
        f'<path d="{RIM}" stroke="{c}" {w}/>',
        f'<path d="{star(128, 104, 24)}" stroke="{c}" fill="none" stroke-width="6" stroke-linejoin="round"/>',
    ]


def write(name, body, outdir):
    svg = (
        f'<svg xmlns="http://www.w3.org/2000/svg" width="{SIZE}" height="{SIZE}" viewBox="0 0 256 256">'
        + "".join(body)
        + "</svg>"
    )
    out = os.path.join(outdir, name + ".png")
    subprocess.run(["rsvg-convert", "-w", str(SIZE), "-h", str(SIZE), "-o", out], input=svg.encode(), check=True)
    return out


def main():
    outdir = os.path.join(ROOT, "content", "cups")
    os.makedirs(outdir, exist_ok=True)
    for name, (light, mid, dark, n) in CUPS.items():
        write(name, cup_svg(light, mid, dark, n), outdir)
    write("CupInactive", inactive_svg(), outdir)
    print(f"{len(CUPS) + 1} cups written to {outdir}")


if __name__ == "__main__":
    main()
