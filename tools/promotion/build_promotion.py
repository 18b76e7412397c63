#!/usr/bin/env python3
"""Builds the cross-promotion data: the shipped list and cards, and the server's archive of newer cards.

Usage: build_promotion.py [REPO_ROOT]

Writes
  src/Sumtopia/Resources/DefaultMoreGames/moregames.json            the shipped list (version 1)
  src/Sumtopia/Resources/DefaultMoreGames/SpineModel/<anim>.*       the shipped cards (cream cards)
  src/Sumtopia/Resources/DefaultMoreGames/Cards/<anim>.png          each shipped card as one flat picture (the ad card)
  src/Sumtopia.Server/Promotion/Sumtopia/CrossPromotion.zip         the served cards (night-blue cards, flat layout)
  src/Sumtopia.Server/Promotion/Sumtopia/crossPromotionVersion.txt  "2"

Every card is a skeleton (docs/skeleton-format.md) with the animations "idle" and "action", made from the shipped
sprites with tools/skeleton/make_skeleton.py. The same sources give the same bytes: PNGs are written with fixed
zlib settings and the zip with fixed times, order and attributes. Only the standard library is needed.
"""
import importlib.util
import json
import os
import shutil
import sys
import tempfile
import zipfile

ROOT = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", ".."))
SPRITES = os.path.join(ROOT, "src", "Sumtopia", "Resources", "Sprites")
SHIPPED = os.path.join(ROOT, "src", "Sumtopia", "Resources", "DefaultMoreGames")
SERVED = os.path.join(ROOT, "src", "Sumtopia.Server", "Promotion", "Sumtopia")
SERVED_VERSION = 2

_spec = importlib.util.spec_from_file_location("make_skeleton", os.path.join(ROOT, "tools", "skeleton", "make_skeleton.py"))
make_skeleton = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(make_skeleton)

# Our own invented apps. "Icon" stands for the page of all our apps.
#   name, anim, package id, start weight, shipped sprite, served sprite
ITEMS = [
    ("Speedy Sums", "SpeedySums", "app.sumtopia.speedysums", 100, "Racing/car_2", "Racing/car_5"),
    ("Fraction Fishing", "FractionFishing", "app.sumtopia.fractionfishing", 90, "Fishing/fish_2", "Fishing/fish_4"),
    ("Times Tower", "TimesTower", "app.sumtopia.timestower", 80, "Tower/tower_0", "Tower/tower_1"),
    ("Count Climb", "CountClimb", "app.sumtopia.countclimb", 70, "Climbing/climber_3", "Climbing/climber_6"),
    ("Hoop Halves", "HoopHalves", "app.sumtopia.hoophalves", 60, "BasketBall/player_2", "BasketBall/player_6"),
    ("Zombie Zeros", "ZombieZeros", "app.sumtopia.zombiezeros", 50, "Zombie/zombie_1", "Zombie/zombie_5"),
    ("Icon", "Icon", "app.sumtopia.all", 40, "Common/trophy", "Common/crown"),
]

CONFIG = {
    "numberOfShownItems": 5,
    "showWeightToReduce": 1,
    "clickWeightToReduce": 5,
    "consecutiveShowTimeToMassReduce": 3,
    "consecutiveShowWeightToReduce": 10,
}

# Card looks: the shipped set is cream with an orange rim, the served set night blue with a gold rim and sparkles.
LOOKS = {
    "shipped": {"fill": "#FFF8EC", "rim": "#FF9A3C", "badge": "Common/star"},
    "served": {"fill": "#2A2450", "rim": "#FFD23F", "badge": "Common/sparkles"},
}

CARD_W, CARD_H, RIM, RADIUS = 400, 300, 10, 48


def hex_rgba(text):
    c = text.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4)) + (255,)


def rounded_card(fill, rim):
    """A rounded card with a rim; corners are anti-aliased by 4x4 supersampling."""
    fill, rim = hex_rgba(fill), hex_rgba(rim)
    rows = []
    for y in range(CARD_H):
        row = bytearray()
        for x in range(CARD_W):
            inside = edge = 0
            for sy in range(4):
                for sx in range(4):
                    px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
                    if in_round_rect(px, py, 0, 0, CARD_W, CARD_H, RADIUS):
                        inside += 1
                        if not in_round_rect(px, py, RIM, RIM, CARD_W - RIM, CARD_H - RIM, RADIUS - RIM):
                            edge += 1
            if inside == 0:
                row += bytes(4)
                continue
            t = edge / inside
            colour = [round(rim[i] * t + fill[i] * (1 - t)) for i in range(3)]
            row += bytes(colour + [round(255 * inside / 16)])
        rows.append(row)
    return CARD_W, CARD_H, rows


def in_round_rect(x, y, left, top, right, bottom, radius):
    if x < left or x > right or y < top or y > bottom:
        return False
    cx = min(max(x, left + radius), right - radius)
    cy = min(max(y, top + radius), bottom - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def description(anim, hero, look):
    return {
        "name": anim.lower(),
        "bones": [
            {"name": "root"},
            {"name": "card", "parent": "root"},
            {"name": "hero", "parent": "card", "pos": [0, -8]},
            {"name": "badge", "parent": "card", "pos": [150, 100]},
        ],
        "parts": [
            {"slot": "card", "bone": "card", "image": "card.png"},
            {"slot": "hero", "bone": "hero", "image": os.path.join(SPRITES, hero + ".png"), "scale": [0.9, 0.9]},
            {"slot": "badge", "bone": "badge", "image": os.path.join(SPRITES, look["badge"] + ".png"), "scale": [0.7, 0.7]},
        ],
        "animations": [
            {"name": "idle", "timelines": [
                {"bone": "hero", "property": "translate", "keys": [
                    {"t": 0, "v": [0, 0], "ease": "smooth"}, {"t": 0.8, "v": [0, 8], "ease": "smooth"}, {"t": 1.6, "v": [0, 0]}]},
                {"bone": "badge", "property": "rotate", "keys": [
                    {"t": 0, "v": -8, "ease": "smooth"}, {"t": 0.8, "v": 8, "ease": "smooth"}, {"t": 1.6, "v": -8}]}]},
            {"name": "action", "timelines": [
                {"bone": "hero", "property": "translate", "keys": [
                    {"t": 0, "v": [0, 0], "ease": "smooth"}, {"t": 0.3, "v": [0, 26], "ease": "smooth"},
                    {"t": 0.6, "v": [0, 0]}, {"t": 1.2, "v": [0, 0]}]},
                {"bone": "hero", "property": "scale", "keys": [
                    {"t": 0, "v": [1, 1]}, {"t": 0.55, "v": [1, 1], "ease": "smooth"}, {"t": 0.65, "v": [1.12, 0.9], "ease": "smooth"},
                    {"t": 0.8, "v": [1, 1]}]},
                {"bone": "hero", "property": "rotate", "keys": [
                    {"t": 0, "v": 0, "ease": "smooth"}, {"t": 0.9, "v": -6, "ease": "smooth"}, {"t": 1.2, "v": 0}]},
                {"bone": "badge", "property": "rotate", "keys": [{"t": 0, "v": 0}, {"t": 1.2, "v": -360}]},
                {"bone": "badge", "property": "scale", "keys": [
                    {"t": 0, "v": [1, 1], "ease": "smooth"}, {"t": 0.6, "v": [1.25, 1.25], "ease": "smooth"}, {"t": 1.2, "v": [1, 1]}]}]},
        ],
    }


def build_cards(look, out_dir, work):
    os.makedirs(out_dir, exist_ok=True)
    card = rounded_card(look["fill"], look["rim"])
    make_skeleton.write_png(os.path.join(work, "card.png"), *card)
    for _, anim, _, _, shipped_hero, served_hero in ITEMS:
        hero = shipped_hero if look is LOOKS["shipped"] else served_hero
        path = os.path.join(work, anim.lower() + ".desc.json")
        with open(path, "w", encoding="utf-8") as f:
            json.dump(description(anim, hero, look), f)
        if make_skeleton.main(["make_skeleton.py", path, out_dir]) != 0:
            raise SystemExit(f"could not build {anim}")


def over(dst, src, left, top):
    """Lays an RGBA picture over another (straight alpha)."""
    sw, sh, srows = src
    _, _, drows = dst
    for y in range(sh):
        srow, drow = srows[y], drows[top + y]
        for x in range(sw):
            a = srow[x * 4 + 3]
            if a == 0:
                continue
            i = (left + x) * 4
            da = drow[i + 3]
            out_a = a + da * (255 - a) // 255
            for c in range(3):
                drow[i + c] = (srow[x * 4 + c] * a + drow[i + c] * da * (255 - a) // 255) // max(out_a, 1)
            drow[i + 3] = out_a


def write_picture(path, look, hero):
    """The card as one flat picture, for the simulated ad card: the card, its hero and its badge at rest."""
    card = rounded_card(look["fill"], look["rim"])
    hero_img = make_skeleton.read_png(os.path.join(SPRITES, hero + ".png"))
    badge = make_skeleton.read_png(os.path.join(SPRITES, look["badge"] + ".png"))
    over(card, hero_img, (CARD_W - hero_img[0]) // 2, (CARD_H - hero_img[1]) // 2 + 8)
    over(card, badge, CARD_W - badge[0] - 16, 12)
    make_skeleton.write_png(path, *card)


def write_list(path):
    items = [{"name": name, "anim": anim, "downloadAndroid": package, "downloadiOS": "", "startWeight": weight, "showOnIOS": False}
             for name, anim, package, weight, _, _ in ITEMS]
    doc = {"version": 1, "English": {"items": items}, "config": CONFIG}
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(doc, f, indent=2)
        f.write("\n")


def write_zip(path, folder):
    names = sorted(os.listdir(folder))
    with zipfile.ZipFile(path, "w") as archive:
        for name in names:
            info = zipfile.ZipInfo("CrossPromotion/" + name, date_time=(2026, 1, 1, 0, 0, 0))
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = 0o644 << 16
            info.create_system = 3
            with open(os.path.join(folder, name), "rb") as f:
                archive.writestr(info, f.read(), compresslevel=9)


def main():
    with tempfile.TemporaryDirectory() as work:
        spine = os.path.join(SHIPPED, "SpineModel")
        shutil.rmtree(spine, ignore_errors=True)
        build_cards(LOOKS["shipped"], spine, os.path.join(work))
        write_list(os.path.join(SHIPPED, "moregames.json"))
        pictures = os.path.join(SHIPPED, "Cards")
        shutil.rmtree(pictures, ignore_errors=True)
        os.makedirs(pictures)
        for _, anim, _, _, shipped_hero, _ in ITEMS:
            write_picture(os.path.join(pictures, anim.lower() + ".png"), LOOKS["shipped"], shipped_hero)

        served_cards = os.path.join(work, "served")
        build_cards(LOOKS["served"], served_cards, work)
        os.makedirs(SERVED, exist_ok=True)
        write_zip(os.path.join(SERVED, "CrossPromotion.zip"), served_cards)
        with open(os.path.join(SERVED, "crossPromotionVersion.txt"), "w", encoding="utf-8", newline="\n") as f:
            f.write(f"{SERVED_VERSION}\n")
    print("promotion data written")
    return 0


if __name__ == "__main__":
    sys.exit(main())
