#!/usr/bin/env python3
"""Rasterise the chosen Fluent Emoji Flat icons to content/pictures/*.png.

Run once; the PNGs and content/pictures.json are committed.
Needs: the npm package @iconify-json/fluent-emoji-flat (installed outside the
repo, e.g. `npm install --prefix /tmp/emoji @iconify-json/fluent-emoji-flat@1.2.6`),
rsvg-convert (librsvg2-bin) and ImageMagick (for the bounding box).

Usage: tools/content/make-pictures.py [path/to/icons.json]
"""
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DEFAULT_ICONS = "/tmp/emoji/node_modules/@iconify-json/fluent-emoji-flat/icons.json"
SIZE = 512
# Fraction of the square the subject spans; the rest is an even margin.
FILL = 0.86
# The stand-in `convert` some machines put first on PATH cannot measure images.
MAGICK = "/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert"

# (id, display name, icon name in the set). Order is the catalogue order.
PICTURES = [
    # fruit
    ("apple", "Apple", "red-apple"),
    ("banana", "Banana", "banana"),
    ("grapes", "Grapes", "grapes"),
    ("strawberry", "Strawberry", "strawberry"),
    ("cherry", "Cherry", "cherries"),
    ("pear", "Pear", "pear"),
    ("orange", "Orange", "tangerine"),
    ("lemon", "Lemon", "lemon"),
    ("watermelon", "Watermelon", "watermelon"),
    ("pineapple", "Pineapple", "pineapple"),
    ("coconut", "Coconut", "coconut"),
    ("avocado", "Avocado", "avocado"),
    # vegetables
    ("carrot", "Carrot", "carrot"),
    ("corn", "Corn", "ear-of-corn"),
    ("broccoli", "Broccoli", "broccoli"),
    ("mushroom", "Mushroom", "mushroom"),
    ("tomato", "Tomato", "tomato"),
    ("pepper", "Pepper", "hot-pepper"),
    ("eggplant", "Eggplant", "eggplant"),
    # food
    ("bread", "Bread", "bread"),
    ("cheese", "Cheese", "cheese-wedge"),
    ("egg", "Egg", "egg"),
    ("cake", "Cake", "birthday-cake"),
    ("pizza", "Pizza", "pizza"),
    ("cookie", "Cookie", "cookie"),
    ("lollipop", "Lollipop", "lollipop"),
    ("candy", "Candy", "candy"),
    # animals
    ("cat", "Cat", "cat"),
    ("dog", "Dog", "dog"),
    ("fish", "Fish", "fish"),
    ("bird", "Bird", "bird"),
    ("horse", "Horse", "horse"),
    ("cow", "Cow", "cow"),
    ("pig", "Pig", "pig"),
    ("rabbit", "Rabbit", "rabbit"),
    ("elephant", "Elephant", "elephant"),
    ("lion", "Lion", "lion"),
    ("duck", "Duck", "duck"),
    ("frog", "Frog", "frog"),
    ("turtle", "Turtle", "turtle"),
    ("snail", "Snail", "snail"),
    ("butterfly", "Butterfly", "butterfly"),
    ("bee", "Bee", "honeybee"),
    ("owl", "Owl", "owl"),
    ("penguin", "Penguin", "penguin"),
    ("giraffe", "Giraffe", "giraffe"),
    ("zebra", "Zebra", "zebra"),
    ("monkey", "Monkey", "monkey"),
    ("bear", "Bear", "bear"),
    ("koala", "Koala", "koala"),
    ("rooster", "Rooster", "rooster"),
    ("snake", "Snake", "snake"),
    ("whale", "Whale", "whale"),
    ("crab", "Crab", "crab"),
    # nature
    ("tree", "Tree", "deciduous-tree"),
    ("cactus", "Cactus", "cactus"),
    ("tulip", "Tulip", "tulip"),
    ("sunflower", "Sunflower", "sunflower"),
    ("sun", "Sun", "sun"),
    ("moon", "Moon", "crescent-moon"),
    ("star", "Star", "star"),
    ("cloud", "Cloud", "cloud"),
    ("rainbow", "Rainbow", "rainbow"),
    ("snowman", "Snowman", "snowman-without-snow"),
    # vehicles
    ("car", "Car", "automobile"),
    ("bus", "Bus", "bus"),
    ("train", "Train", "locomotive"),
    ("airplane", "Airplane", "airplane"),
    ("bicycle", "Bicycle", "bicycle"),
    ("boat", "Boat", "sailboat"),
    ("rocket", "Rocket", "rocket"),
    ("tractor", "Tractor", "tractor"),
    ("helicopter", "Helicopter", "helicopter"),
    ("truck", "Truck", "delivery-truck"),
    # things
    ("ball", "Ball", "soccer-ball"),
    ("house", "House", "house"),
    ("umbrella", "Umbrella", "umbrella"),
    ("key", "Key", "key"),
    ("clock", "Clock", "alarm-clock"),
    ("book", "Book", "closed-book"),
    ("pencil", "Pencil", "pencil"),
    ("scissors", "Scissors", "scissors"),
    ("hat", "Hat", "top-hat"),
    ("shoe", "Shoe", "running-shoe"),
    ("socks", "Socks", "socks"),
    ("scarf", "Scarf", "scarf"),
    ("gloves", "Gloves", "gloves"),
    ("guitar", "Guitar", "guitar"),
    ("drum", "Drum", "drum"),
    ("trumpet", "Trumpet", "trumpet"),
    ("violin", "Violin", "violin"),
    ("bell", "Bell", "bell"),
    ("balloon", "Balloon", "balloon"),
    ("kite", "Kite", "kite"),
    ("chair", "Chair", "chair"),
    ("bed", "Bed", "bed"),
    ("candle", "Candle", "candle"),
    ("crown", "Crown", "crown"),
    ("gift", "Gift", "wrapped-gift"),
    ("heart", "Heart", "red-heart"),
    ("anchor", "Anchor", "anchor"),
    ("lock", "Lock", "locked"),
    ("spoon", "Spoon", "spoon"),
    ("bucket", "Bucket", "bucket"),
    ("basket", "Basket", "basket"),
    ("toothbrush", "Toothbrush", "toothbrush"),
]


def svg(body, box):
    x, y, w, h = box
    return (
        '<svg xmlns="http://www.w3.org/2000/svg" '
        f'width="{SIZE}" height="{SIZE}" viewBox="{x:.4f} {y:.4f} {w:.4f} {h:.4f}">'
        f"{body}</svg>"
    )


def bbox(path):
    # Trim geometry "WxH+X+Y" of the non-transparent pixels.
    out = subprocess.run(
        [MAGICK, path, "-alpha", "extract", "-threshold", "2%", "-format", "%@", "info:"],
        check=True, capture_output=True, text=True,
    ).stdout.strip()
    wh, x, y = out.split("+")
    w, h = wh.split("x")
    return int(x), int(y), int(w), int(h)


def render(svg_text, png, size):
    subprocess.run(
        ["rsvg-convert", "-w", str(size), "-h", str(size), "-o", png],
        input=svg_text.encode(), check=True,
    )


def main():
    icons_path = sys.argv[1] if len(sys.argv) > 1 else DEFAULT_ICONS
    data = json.load(open(icons_path))
    dw, dh = data.get("width", 16), data.get("height", 16)
    outdir = os.path.join(ROOT, "content", "pictures")
    os.makedirs(outdir, exist_ok=True)
    ids, names = set(), set()
    catalogue = []
    with tempfile.TemporaryDirectory() as tmp:
        probe = os.path.join(tmp, "probe.png")
        for pid, name, icon in PICTURES:
            assert pid not in ids and name.lower() not in names, pid
            ids.add(pid)
            names.add(name.lower())
            entry = data["icons"][icon]
            w, h = entry.get("width", dw), entry.get("height", dh)
            # Measure at high resolution, then re-frame the viewBox so every
            # subject is centred with the same margin whatever its own padding.
            big = 1024
            render(svg(entry["body"], (0, 0, w, h)), probe, big)
            bx, by, bw, bh = bbox(probe)
            scale = w / big
            cx = (bx + bw / 2) * scale
            cy = (by + bh / 2) * scale
            side = max(bw, bh) * scale / FILL
            box = (cx - side / 2, cy - side / 2, side, side)
            out = os.path.join(outdir, pid + ".png")
            render(svg(entry["body"], box), out, SIZE)
            catalogue.append({"id": pid, "Name": name, "Url": f"pictures/{pid}.png"})
    with open(os.path.join(ROOT, "content", "pictures.json"), "w") as f:
        json.dump(catalogue, f, indent=2)
        f.write("\n")
    print(f"{len(catalogue)} pictures written to {outdir}")


if __name__ == "__main__":
    main()
