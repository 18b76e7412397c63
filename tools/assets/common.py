"""Shared helpers for the asset scripts: paths, palette, ImageMagick calls with reproducible output."""
import json
import os
import subprocess

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.normpath(os.path.join(HERE, "..", ".."))
RES = os.path.join(REPO, "src", "Sumtopia", "Resources")

with open(os.path.join(HERE, "palette.json"), encoding="utf-8") as f:
    PALETTE = json.load(f)

# PNG options that keep re-runs byte-identical: no metadata, no time chunks, fixed compression.
PNG_OUT = ["-strip", "-define", "png:exclude-chunks=date,time", "-define", "png:compression-level=9",
           "-define", "png:compression-filter=5", "-define", "png:compression-strategy=1"]


def C(name):
    return PALETTE[name]


def rgba(name, alpha):
    h = PALETTE[name].lstrip("#") if name in PALETTE else name.lstrip("#")
    r, g, b = int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16)
    return "rgba(%d,%d,%d,%.3f)" % (r, g, b, alpha)


def run(args):
    env = dict(os.environ)
    env["MAGICK_THREAD_LIMIT"] = "1"  # single thread keeps blur/resize output stable
    env["OMP_NUM_THREADS"] = "1"
    subprocess.run(args, check=True, env=env)


def out_path(rel):
    path = os.path.join(RES, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    return path


def convert(args, rel_out):
    """Run ImageMagick `convert` with the given arguments, writing Resources/<rel_out> as a clean PNG."""
    path = out_path(rel_out)
    run(["convert"] + args + PNG_OUT + ["PNG32:" + path])
    return path


def convert8(args, rel_out, colors=256):
    """As convert, but quantised to an indexed palette (small files for big soft backgrounds)."""
    path = out_path(rel_out)
    run(["convert"] + args + ["-dither", "FloydSteinberg", "-colors", str(colors)] + PNG_OUT + ["PNG8:" + path])
    return path


class Mvg:
    """Collects ImageMagick draw primitives for one -draw argument."""

    def __init__(self):
        self.lines = []

    def add(self, line):
        self.lines.append(line)
        return self

    def fill(self, colour):
        return self.add("fill '%s'" % colour)

    def stroke(self, colour, width=0):
        self.add("stroke '%s'" % colour)
        return self.add("stroke-width %s" % fmt(width))

    def nostroke(self):
        return self.add("stroke none")

    def circle(self, cx, cy, r):
        return self.add("circle %s,%s %s,%s" % (fmt(cx), fmt(cy), fmt(cx + r), fmt(cy)))

    def ellipse(self, cx, cy, rx, ry):
        return self.add("ellipse %s,%s %s,%s 0,360" % (fmt(cx), fmt(cy), fmt(rx), fmt(ry)))

    def rrect(self, x0, y0, x1, y1, r):
        return self.add("roundrectangle %s,%s %s,%s %s,%s" % (fmt(x0), fmt(y0), fmt(x1), fmt(y1), fmt(r), fmt(r)))

    def rect(self, x0, y0, x1, y1):
        return self.add("rectangle %s,%s %s,%s" % (fmt(x0), fmt(y0), fmt(x1), fmt(y1)))

    def polygon(self, pts):
        return self.add("polygon " + " ".join("%s,%s" % (fmt(x), fmt(y)) for x, y in pts))

    def polyline(self, pts):
        return self.add("polyline " + " ".join("%s,%s" % (fmt(x), fmt(y)) for x, y in pts))

    def line(self, x0, y0, x1, y1):
        return self.add("line %s,%s %s,%s" % (fmt(x0), fmt(y0), fmt(x1), fmt(y1)))

    def path(self, d):
        return self.add("path '%s'" % d)

    def text(self):
        # passed inline: the system ImageMagick policy refuses "@file" arguments
        return "\n".join(self.lines)


def fmt(v):
    return ("%.2f" % v).rstrip("0").rstrip(".") if isinstance(v, float) else str(v)


def write_json(rel, data):
    path = out_path(rel)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")
    return path
