"""Draws the interface kit: nine-slice panels and buttons (with .slice.json borders), toggles, sliders,
progress bars, bubbles, overlay, spinner and small helpers. Everything is drawn at twice the size and
scaled down so the rounded edges come out smooth."""
import math

from common import C, Mvg, convert, rgba, write_json

SS = 2  # supersampling factor

BUTTON_COLOURS = ["orange", "yellow", "green", "blue", "red", "purple", "pink", "grey"]


def render(name, w, h, draw, post=None):
    m = Mvg()
    draw(m, SS)
    args = ["-size", "%dx%d" % (w * SS, h * SS), "xc:none", "-draw", m.text()]
    if post:
        args += post
    args += ["-filter", "Triangle", "-resize", "%dx%d!" % (w, h)]
    convert(args, "UI/%s.png" % name)


def entry(name, w, h, border=None, note=""):
    e = {"name": "UI/" + name, "path": "UI/%s.png" % name, "width": w, "height": h}
    if border:
        left, top, right, bottom = border
        e["border"] = {"left": left, "top": top, "right": right, "bottom": bottom}
        e["slice"] = "UI/%s.slice.json" % name
        write_json("UI/%s.slice.json" % name, e["border"])
    if note:
        e["description"] = note
    return e


def button(m, s, w, h, face, dark, radius=34, lip=10):
    m.nostroke()
    m.fill(rgba("shadow", 0.18)).rrect(2 * s, lip * s, (w - 2) * s - 1, h * s - 1, radius * s)
    m.fill(dark).rrect(0, lip * s - 4 * s, w * s - 1, (h - 3) * s - 1, radius * s)
    m.fill(face).rrect(0, 0, w * s - 1, (h - lip - 3) * s - 1, radius * s)
    m.fill(rgba("white", 0.38)).rrect(14 * s, 6 * s, (w - 14) * s - 1, 30 * s, 12 * s)


def build(tmpdir):
    render.tmp = tmpdir
    out = []

    # buttons: 128 x 128, face on top of a darker lip that gives them a pressable look
    for colour in BUTTON_COLOURS:
        face, dark = C(colour), C(colour + "Dark")
        render("button_" + colour, 128, 128, lambda m, s, f=face, d=dark: button(m, s, 128, 128, f, d))
        out.append(entry("button_" + colour, 128, 128, (40, 40, 40, 52), "button, " + colour))

    # round icon buttons (not sliced)
    for colour in BUTTON_COLOURS:
        face, dark = C(colour), C(colour + "Dark")

        def round_button(m, s, f=face, d=dark):
            m.nostroke()
            m.fill(rgba("shadow", 0.18)).circle(64 * s, 70 * s, 56 * s)
            m.fill(d).circle(64 * s, 66 * s, 58 * s)
            m.fill(f).circle(64 * s, 60 * s, 58 * s)
            m.fill(rgba("white", 0.35)).ellipse(64 * s, 30 * s, 36 * s, 16 * s)
        render("button_round_" + colour, 128, 128, round_button)
        out.append(entry("button_round_" + colour, 128, 128, None, "round icon button, " + colour))

    # panels
    def panel(m, s):
        m.nostroke()
        m.fill(rgba("shadow", 0.20)).rrect(4 * s, 10 * s, 188 * s, 192 * s - 1, 46 * s)
        m.fill(C("creamDark")).rrect(0, 0, 192 * s - 1, 184 * s, 46 * s)
        m.fill(C("cream")).rrect(0, 0, 192 * s - 1, 176 * s, 46 * s)
        m.stroke(C("white"), 6 * s).fill("none").rrect(10 * s, 10 * s, 182 * s, 166 * s, 36 * s)
    render("panel", 192, 192, panel)
    out.append(entry("panel", 192, 192, (60, 60, 60, 68), "cream popup panel"))

    def panel_white(m, s):
        m.nostroke()
        m.fill(rgba("shadow", 0.14)).rrect(2 * s, 6 * s, 126 * s, 128 * s - 1, 30 * s)
        m.fill(C("white")).rrect(0, 0, 128 * s - 1, 122 * s, 30 * s)
    render("panel_white", 128, 128, panel_white)
    out.append(entry("panel_white", 128, 128, (36, 36, 36, 42), "white card / list row"))

    def panel_dark(m, s):
        m.nostroke().fill(rgba("ink", 0.72)).rrect(0, 0, 128 * s - 1, 128 * s - 1, 32 * s)
    render("panel_dark", 128, 128, panel_dark)
    out.append(entry("panel_dark", 128, 128, (36, 36, 36, 36), "translucent dark panel for in-game labels"))

    def panel_header(m, s):
        button(m, s, 256, 112, C("orange"), C("orangeDark"), radius=40, lip=12)
    render("panel_header", 256, 112, panel_header)
    out.append(entry("panel_header", 256, 112, (52, 44, 52, 56), "title ribbon of a popup"))

    def input_field(m, s):
        m.nostroke()
        m.fill(C("greyDark")).rrect(0, 0, 128 * s - 1, 96 * s - 1, 28 * s)
        m.fill(C("white")).rrect(4 * s, 6 * s, 124 * s, 92 * s, 24 * s)
    render("input_field", 128, 96, input_field)
    out.append(entry("input_field", 128, 96, (32, 32, 32, 32), "text input box"))

    def selection_frame(m, s):
        m.fill("none").stroke(rgba("yellow", 0.45), 14 * s).rrect(8 * s, 8 * s, 120 * s, 120 * s, 38 * s)
        m.stroke(C("yellow"), 7 * s).rrect(8 * s, 8 * s, 120 * s, 120 * s, 38 * s)
    render("selection_frame", 128, 128, selection_frame)
    out.append(entry("selection_frame", 128, 128, (44, 44, 44, 44), "glowing outline marking the chosen answer"))

    # toggles: tracks and a knob, plus the two composed states
    def track(m, s, colour):
        m.nostroke()
        m.fill(rgba("shadow", 0.25)).rrect(0, 4 * s, 160 * s - 1, 88 * s - 1, 42 * s)
        m.fill(colour).rrect(0, 0, 160 * s - 1, 84 * s, 42 * s)

    def knob(m, s, cx, cy, r):
        m.nostroke()
        m.fill(rgba("shadow", 0.25)).circle(cx * s, (cy + 4) * s, r * s)
        m.fill(C("white")).circle(cx * s, cy * s, r * s)
        m.fill(rgba("grey", 0.6)).ellipse(cx * s, (cy + r * 0.45) * s, r * 0.6 * s, r * 0.22 * s)
    render("toggle_track_on", 160, 88, lambda m, s: track(m, s, C("green")))
    render("toggle_track_off", 160, 88, lambda m, s: track(m, s, C("grey")))
    render("toggle_knob", 80, 80, lambda m, s: knob(m, s, 40, 36, 32))
    render("toggle_on", 160, 88, lambda m, s: (track(m, s, C("green")), knob(m, s, 118, 42, 32)))
    render("toggle_off", 160, 88, lambda m, s: (track(m, s, C("grey")), knob(m, s, 42, 42, 32)))
    out += [entry("toggle_track_on", 160, 88, (44, 40, 44, 44), "switch track, on"),
            entry("toggle_track_off", 160, 88, (44, 40, 44, 44), "switch track, off"),
            entry("toggle_knob", 80, 80, None, "switch knob"),
            entry("toggle_on", 160, 88, None, "switch, on"),
            entry("toggle_off", 160, 88, None, "switch, off")]

    # slider and progress bars: pills; the few middle rows left to stretch are where the ends run straight
    def pill(m, s, w, h, colour, inset=False, shine=True):
        r = h / 2
        m.nostroke()
        if inset:
            m.fill(C(colour)).rrect(0, 0, w * s - 1, h * s - 1, r * s)
            m.fill(rgba("shadow", 0.22)).rrect(0, 0, w * s - 1, h * 0.45 * s, r * s)
            m.fill(C(colour)).rrect(0, 4 * s, w * s - 1, h * s - 1, r * s)
        else:
            m.fill(C(colour + "Dark")).rrect(0, 0, w * s - 1, h * s - 1, r * s)
            m.fill(C(colour)).rrect(0, 0, w * s - 1, (h - 5) * s, r * s)
            if shine:
                m.fill(rgba("white", 0.4)).rrect(r * 0.7 * s, 4 * s, (w - r * 0.7) * s, h * 0.36 * s, h * 0.16 * s)
    render("slider_track", 64, 32, lambda m, s: pill(m, s, 64, 32, "creamDark", inset=True))
    render("slider_fill", 64, 32, lambda m, s: pill(m, s, 64, 32, "orange"))

    def slider_handle(m, s):
        m.nostroke()
        m.fill(rgba("shadow", 0.25)).circle(32 * s, 35 * s, 28 * s)
        m.fill(C("orangeDark")).circle(32 * s, 32 * s, 28 * s)
        m.fill(C("white")).circle(32 * s, 30 * s, 21 * s)
    render("slider_handle", 64, 64, slider_handle)
    out += [entry("slider_track", 64, 32, (16, 14, 16, 14), "slider background"),
            entry("slider_fill", 64, 32, (16, 14, 16, 14), "slider filled part"),
            entry("slider_handle", 64, 64, None, "slider handle")]

    render("progress_back", 64, 40, lambda m, s: pill(m, s, 64, 40, "ink", inset=True))
    out.append(entry("progress_back", 64, 40, (20, 18, 20, 18), "progress / health bar background"))
    for colour in ["green", "yellow", "red", "blue"]:
        render("progress_fill_" + colour, 64, 40, lambda m, s, c=colour: pill(m, s, 64, 40, c))
        out.append(entry("progress_fill_" + colour, 64, 40, (20, 18, 20, 18), "progress bar fill, " + colour))

    # speech bubble with its tail in the bottom-left corner cell (never stretched)
    def speech(m, s):
        m.nostroke()
        tail = [(26 * s, 112 * s), (22 * s, 156 * s), (64 * s, 116 * s)]
        m.fill(rgba("shadow", 0.18)).rrect(2 * s, 6 * s, 190 * s, 126 * s, 40 * s)
        m.polygon([(x, y + 4 * s) for x, y in tail])
        m.fill(C("white")).rrect(0, 0, 192 * s - 1, 120 * s, 40 * s)
        m.polygon(tail)
    render("bubble_speech", 192, 160, speech)
    out.append(entry("bubble_speech", 192, 160, (72, 48, 48, 72), "speech bubble, tail at bottom left"))

    # answer bubble: a glossy soap bubble that a fish carries
    def answer_bubble(m, s, glow=False):
        c = 96 * s
        m.nostroke()
        if glow:
            for i, a in enumerate([0.18, 0.28, 0.45]):
                m.fill(rgba("yellow", a)).circle(c, c, (94 - i * 5) * s)
            return
        m.fill(rgba("white", 0.92)).circle(c, c, 84 * s)
        m.fill("none").stroke(C("blue"), 6 * s).circle(c, c, 84 * s).nostroke()
        m.fill(rgba("blue", 0.10)).ellipse(c, c + 30 * s, 64 * s, 40 * s)
        m.fill(rgba("white", 0.95)).ellipse(c - 38 * s, c - 44 * s, 18 * s, 10 * s)
        m.fill(rgba("white", 0.95)).circle(c - 58 * s, c - 22 * s, 6 * s)
    render("bubble_answer", 192, 192, answer_bubble)
    render("bubble_answer_glow", 192, 192, lambda m, s: answer_bubble(m, s, glow=True), post=["-blur", "0x6"])
    out += [entry("bubble_answer", 192, 192, None, "answer bubble (text goes in the middle)"),
            entry("bubble_answer_glow", 192, 192, None, "glow drawn behind a highlighted answer bubble")]

    # full-screen dim overlay: a tiny texture the UI stretches
    convert(["-size", "16x16", "xc:" + rgba("shadow", 0.62)], "UI/overlay_dim.png")
    out.append(entry("overlay_dim", 16, 16, None, "dim overlay, stretch over the screen"))

    # loading spinner: twelve dots fading round the circle (rotate it in steps of 30 degrees)
    def spinner(m, s):
        m.nostroke()
        for i in range(12):
            a = -math.pi / 2 + i * math.pi / 6
            m.fill(rgba("white", 0.15 + 0.85 * i / 11)).circle((64 + 46 * math.cos(a)) * s, (64 + 46 * math.sin(a)) * s,
                                                                (6 + 5 * i / 11) * s)
    render("spinner", 128, 128, spinner)
    out.append(entry("spinner", 128, 128, None, "loading spinner, turn it clockwise"))

    # soft ground shadow under characters
    def shadow(m, s):
        m.nostroke().fill(rgba("shadow", 0.45)).ellipse(64 * s, 24 * s, 52 * s, 14 * s)
    render("shadow", 128, 48, shadow, post=["-blur", "0x8"])
    out.append(entry("shadow", 128, 48, None, "soft shadow under a character"))

    def avatar_frame(m, s):
        m.fill("none").stroke(C("orangeDark"), 16 * s).circle(128 * s, 130 * s, 116 * s)
        m.stroke(C("white"), 12 * s).circle(128 * s, 128 * s, 116 * s)
    render("avatar_frame", 256, 256, avatar_frame)
    out.append(entry("avatar_frame", 256, 256, None, "round frame laid over an avatar"))

    def avatar_mask(m, s):
        m.nostroke().fill(C("white")).circle(128 * s, 128 * s, 116 * s)
    render("avatar_mask", 256, 256, avatar_mask)
    out.append(entry("avatar_mask", 256, 256, None, "white disc matching the frame's inside"))

    def badge(m, s):
        m.nostroke()
        m.fill(C("redDark")).circle(32 * s, 34 * s, 28 * s)
        m.fill(C("red")).circle(32 * s, 31 * s, 28 * s)
        m.fill("none").stroke(C("white"), 4 * s).circle(32 * s, 31 * s, 26 * s)
    render("badge", 64, 64, badge)
    out.append(entry("badge", 64, 64, None, "red notification dot"))

    def seat(m, s):
        m.nostroke()
        m.fill(rgba("shadow", 0.15)).rrect(2 * s, 6 * s, 126 * s, 128 * s - 1, 30 * s)
        m.fill(C("white")).rrect(0, 0, 128 * s - 1, 122 * s, 30 * s)
        m.fill("none").stroke(C("blue"), 5 * s)
        m.add("stroke-dasharray %d %d" % (14 * s, 10 * s))
        m.rrect(10 * s, 10 * s, 118 * s, 112 * s, 22 * s)
    render("seat_empty", 128, 128, seat)
    out.append(entry("seat_empty", 128, 128, (40, 40, 40, 44), "empty seat card with a dashed outline"))

    return out
