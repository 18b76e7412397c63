"""Synthesises the sound effects (WAV) and the looping tunes (OGG through sox) from scratch.
Plain Python only; every random choice comes from a seeded generator."""
import math
import os
import random
import struct
import subprocess
import wave

from common import out_path

SFX_RATE = 44100
MUSIC_RATE = 22050
PEAK = 0.89  # about -1 dBFS
TAU = 2 * math.pi


def note_hz(n):
    """MIDI note number to frequency."""
    return 440.0 * 2 ** ((n - 69) / 12.0)


class Buffer:
    def __init__(self, seconds, rate, loop=False):
        self.rate = rate
        self.data = [0.0] * int(round(seconds * rate))
        self.loop = loop  # a loop wraps tails round to its start, so the seam is seamless

    def add(self, samples, at, gain=1.0):
        start = int(round(at * self.rate))
        n = len(self.data)
        if not self.loop and start + len(samples) > n:
            self.data.extend([0.0] * (start + len(samples) - n))
        for i, v in enumerate(samples):
            j = start + i
            if j >= n and self.loop:
                j %= n
            self.data[j] += v * gain

    def fade_out(self, seconds=0.005):
        n = min(len(self.data), int(seconds * self.rate))
        for i in range(n):
            self.data[-1 - i] *= i / n


def envelope(i, n, rate, attack, release):
    a, r = int(attack * rate), int(release * rate)
    if a and i < a:
        return i / a
    if r and i >= n - r:
        return max(0.0, (n - i) / r)
    return 1.0


def tone(rate, freq, dur, wave_="sine", attack=0.005, release=0.05, decay=0.0, freq_end=None, vibrato=(0, 0),
         harmonics=None):
    """One voice: sine/triangle/square/saw, optional glide, vibrato, exponential decay and harmonics."""
    n = int(dur * rate)
    out = [0.0] * n
    phase = 0.0
    f_end = freq if freq_end is None else freq_end
    vib_rate, vib_depth = vibrato
    harmonics = harmonics or [(1, 1.0)]
    for i in range(n):
        t = i / rate
        f = freq * (f_end / freq) ** (i / n) if f_end != freq else freq
        if vib_depth:
            f *= 1 + vib_depth * math.sin(TAU * vib_rate * t)
        phase += f / rate
        v = 0.0
        for k, g in harmonics:
            p = (phase * k) % 1.0
            if wave_ == "sine":
                v += g * math.sin(TAU * p)
            elif wave_ == "tri":
                v += g * (4 * abs(p - 0.5) - 1)
            elif wave_ == "square":
                v += g * (0.7 if p < 0.5 else -0.7)
            else:
                v += g * (2 * p - 1) * 0.6
        amp = envelope(i, n, rate, attack, release)
        if decay:
            amp *= math.exp(-t / decay)
        out[i] = v * amp
    return out


def noise(rate, dur, rnd, lowpass=0.5, attack=0.002, release=0.05, decay=0.0, lowpass_end=None):
    """Filtered white noise; lowpass is the one-pole coefficient (1 = no filtering)."""
    n = int(dur * rate)
    out = [0.0] * n
    y = 0.0
    end = lowpass if lowpass_end is None else lowpass_end
    for i in range(n):
        k = lowpass + (end - lowpass) * i / n
        y += k * (rnd.uniform(-1, 1) - y)
        amp = envelope(i, n, rate, attack, release)
        if decay:
            amp *= math.exp(-(i / rate) / decay)
        out[i] = y * amp
    return out


def bell(rate, freq, dur, gain=1.0):
    return [v * gain for v in tone(rate, freq, dur, "sine", 0.002, 0.08, decay=dur / 3,
                                   harmonics=[(1, 1.0), (2, 0.35), (3, 0.12), (4.2, 0.06)])]


def normalise(data):
    peak = max(1e-9, max(abs(v) for v in data))
    return [v * PEAK / peak for v in data]


def write_wav(path, data, rate):
    frames = b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, v)) * 32767))) for v in data)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(frames)


# ---------------------------------------------------------------- sound effects

def sfx_definitions(rnd):
    R = SFX_RATE

    def buf(seconds):
        return Buffer(seconds, R)

    def click():
        b = buf(0.08)
        b.add(tone(R, 1400, 0.05, "sine", 0.001, 0.03, freq_end=900), 0)
        b.add(noise(R, 0.012, rnd, 0.9, 0.0005, 0.008), 0, 0.3)
        return b

    def answer_right():
        b = buf(0.7)
        for k, n in enumerate([72, 76, 79, 84]):
            b.add(bell(R, note_hz(n), 0.45), k * 0.07, 0.6)
        return b

    def answer_wrong():
        b = buf(0.55)
        b.add(tone(R, 330, 0.22, "tri", 0.005, 0.05, freq_end=290, vibrato=(12, 0.02)), 0, 0.8)
        b.add(tone(R, 262, 0.3, "tri", 0.005, 0.12, freq_end=196, vibrato=(12, 0.03)), 0.2, 0.8)
        return b

    def streak(level):
        def make():
            notes = [[72, 76, 79], [72, 76, 79, 84], [72, 76, 79, 84, 88, 91]][level - 1]
            b = buf(0.35 + 0.07 * len(notes))
            for k, n in enumerate(notes):
                b.add(bell(R, note_hz(n), 0.3), k * 0.06, 0.55)
                b.add(tone(R, note_hz(n + 12), 0.08, "square", 0.002, 0.05), k * 0.06, 0.08)
            if level == 3:
                for k in range(8):
                    b.add(bell(R, note_hz(96 + rnd.choice([0, 3, 7])), 0.15), 0.3 + k * 0.04, 0.25)
            return b
        return make

    def coin():
        b = buf(0.4)
        b.add(tone(R, note_hz(83), 0.07, "square", 0.002, 0.01), 0, 0.35)
        b.add(tone(R, note_hz(88), 0.3, "square", 0.002, 0.2, decay=0.12), 0.07, 0.35)
        return b

    def coin_collect_loop():
        # one second of coin tinkles with tails wrapped round: loops without a seam
        b = Buffer(1.0, R, loop=True)
        for k in range(8):
            n = rnd.choice([83, 86, 88, 91, 95])
            b.add(tone(R, note_hz(n), 0.16, "square", 0.002, 0.1, decay=0.06), k * 0.125, 0.25)
            b.add(bell(R, note_hz(n + 12), 0.2), k * 0.125 + 0.02, 0.2)
        return b

    def rank_up():
        b = buf(0.7)
        b.add(tone(R, 400, 0.25, "sine", 0.01, 0.05, freq_end=1200), 0, 0.4)
        for k, n in enumerate([79, 84, 88]):
            b.add(bell(R, note_hz(n), 0.4), 0.18 + k * 0.06, 0.5)
        return b

    def first_place():
        b = buf(1.7)
        seq = [(67, 0.0, 0.14), (72, 0.15, 0.14), (76, 0.3, 0.14), (79, 0.45, 0.3), (76, 0.78, 0.12), (79, 0.92, 0.7)]
        for n, at, d in seq:
            b.add(tone(R, note_hz(n), d + 0.05, "square", 0.005, 0.06), at, 0.22)
            b.add(tone(R, note_hz(n - 12), d + 0.05, "tri", 0.005, 0.06), at, 0.35)
        for n in (67, 72, 76):
            b.add(tone(R, note_hz(n), 0.7, "tri", 0.01, 0.4), 0.92, 0.25)
        return b

    def countdown_tick():
        b = buf(0.12)
        b.add(tone(R, 1050, 0.09, "sine", 0.001, 0.07, decay=0.03, harmonics=[(1, 1.0), (2.7, 0.3)]), 0)
        return b

    def start_whistle():
        b = buf(0.8)
        b.add(tone(R, 2700, 0.7, "sine", 0.02, 0.1, vibrato=(28, 0.03)), 0, 0.6)
        b.add(noise(R, 0.7, rnd, 0.35, 0.02, 0.1), 0, 0.12)
        return b

    def finish():
        b = buf(1.4)
        for at, chord in [(0.0, [72, 76, 79]), (0.18, [72, 76, 79]), (0.4, [77, 81, 84]), (0.65, [79, 84, 88])]:
            for n in chord:
                b.add(tone(R, note_hz(n), 0.7 if at > 0.6 else 0.16, "square", 0.004, 0.12 if at < 0.6 else 0.5),
                      at, 0.1)
            b.add(tone(R, note_hz(chord[0] - 24), 0.2 if at < 0.6 else 0.7, "tri", 0.004, 0.1), at, 0.4)
        b.add(noise(R, 0.6, rnd, 0.9, 0.002, 0.5, decay=0.2), 0.65, 0.08)
        return b

    def popup():
        b = buf(0.22)
        b.add(tone(R, 320, 0.18, "sine", 0.004, 0.06, freq_end=950), 0)
        return b

    def hook_throw():
        b = buf(0.5)
        b.add(noise(R, 0.45, rnd, 0.05, 0.1, 0.2, lowpass_end=0.5), 0, 1.0)
        b.add(tone(R, 500, 0.4, "sine", 0.1, 0.2, freq_end=1400), 0, 0.15)
        return b

    def splash():
        b = buf(0.8)
        b.add(noise(R, 0.7, rnd, 0.6, 0.003, 0.4, decay=0.18, lowpass_end=0.1), 0, 1.0)
        for k in range(5):
            f = rnd.uniform(500, 1100)
            b.add(tone(R, f, 0.06, "sine", 0.002, 0.03, freq_end=f * 1.8), 0.15 + k * 0.07, 0.3)
        return b

    def catch():
        b = buf(0.6)
        b.add(tone(R, 300, 0.25, "square", 0.005, 0.05, freq_end=900, vibrato=(40, 0.08)), 0, 0.25)
        b.add(bell(R, note_hz(84), 0.3), 0.25, 0.5)
        b.add(bell(R, note_hz(91), 0.3), 0.32, 0.4)
        return b

    def ball_bounce():
        b = buf(0.25)
        b.add(tone(R, 150, 0.2, "sine", 0.001, 0.08, freq_end=70, decay=0.07), 0, 1.0)
        b.add(noise(R, 0.02, rnd, 0.3, 0.001, 0.015), 0, 0.4)
        return b

    def ball_score():
        b = buf(0.8)
        b.add(noise(R, 0.3, rnd, 0.25, 0.05, 0.15, lowpass_end=0.6), 0, 0.5)
        for k, n in enumerate([79, 84, 88]):
            b.add(bell(R, note_hz(n), 0.45), 0.2 + k * 0.05, 0.45)
        return b

    def cannon_shot():
        b = buf(0.9)
        b.add(tone(R, 90, 0.6, "sine", 0.002, 0.3, freq_end=35, decay=0.2), 0, 1.0)
        b.add(noise(R, 0.7, rnd, 0.5, 0.001, 0.4, decay=0.15, lowpass_end=0.05), 0, 0.8)
        return b

    def tower_hit():
        b = buf(0.55)
        b.add(tone(R, 120, 0.3, "sine", 0.001, 0.15, freq_end=60, decay=0.1), 0, 0.9)
        b.add(noise(R, 0.45, rnd, 0.7, 0.001, 0.3, decay=0.1, lowpass_end=0.2), 0, 0.7)
        return b

    def zombie_groan():
        b = buf(1.1)
        # a low "uuurgh": saw with formant-like harmonics, sliding down and back
        harm = [(1, 1.0), (2, 0.7), (3, 0.5), (4, 0.2), (6, 0.25), (7, 0.12)]
        b.add(tone(R, 118, 0.5, "sine", 0.08, 0.1, freq_end=96, vibrato=(6, 0.04), harmonics=harm), 0, 0.6)
        b.add(tone(R, 96, 0.55, "sine", 0.05, 0.3, freq_end=104, vibrato=(5, 0.05), harmonics=harm), 0.45, 0.6)
        b.add(noise(R, 1.0, rnd, 0.08, 0.1, 0.3), 0, 0.2)
        return b

    def bite():
        b = buf(0.35)
        for at in (0.0, 0.14):
            b.add(noise(R, 0.09, rnd, 0.6, 0.001, 0.05, lowpass_end=0.15), at, 0.9)
            b.add(tone(R, 260, 0.08, "square", 0.001, 0.05, freq_end=140), at, 0.25)
        return b

    def firework():
        b = buf(1.2)
        b.add(tone(R, 600, 0.35, "sine", 0.02, 0.05, freq_end=1800), 0, 0.2)
        b.add(noise(R, 0.8, rnd, 0.8, 0.001, 0.5, decay=0.15, lowpass_end=0.2), 0.35, 0.8)
        for k in range(10):
            b.add(noise(R, 0.02, rnd, 0.9, 0.001, 0.015), 0.45 + k * 0.06 + rnd.uniform(0, 0.03), 0.3)
        return b

    def jump():
        b = buf(0.25)
        b.add(tone(R, 260, 0.2, "square", 0.003, 0.06, freq_end=620), 0, 0.3)
        return b

    def fall():
        b = buf(0.5)
        b.add(tone(R, 700, 0.42, "square", 0.003, 0.1, freq_end=180, vibrato=(18, 0.03)), 0, 0.3)
        return b

    def collapse():
        b = buf(1.4)
        b.add(tone(R, 70, 1.0, "sine", 0.005, 0.5, freq_end=35, decay=0.4), 0, 1.0)
        for k in range(7):
            b.add(noise(R, 0.35, rnd, 0.5, 0.002, 0.25, decay=0.1, lowpass_end=0.1), k * 0.12, 0.6)
        return b

    def match_end():
        # "ta-da": two pick-up notes into a held bright chord, so the end of play sounds unlike the start whistle
        b = buf(1.3)
        for n, at in ((79, 0.0), (81, 0.1)):
            b.add(tone(R, note_hz(n), 0.1, "square", 0.003, 0.04), at, 0.18)
            b.add(bell(R, note_hz(n + 12), 0.2), at, 0.3)
        for n in (72, 76, 79, 84):
            b.add(tone(R, note_hz(n), 1.0, "tri", 0.005, 0.5, decay=1.0), 0.22, 0.3)
            b.add(bell(R, note_hz(n + 12), 0.8), 0.22, 0.08)
        b.add(tone(R, note_hz(84), 0.8, "square", 0.005, 0.4, vibrato=(6, 0.006)), 0.22, 0.12)
        b.add(tone(R, note_hz(48), 0.9, "tri", 0.005, 0.5, decay=0.8), 0.22, 0.5)
        return b

    return [
        ("button_click", click, "button tap"),
        ("answer_right", answer_right, "right answer"),
        ("answer_wrong", answer_wrong, "wrong answer"),
        ("streak_1", streak(1), "right answers in a row, level 1"),
        ("streak_2", streak(2), "right answers in a row, level 2"),
        ("streak_3", streak(3), "right answers in a row, level 3"),
        ("coin", coin, "one coin"),
        ("coin_collect_loop", coin_collect_loop, "coins counting up (loops)"),
        ("rank_up", rank_up, "moved up a place"),
        ("first_place", first_place, "reached first place"),
        ("countdown_tick", countdown_tick, "countdown tick"),
        ("start_whistle", start_whistle, "match start"),
        ("finish", finish, "match finished"),
        ("popup", popup, "popup opens"),
        ("hook_throw", hook_throw, "fishing hook thrown"),
        ("splash", splash, "splash in the water"),
        ("catch", catch, "fish caught"),
        ("ball_bounce", ball_bounce, "basketball bounce"),
        ("ball_score", ball_score, "basket scored"),
        ("cannon_shot", cannon_shot, "cannon fires"),
        ("tower_hit", tower_hit, "tower is hit"),
        ("zombie_groan", zombie_groan, "zombie groan"),
        ("bite", bite, "zombie bite"),
        ("firework", firework, "firework"),
        ("jump", jump, "climber jumps"),
        ("fall", fall, "climber slips down"),
        ("collapse", collapse, "tower collapses"),
        # new entries go last: the effects share one seeded generator, in this order
        ("match_end", match_end, "match over (end jingle)"),
    ]


# ---------------------------------------------------------------- tunes

MAJOR = [0, 2, 4, 5, 7, 9, 11]
MINOR = [0, 2, 3, 5, 7, 8, 10]


def kick(rate):
    return tone(rate, 140, 0.18, "sine", 0.001, 0.06, freq_end=45, decay=0.08)


def snare(rate, rnd):
    return [a + b for a, b in zip(noise(rate, 0.14, rnd, 0.7, 0.001, 0.05, decay=0.05),
                                  tone(rate, 200, 0.14, "sine", 0.001, 0.05, decay=0.04))]


def hat(rate, rnd):
    return noise(rate, 0.04, rnd, 0.95, 0.001, 0.02, decay=0.015)


TUNES = [
    # name, bpm, key (MIDI root), scale, chord degrees per bar (8 bars), lead wave, style
    ("home", 128, 60, MAJOR, [0, 4, 5, 3, 0, 4, 3, 4], "tri", "bounce"),
    ("racing", 150, 62, MAJOR, [0, 0, 3, 4, 0, 0, 3, 4], "square", "drive"),
    ("fishing", 120, 65, MAJOR, [0, 5, 3, 4, 0, 5, 3, 4], "sine", "calm"),
    ("basketball", 136, 67, MAJOR, [0, 3, 4, 3, 0, 3, 4, 4], "square", "bounce"),
    ("basketball_2", 124, 65, MAJOR, [0, 5, 1, 4, 0, 5, 1, 4], "tri", "bounce"),
    ("basketball_3", 144, 69, MAJOR, [0, 3, 0, 4, 5, 3, 4, 4], "sine", "drive"),
    ("climbing", 128, 64, MAJOR, [0, 4, 5, 4, 3, 0, 1, 4], "tri", "drive"),
    ("tower", 140, 57, MINOR, [0, 5, 2, 6, 0, 5, 3, 4], "square", "march"),
    ("zombie", 120, 57, MINOR, [0, 0, 5, 4, 0, 0, 5, 4], "tri", "spooky"),
]


def degree_note(root, scale, degree):
    octave, idx = divmod(degree, 7)
    return root + 12 * octave + scale[idx]


def compose(name, bpm, root, scale, bars, lead_wave, style, rnd):
    R = MUSIC_RATE
    beat = 60.0 / bpm
    length = beat * 4 * len(bars)
    b = Buffer(length, R, loop=True)
    drum_kick, drum_snare, drum_hat = kick(R), snare(R, rnd), hat(R, rnd)
    lead_gain = {"square": 0.10, "tri": 0.22, "sine": 0.26}[lead_wave]
    prev = 7
    for bar, deg in enumerate(bars):
        t0 = bar * 4 * beat
        chord = [degree_note(root, scale, deg + k) for k in (0, 2, 4)]
        # bass: root and fifth
        for k in range(4 if style != "calm" else 2):
            step = beat if style != "calm" else beat * 2
            n = chord[0] - 24 if k % 2 == 0 else chord[2] - 24
            b.add(tone(R, note_hz(n), step * 0.9, "tri", 0.005, 0.06), t0 + k * step, 0.45)
        # chord plucks on the off-beats (or a soft pad when calm)
        if style == "calm":
            for n in chord:
                b.add(tone(R, note_hz(n), beat * 4, "sine", 0.3, 0.6), t0, 0.08)
        else:
            for k in range(4):
                for n in chord:
                    b.add(tone(R, note_hz(n), beat * 0.4, "tri", 0.003, 0.08, decay=beat * 0.3), t0 + k * beat + beat / 2, 0.06)
        # drums
        if style != "calm":
            for k in range(4):
                if style in ("drive", "bounce") or k % 2 == 0:
                    b.add(drum_kick, t0 + k * beat, 0.7 if k % 2 == 0 else 0.45)
                if k % 2 == 1:
                    b.add(drum_snare, t0 + k * beat, 0.35 if style != "spooky" else 0.2)
                for h in range(2):
                    b.add(drum_hat, t0 + k * beat + h * beat / 2, 0.12)
        else:
            for k in range(4):
                b.add(drum_hat, t0 + k * beat + beat / 2, 0.06)
        # lead: a walk over the scale that leans on chord tones; the last bar comes home to the root
        rhythm = rnd.choice([[1, 1, 0.5, 0.5, 1], [0.5, 0.5, 1, 1, 1], [1, 0.5, 0.5, 1, 1], [2, 1, 1]])
        if style == "spooky":
            rhythm = rnd.choice([[1.5, 0.5, 2], [1, 1, 1, 1]])
        t = t0
        for i, d in enumerate(rhythm):
            if bar == len(bars) - 1 and i == len(rhythm) - 1:
                target = 7
            elif i == 0:
                target = deg + rnd.choice([0, 2, 4]) + 7
            else:
                target = prev + rnd.choice([-2, -1, 1, 2])
            target = max(4, min(13, target))
            prev = target
            n = degree_note(root, scale, target) + 12
            vib = (5, 0.006) if lead_wave != "square" else (0, 0)
            b.add(tone(R, note_hz(n), d * beat * 0.92, lead_wave, 0.01, 0.08, vibrato=vib), t, lead_gain)
            t += d * beat
    if style == "spooky":
        # a wobbly "ooo" swell on the first bar of each half
        for bar in (0, 4):
            b.add(tone(R, note_hz(root + 24), beat * 3, "sine", 0.5, 0.8, vibrato=(4, 0.03)), bar * 4 * beat, 0.12)
    return b, length


def build(tmpdir):
    rnd = random.Random(7)
    out = []
    for name, make, note in sfx_definitions(rnd):
        b = make()
        if not b.loop:
            b.fade_out()
        data = normalise(b.data)
        path = out_path("Sounds/%s.wav" % name)
        write_wav(path, data, SFX_RATE)
        out.append({"name": "Sounds/" + name, "path": "Sounds/%s.wav" % name, "seconds": round(len(data) / SFX_RATE, 3),
                    "loop": b.loop, "description": note})
    for name, bpm, root, scale, bars, lead, style in TUNES:
        b, length = compose(name, bpm, root, scale, bars, lead, style, random.Random("tune-" + name))
        data = [v * 0.9 for v in normalise(b.data)]  # headroom for the Vorbis encoder
        wav = os.path.join(tmpdir, name + ".wav")
        write_wav(wav, data, MUSIC_RATE)
        ogg = out_path("Music/%s.ogg" % name)
        # -R makes sox seed its generators with a fixed value, so the stream serial number repeats
        subprocess.run(["sox", "-R", "-D", wav, "-C", "3", ogg], check=True)
        out.append({"name": "Music/" + name, "path": "Music/%s.ogg" % name, "seconds": round(len(data) / MUSIC_RATE, 3),
                    "loop": True, "bars": len(bars), "bpm": bpm, "description": "looping tune: " + name})
    return out
