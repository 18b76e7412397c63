"""Regenerates every shipped picture, sound and font under src/Sumtopia/Resources and the manifest."""
import argparse
import os
import shutil
import tempfile

import audio
import backgrounds
import fonts
import sprites
import uikit
from common import HERE, RES, run, write_json

# Folders this script owns; they are emptied first so nothing stale survives.
OWNED = ["Sprites", "UI", "Backgrounds", "Fonts", "Sounds", "Music"]


def contact_sheet(entries, tmpdir):
    """All emoji sprites on one sheet, grouped by folder, for a quick look."""
    args = []
    for e in entries:
        label = e["name"].split("/", 1)[1]
        args += ["-label", label, os.path.join(RES, e["path"])]
    sheet = os.path.join(tmpdir, "sheet.png")
    run(["montage"] + args + ["-tile", "14x", "-geometry", "96x96+4+4", "-pointsize", "11",
                              "-background", "#DDF1FF", "-font", fonts.FONTS[0][1], sheet])
    run(["convert", sheet, "-colors", "255", "-strip", "-define", "png:exclude-chunks=date,time",
         "PNG8:" + os.path.join(HERE, "contact-sheet.png")])


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--emoji", required=True, help="assets folder of the installed emoji package")
    args = parser.parse_args()
    for folder in OWNED:
        shutil.rmtree(os.path.join(RES, folder), ignore_errors=True)
    with tempfile.TemporaryDirectory() as tmp:
        manifest = {
            "sprites": sprites.build(args.emoji, tmp),
            "ui": uikit.build(tmp),
            "backgrounds": backgrounds.build(tmp),
            "sounds": [],
            "music": [],
            "fonts": fonts.build(tmp),
        }
        for e in audio.build(tmp):
            manifest["music" if e["name"].startswith("Music/") else "sounds"].append(e)
        write_json("sprites.json", manifest)
        contact_sheet(manifest["sprites"], tmp)


if __name__ == "__main__":
    main()
