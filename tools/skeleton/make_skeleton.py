#!/usr/bin/env python3
"""Builds a Sumtopia skeleton (NAME.png, NAME.atlas.txt, NAME.json) from sprite parts.

Usage: make_skeleton.py DESCRIPTION.json OUT_DIR

The description is the skeleton JSON of docs/skeleton-format.md without "format", "version" and "skins", plus
"parts": each part becomes a slot (in order, last on top), an atlas region and an attachment:

  { "slot": "hull", "bone": "hull", "image": "parts/hull.png", "pos": [0, 0], "rot": 0, "skin": "default" }
  { "slot": "sail", "bone": "mast", "color": "#3366FF", "size": [40, 90] }   # a solid block, for drafts

A part with "skin" other than "default" adds that skin's version of the slot's attachment; list the default part
first. "name" inside a part sets the attachment name (default: the slot name), "region" the region name (default:
skin/slot for non-default skins, else the slot name). Images are 8-bit RGB or RGBA PNGs, paths relative to the
description. Only the standard library is needed.
"""
import json
import os
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    pos, idat, width, height, ctype = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace:
                raise SystemExit(f"{path}: only 8-bit RGB/RGBA, non-interlaced PNGs are supported")
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        filt, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
            if filt == 1:
                line[x] = (line[x] + a) & 255
            elif filt == 2:
                line[x] = (line[x] + b) & 255
            elif filt == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif filt == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        prev = line
        if bpp == 3:
            line = bytearray(b for px in range(width) for b in (*line[px * 3:px * 3 + 3], 255))
        rows.append(line)
    return width, height, rows


def write_png(path, width, height, rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def solid(color, size):
    c = color.lstrip("#")
    rgba = bytes(int(c[i:i + 2], 16) for i in range(0, len(c), 2))
    if len(rgba) == 3:
        rgba += b"\xff"
    w, h = int(size[0]), int(size[1])
    return w, h, [bytearray(rgba * w) for _ in range(h)]


def pack(images, padding=2):
    """Shelf packing, tallest first; returns the page size and each image's corner."""
    order = sorted(range(len(images)), key=lambda i: -images[i][1])
    total = sum((w + padding) * (h + padding) for w, h, _ in images)
    width = 64
    while width * width < total or width < max(w for w, _, _ in images) + padding:
        width *= 2
    places, x, y, shelf = [None] * len(images), padding, padding, 0
    for i in order:
        w, h, _ = images[i]
        if x + w + padding > width:
            x, y, shelf = padding, y + shelf + padding, 0
        places[i] = (x, y)
        x += w + padding
        shelf = max(shelf, h)
    height = 16
    while height < y + shelf + padding:
        height *= 2
    return width, height, places


def main(argv):
    if len(argv) != 3 or argv[1] in ("-h", "--help"):
        print(__doc__)
        return 0 if len(argv) > 1 and argv[1] in ("-h", "--help") else 2
    desc_path, out_dir = argv[1], argv[2]
    with open(desc_path, encoding="utf-8") as f:
        desc = json.load(f)
    base = os.path.dirname(os.path.abspath(desc_path))
    name = desc.get("name") or os.path.splitext(os.path.basename(desc_path))[0]
    parts = desc.get("parts") or []
    if not parts:
        raise SystemExit("the description has no parts")

    images, regions = [], []
    for part in parts:
        if "image" in part:
            images.append(read_png(os.path.join(base, part["image"])))
        elif "color" in part and "size" in part:
            images.append(solid(part["color"], part["size"]))
        else:
            raise SystemExit(f"part {part.get('slot')!r}: give an image or a colour and size")
        skin = part.get("skin", "default")
        regions.append(part.get("region") or (part["slot"] if skin == "default" else f"{skin}/{part['slot']}"))
    if len(set(regions)) != len(regions):
        raise SystemExit("two parts would make the same region; give one of them a \"region\" name")

    width, height, places = pack(images)
    page = [bytearray(width * 4) for _ in range(height)]
    for (w, h, rows), (x, y) in zip(images, places):
        for r in range(h):
            page[y + r][x * 4:(x + w) * 4] = rows[r]
    os.makedirs(out_dir, exist_ok=True)
    write_png(os.path.join(out_dir, f"{name}.png"), width, height, page)

    with open(os.path.join(out_dir, f"{name}.atlas.txt"), "w", encoding="utf-8", newline="\n") as f:
        f.write(f"page {name}.png {width} {height}\n")
        for region, (w, h, _), (x, y) in zip(regions, images, places):
            f.write(f"region {region} {x} {y} {w} {h}\n")

    slots, skins = [], {}
    for part, region in zip(parts, regions):
        skin = part.get("skin", "default")
        attachment = {"slot": part["slot"], "name": part.get("name", part["slot"]), "region": region}
        for key in ("pos", "rot", "scale", "color_tint"):
            if key in part:
                attachment["color" if key == "color_tint" else key] = part[key]
        skins.setdefault(skin, []).append(attachment)
        if skin == "default":
            slots.append({"name": part["slot"], "bone": part["bone"], "attachment": attachment["name"]})

    skeleton = {
        "format": "sumtopia-skeleton",
        "version": 1,
        "name": name,
        "bones": desc.get("bones") or [{"name": "root"}],
        "slots": slots,
        "skins": [{"name": n, "attachments": a} for n, a in skins.items()],
        "events": desc.get("events", []),
        "animations": desc.get("animations", []),
    }
    with open(os.path.join(out_dir, f"{name}.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(skeleton, f, indent=2)
        f.write("\n")
    print(f"wrote {name}.png ({width}x{height}), {name}.atlas.txt, {name}.json to {out_dir}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
