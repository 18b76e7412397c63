"""Draws the backgrounds of the screens and modes: soft gradients, hills, clouds, roads, sea, court,
climbing wall, towers and zombie lanes. Random placements come from one seeded generator."""
import json
import math
import random

from common import C, Mvg, convert, convert8, out_path, rgba

W, H = 1920, 1080
FONT_TITLE = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf"


def layer(w, h, m, blur=None):
    """One transparent layer drawn from primitives, as a parenthesised ImageMagick sub-command."""
    args = ["(", "-size", "%dx%d" % (w, h), "xc:none", "-draw", m.text()]
    if blur:
        args += ["-blur", "0x%s" % blur]
    return args + [")", "-composite"]


def gradient(w, h, top, bottom):
    return ["-size", "%dx%d" % (w, h), "gradient:%s-%s" % (top, bottom)]


def hills(w, h, base, amp, waves, phase, colour, rnd=None):
    pts = [(0, h)]
    for x in range(0, w + 1, 16):
        y = base + sum(a * math.sin(2 * math.pi * x / w * k + p) for a, k, p in zip(amp, waves, phase))
        pts.append((x, y))
    pts.append((w, h))
    return Mvg().nostroke().fill(colour).polygon(pts)


def cloud(m, cx, cy, scale):
    for dx, dy, r in [(-60, 10, 42), (-20, -18, 55), (35, -8, 48), (75, 14, 36), (10, 20, 45)]:
        m.circle(cx + dx * scale, cy + dy * scale, r * scale)


def clouds(rnd, w, n, ymin, ymax, smin, smax):
    m = Mvg().nostroke()
    shade = Mvg().nostroke()
    for _ in range(n):
        cx, cy, s = rnd.uniform(80, w - 80), rnd.uniform(ymin, ymax), rnd.uniform(smin, smax)
        shade.fill(rgba("skyTop", 0.25))
        cloud(shade, cx + 4, cy + 10 * s, s)
        m.fill(C("cloud"))
        cloud(m, cx, cy, s)
    return shade, m


def sun(cx, cy, r):
    m = Mvg().nostroke()
    for i, a in enumerate([0.10, 0.14, 0.2, 0.3]):
        m.fill(rgba("yellow", a)).circle(cx, cy, r * (2.2 - i * 0.35))
    m.fill("#FFE680").circle(cx, cy, r)
    return m


def flowers(rnd, m, w, ymin, ymax, n, wrap=False):
    colours = ["white", "yellow", "pink", "red", "purple"]
    for _ in range(n):
        x, y, s = rnd.uniform(0, w), rnd.uniform(ymin, ymax), rnd.uniform(5, 9)
        col = C(rnd.choice(colours))
        for ox in ([-w, 0, w] if wrap else [0]):
            for k in range(5):
                a = k * 2 * math.pi / 5
                m.fill(col).circle(x + ox + math.cos(a) * s, y + math.sin(a) * s, s * 0.7)
            m.fill(C("yellowDark") if col != C("yellow") else C("orange")).circle(x + ox, y, s * 0.5)


def math_symbols(rnd, n, alpha):
    """Big soft digits and signs floating in the sky."""
    args = []
    symbols = list("+−×÷=123456789")
    for _ in range(n):
        x, y = rnd.uniform(60, W - 140), rnd.uniform(40, H * 0.55)
        size, angle = rnd.uniform(70, 150), rnd.uniform(-20, 20)
        args += ["-fill", rgba("white", alpha), "-pointsize", "%.0f" % size,
                 "-annotate", "%.0fx%.0f%+.0f%+.0f" % (angle, angle, x, y), rnd.choice(symbols)]
    return ["-font", FONT_TITLE, "-gravity", "NorthWest"] + args


def sky_scene(rnd, top, bottom, with_symbols, hill_colours, sun_at=(1600, 180)):
    args = gradient(W, H, top, bottom)
    args += layer(W, H, sun(*sun_at, 90), blur=6)
    shade, cl = clouds(rnd, W, 6, 90, 420, 0.9, 1.6)
    args += layer(W, H, shade, blur=4) + layer(W, H, cl)
    if with_symbols:
        args += math_symbols(rnd, 12, 0.35)
    for i, colour in enumerate(hill_colours):
        base = H * (0.62 + 0.1 * i)
        m = hills(W, H, base, [40 - i * 8, 22, 12], [1 + i, 2 + i, 5], [rnd.uniform(0, 6) for _ in range(3)], colour)
        args += layer(W, H, m)
    return args


def build(tmpdir):
    rnd = random.Random(20240611)
    out = []

    def add(name, w, h, tiling, note):
        out.append({"name": "Backgrounds/" + name, "path": "Backgrounds/%s.png" % name, "width": w, "height": h,
                    "tiling": tiling, "description": note})

    # title and home screens: sunny meadow with floating numbers
    args = sky_scene(rnd, C("skyTop"), C("skyBottom"), True, [C("grassLight"), C("grass"), C("grassDark")])
    m = Mvg().nostroke()
    flowers(rnd, m, W, H * 0.86, H - 20, 60)
    convert8(args + layer(W, H, m), "Backgrounds/title.png")
    add("title", W, H, False, "title screen: sky with floating numbers over green hills")

    args = sky_scene(rnd, "#7FD8FF", "#FFF1D6", False, ["#B8F08F", C("grassLight"), C("grass")], sun_at=(300, 170))
    m = Mvg().nostroke()
    flowers(rnd, m, W, H * 0.9, H - 16, 40)
    convert8(args + layer(W, H, m), "Backgrounds/home.png")
    add("home", W, H, False, "home screen: morning meadow")

    # lobby: sunburst of soft rays on blue, with floating bubbles
    args = gradient(W, H, "#5CC8FF", "#2F8EEA")
    rays = Mvg().nostroke().fill(rgba("white", 0.08))
    cx, cy = W / 2, H * 0.55
    for i in range(0, 24, 2):
        a0, a1 = i * math.pi / 12, (i + 1) * math.pi / 12
        rays.polygon([(cx, cy), (cx + 2400 * math.cos(a0), cy + 2400 * math.sin(a0)),
                      (cx + 2400 * math.cos(a1), cy + 2400 * math.sin(a1))])
    bubbles = Mvg().nostroke()
    for _ in range(26):
        x, y, r = rnd.uniform(0, W), rnd.uniform(0, H), rnd.uniform(14, 60)
        bubbles.fill(rgba("white", 0.16)).circle(x, y, r)
        bubbles.fill(rgba("white", 0.35)).circle(x - r * 0.35, y - r * 0.35, r * 0.22)
    convert8(args + layer(W, H, rays) + layer(W, H, bubbles) + math_symbols(rnd, 8, 0.12), "Backgrounds/lobby.png")
    add("lobby", W, H, False, "room lists, room creation and waiting room")

    # racing: sky with far hills, a road tile and a roadside tile that repeat along the track
    args = sky_scene(rnd, "#63C7FF", "#E6F7FF", False, ["#B9A6E8", "#9ED87A", C("grass")])
    convert8(args, "Backgrounds/racing_sky.png")
    add("racing_sky", W, H, False, "racing horizon behind the road")

    T = 512
    road = Mvg().nostroke()
    road.fill(C("asphaltDark")).rect(0, 0, 40, T)
    road.rect(T - 40, 0, T, T)
    for y in range(0, T, 64):  # kerbs
        road.fill(C("red")).rect(0, y, 22, y + 31)
        road.fill(C("white")).rect(0, y + 32, 22, y + 63)
        road.fill(C("red")).rect(T - 22, y, T, y + 31)
        road.fill(C("white")).rect(T - 22, y + 32, T, y + 63)
    road.fill(C("white")).rect(34, 0, 44, T).rect(T - 44, 0, T - 34, T)
    for lane in (1, 2, 3):
        x = 44 + lane * (T - 88) / 4
        for y in range(0, T, 128):
            road.fill(rgba("white", 0.9)).rrect(x - 5, y + 16, x + 5, y + 80, 4)
    speckle = Mvg().nostroke()
    for _ in range(400):
        x, y = rnd.uniform(44, T - 44), rnd.uniform(0, T)
        speckle.fill(rgba("white", 0.05) if rnd.random() < 0.5 else rgba("shadow", 0.08)).circle(x, y, rnd.uniform(1, 3))
    convert(["-size", "%dx%d" % (T, T), "xc:" + C("asphalt")] + layer(T, T, speckle) + layer(T, T, road),
            "Backgrounds/racing_road.png")
    add("racing_road", T, T, True, "four-lane road, repeats along its length (kerbs at both sides)")

    side = Mvg().nostroke()
    for _ in range(90):
        x, y = rnd.uniform(0, T), rnd.uniform(0, T)
        for ox in (-T, 0, T):
            for oy in (-T, 0, T):
                side.fill(rgba("grassDark", 0.55)).polygon([(x + ox - 6, y + oy + 8), (x + ox, y + oy - 10),
                                                            (x + ox + 6, y + oy + 8)])
    fl = Mvg().nostroke()
    flowers(rnd, fl, T, 10, T - 10, 18, wrap=True)
    convert(["-size", "%dx%d" % (T, T), "xc:" + C("grass")] + layer(T, T, side) + layer(T, T, fl),
            "Backgrounds/racing_roadside.png")
    add("racing_roadside", T, T, True, "grass with tufts and flowers, repeats both ways")

    # fishing: sky and the sea below it (the sea's top edge is the water line)
    args = gradient(W, H, "#4FC0FF", "#FFEFD0") + layer(W, H, sun(1500, 300, 110), blur=8)
    shade, cl = clouds(rnd, W, 5, 80, 360, 0.9, 1.5)
    args += layer(W, H, shade, blur=4) + layer(W, H, cl)
    isl = Mvg().nostroke().fill("#7BC96F").ellipse(330, H, 260, 70).fill("#5DB35A").ellipse(1650, H, 200, 50)
    convert8(args + layer(W, H, isl), "Backgrounds/fishing_sky.png")
    add("fishing_sky", W, H, False, "fishing sky; islands sit on its bottom edge")

    SH = 760
    sea = gradient(W, SH, C("seaTop"), C("seaBottom"))
    rays = Mvg().nostroke()
    for _ in range(7):
        x = rnd.uniform(100, W - 100)
        rays.fill(rgba("white", 0.07)).polygon([(x - 40, 0), (x + 40, 0), (x + 260, SH), (x + 60, SH)])
    crest = Mvg().nostroke().fill(rgba("white", 0.55))
    pts = [(0, 0)] + [(x, 14 + 8 * math.sin(x / 60.0)) for x in range(0, W + 1, 8)] + [(W, 0)]
    crest.polygon(pts)
    crest.fill(rgba("white", 0.25)).polygon([(0, 0)] + [(x, 30 + 10 * math.sin(x / 60.0 + 1.3)) for x in range(0, W + 1, 8)] + [(W, 0)])
    bottom = Mvg().nostroke()
    bottom.fill(C("sand")).polygon([(0, SH)] + [(x, SH - 70 - 20 * math.sin(x / 230.0)) for x in range(0, W + 1, 16)] + [(W, SH)])
    for _ in range(16):
        x = rnd.uniform(0, W)
        h = rnd.uniform(90, 200)
        colour = rnd.choice([C("green"), C("greenDark"), "#3FB79A"])
        weed = [(x + 14 * math.sin(t / 6.0 * math.pi * 2) + (t * 1.6), SH - 60 - h * t / 12.0) for t in range(13)]
        bottom.fill("none").stroke(colour, 12).polyline(weed).nostroke()
    for _ in range(6):
        x = rnd.uniform(0, W)
        bottom.fill("#A58BC9").ellipse(x, SH - 50, rnd.uniform(40, 80), rnd.uniform(24, 40))
    bub = Mvg().nostroke()
    for _ in range(40):
        x, y, r = rnd.uniform(0, W), rnd.uniform(80, SH - 100), rnd.uniform(4, 14)
        bub.fill("none").stroke(rgba("white", 0.35), 3).circle(x, y, r).nostroke()
    convert8(sea + layer(W, SH, rays, blur=10) + layer(W, SH, bottom) + layer(W, SH, bub) + layer(W, SH, crest),
             "Backgrounds/fishing_sea.png")
    add("fishing_sea", W, SH, False, "the sea under the water line: rays, bubbles, sand and weed")

    # basketball: gym wall and wooden floor with court lines; the hoop is its own picture
    floor_y = 620
    args = gradient(W, floor_y, "#FFC98E", "#FFE6C4")
    args = ["-size", "%dx%d" % (W, H), "xc:" + C("wood")] + ["("] + args + [")", "-geometry", "+0+0", "-composite"]
    wall = Mvg().nostroke()
    for i in range(8):
        wall.fill(rgba("white", 0.12 if i % 2 else 0.0)).rect(i * W / 8, 0, (i + 1) * W / 8, floor_y)
    for i, colour in enumerate(["red", "yellow", "green", "blue", "purple"]):
        wall.fill(rgba(colour, 0.85)).rect(0, 440 + i * 14, W, 440 + i * 14 + 10)
    planks = Mvg().nostroke()
    y = floor_y
    k = 0
    while y < H:
        h = 18 + (y - floor_y) * 0.12
        planks.fill("#EAA862" if k % 2 else C("wood")).rect(0, y, W, y + h)
        planks.fill(rgba("woodDark", 0.5)).rect(0, y, W, y + 2)
        y += h
        k += 1
    lines = Mvg().fill("none").stroke(C("white"), 8)
    lines.line(0, floor_y + 30, W, floor_y + 30)
    lines.add("ellipse %d,%d 640,300 0,180" % (W / 2, floor_y + 30))
    lines.add("ellipse %d,%d 200,70 0,180" % (W / 2, floor_y + 200))
    lines.rect(W / 2 - 200, floor_y + 30, W / 2 + 200, floor_y + 200)
    convert8(args + layer(W, H, wall) + layer(W, H, planks) + layer(W, H, lines), "Backgrounds/basketball_court.png")
    add("basketball_court", W, H, False, "gym wall over a wooden court; floor begins at y 620")

    hoop = Mvg().nostroke()
    hoop.fill(rgba("shadow", 0.2)).rrect(76, 36, 444, 286, 24)
    hoop.fill(C("white")).rrect(70, 26, 442, 276, 24)
    hoop.fill("none").stroke(C("red"), 10).rrect(80, 36, 432, 266, 18)
    hoop.rect(196, 130, 316, 230).nostroke()
    hoop.fill(C("greyDark")).rect(246, 276, 266, 310)
    net = Mvg().fill("none").stroke(rgba("white", 0.95), 5)
    for i in range(9):
        x0 = 156 + i * 25
        x1 = 196 + i * 15
        net.line(x0, 320, x1, 440)
        if i < 8:
            net.line(x0, 320, 196 + (i + 1) * 15, 440)
    for yy, half in [(360, 88), (400, 72), (440, 60)]:
        net.line(256 - half, yy, 256 + half, yy)
    rim = Mvg().fill("none").stroke(C("orangeDark"), 14).ellipse(256, 318, 104, 18)
    convert(["-size", "512x512", "xc:none"] + layer(512, 512, hoop) + layer(512, 512, net) + layer(512, 512, rim),
            "Backgrounds/basketball_hoop.png")
    add("basketball_hoop", 512, 512, False, "backboard, rim (centre 256,318) and net")

    # climbing: one tall lane of wall with 22 holds (steps 0..21) that alternate left and right
    CW, CH, STEP, GROUND = 640, 2880, 120, 200
    wall = ["-size", "%dx%d" % (CW, CH), "gradient:%s-%s" % (C("wall"), "#C3B0F0")]
    panels = Mvg().nostroke()
    for y in range(0, CH, 240):
        for x in range(0, CW, 320):
            panels.fill(rgba("white", 0.06 if (x // 320 + y // 240) % 2 else 0.0)).rect(x, y, x + 319, y + 239)
            panels.fill(rgba("shadow", 0.12)).rect(x, y + 236, x + 319, y + 239).rect(x + 316, y, x + 319, y + 239)
    for y in range(40, CH, 80):
        for x in range(40, CW, 80):
            panels.fill(rgba("shadow", 0.22)).circle(x, y, 4)
    holds, positions = Mvg().nostroke(), []
    hold_colours = ["orange", "yellow", "green", "blue", "red", "pink"]
    for i in range(22):
        x = 220 if i % 2 == 0 else 420
        y = CH - GROUND - STEP * i
        colour = hold_colours[i % len(hold_colours)]
        holds.fill(rgba("shadow", 0.25)).ellipse(x + 4, y + 8, 46, 26)
        holds.fill(C(colour + "Dark")).ellipse(x, y + 4, 46, 26)
        holds.fill(C(colour)).ellipse(x, y, 44, 22)
        holds.fill(rgba("white", 0.45)).ellipse(x - 12, y - 8, 14, 6)
        positions.append({"step": i, "x": x, "y": y})
    ground = Mvg().nostroke()
    ground.fill(C("blueDark")).rrect(-20, CH - 150, CW + 20, CH + 40, 30)
    ground.fill(C("blue")).rrect(-20, CH - 160, CW + 20, CH - 20, 30)
    top = Mvg().nostroke()
    for x in range(0, CW, 40):
        for y in range(0, 80, 40):
            top.fill(C("white") if (x // 40 + y // 40) % 2 else C("ink")).rect(x, y, x + 39, y + 39)
    top.fill(C("yellow")).rect(0, 80, CW, 92)
    convert8(wall + layer(CW, CH, panels) + layer(CW, CH, ground) + layer(CW, CH, holds) + layer(CW, CH, top),
             "Backgrounds/climbing_wall.png")
    with open(out_path("Backgrounds/climbing_wall.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump({"width": CW, "height": CH, "stepHeight": STEP, "topY": 92, "holds": positions}, f, indent=2)
        f.write("\n")
    add("climbing_wall", CW, CH, False, "one climber's lane; hold centres in climbing_wall.json (y grows downwards)")

    args = sky_scene(rnd, "#7CC9FF", "#FFE3F1", False, ["#C9B6F2", "#A4DD84"], sun_at=(1650, 200))
    convert8(args, "Backgrounds/climbing_sky.png")
    add("climbing_sky", W, H, False, "sky behind the climbing walls")

    # tower: battlefield and two team towers
    args = sky_scene(rnd, "#6CC6FF", "#FFF0D8", False, ["#BBA8E6", "#97D874"], sun_at=(960, 150))
    field = Mvg().nostroke()
    field.fill(C("grass")).polygon([(0, H)] + [(x, 830 - 50 * math.cos((x - W / 2) / W * 2 * math.pi)) for x in range(0, W + 1, 16)] + [(W, H)])
    field.fill(C("grassDark")).polygon([(0, H)] + [(x, 930 - 30 * math.cos((x - W / 2) / W * 2 * math.pi)) for x in range(0, W + 1, 16)] + [(W, H)])
    flowers(rnd, field, W, 900, H - 10, 50)
    convert8(args + layer(W, H, field), "Backgrounds/tower_battlefield.png")
    add("tower_battlefield", W, H, False, "field between the two towers; ground line near y 780 at the sides")

    for team in ("blue", "red"):
        tw, th = 384, 768
        t = Mvg().nostroke()
        t.fill(rgba("shadow", 0.2)).ellipse(192, 752, 170, 16)
        t.fill(C("stoneDark")).rect(52, 200, 332, 750)
        t.fill(C("stone")).rect(52, 200, 300, 750)
        for y in range(230, 740, 60):
            for x in range(52 + (30 if (y // 60) % 2 else 0), 260, 80):
                t.fill(rgba("white", 0.25)).rrect(x + 4, y, min(x + 64, 292), y + 44, 8)
        t.fill(C("stoneDark")).rect(30, 140, 354, 210)
        t.fill(C("stone")).rect(30, 140, 330, 200)
        for x in range(30, 354, 72):
            t.fill(C("stone")).rect(x, 96, x + 44, 150)
        t.fill(C("greyDark")).rect(188, 0, 196, 110)
        t.fill(C(team)).polygon([(196, 8), (300, 34), (196, 64)])
        t.fill(C("ink")).rrect(148, 300, 236, 420, 40)
        t.fill(C("woodDark")).rrect(140, 600, 244, 760, 50)
        t.fill(C(team)).rect(30, 200, 354, 220)
        convert(["-size", "%dx%d" % (tw, th), "xc:none"] + layer(tw, th, t), "Backgrounds/tower_%s.png" % team)
        add("tower_" + team, tw, th, False, "tower of the %s team (flag on top)" % team)
    hole = Mvg().nostroke()
    pts = []
    for i in range(14):
        a = i * 2 * math.pi / 14
        r = 50 if i % 2 == 0 else 30
        pts.append((64 + r * math.cos(a), 64 + r * math.sin(a)))
    hole.fill(C("shadow")).polygon(pts).fill(rgba("ink", 0.8)).circle(64, 64, 22)
    convert(["-size", "128x128", "xc:none"] + layer(128, 128, hole), "Backgrounds/tower_hole.png")
    add("tower_hole", 128, 128, False, "crack left in a tower by a hit")

    # zombie: four lanes stacked, each a grass strip with a dirt path; the player's end is on the left
    LH = H // 4

    def lane(m, y0, shade):
        m.fill(shade).rect(0, y0, W, y0 + LH)
        m.fill(C("dirt")).rrect(-20, y0 + LH * 0.42, W + 20, y0 + LH * 0.86, 40)
        m.fill(C("dirtDark")).rect(0, y0 + LH * 0.8, W, y0 + LH * 0.86)
        for k in range(10):
            x = rnd.uniform(300, W - 40)
            m.fill(rgba("shadow", 0.18)).ellipse(x, y0 + LH * rnd.uniform(0.5, 0.78), rnd.uniform(8, 18), rnd.uniform(5, 9))
        # graves where the zombies come from
        gx = W - 110
        m.fill(C("greyDark")).rrect(gx, y0 + 30, gx + 70, y0 + 120, 30)
        m.fill(C("grey")).rrect(gx, y0 + 24, gx + 64, y0 + 114, 30)
        m.fill(C("greyDark")).rect(gx + 28, y0 + 44, gx + 36, y0 + 90).rect(gx + 16, y0 + 56, gx + 48, y0 + 64)
        # picket fence at the player's end
        for k in range(4):
            x = 30 + k * 34
            m.fill(C("cream")).polygon([(x, y0 + LH * 0.82), (x, y0 + 50), (x + 12, y0 + 36), (x + 24, y0 + 50),
                                        (x + 24, y0 + LH * 0.82)])
        m.fill(C("creamDark")).rect(20, y0 + 80, 170, y0 + 92).rect(20, y0 + 150, 170, y0 + 162)

    def lane_grass(m, y0):
        for _ in range(60):
            x, y = rnd.uniform(0, W), rnd.uniform(y0 + 10, y0 + LH * 0.4)
            m.fill(rgba("grassDark", 0.6)).polygon([(x - 5, y + 8), (x, y - 8), (x + 5, y + 8)])

    args = gradient(W, H, "#8FD36E", "#6EC25A")
    m = Mvg().nostroke()
    for i in range(4):
        lane(m, i * LH, "#86CF68" if i % 2 == 0 else "#79C45D")
        lane_grass(m, i * LH)
        m.fill(rgba("shadow", 0.15)).rect(0, i * LH + LH - 4, W, i * LH + LH)
    flowers(rnd, m, W, 10, H - 10, 40)
    convert8(args + layer(W, H, m), "Backgrounds/zombie_lanes.png")
    add("zombie_lanes", W, H, False, "four lanes of 270 px, top to bottom; fence (player) left, graves right")

    m = Mvg().nostroke()
    lane(m, 0, "#86CF68")
    lane_grass(m, 0)
    convert8(["-size", "%dx%d" % (W, LH), "xc:#86CF68"] + layer(W, LH, m), "Backgrounds/zombie_lane.png")
    add("zombie_lane", W, LH, False, "a single lane, for placing lanes one by one")

    return out
