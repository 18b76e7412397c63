"""Copies the shipped fonts from the Debian packages and writes their licence texts; checks coverage."""
import shutil
import struct

from common import out_path

FONTS = [
    ("Fonts/Andika-Regular", "/usr/share/fonts/truetype/andika/Andika-Regular.ttf", "OFL-Andika.txt",
     "body text, questions and numbers"),
    ("Fonts/Andika-Bold", "/usr/share/fonts/truetype/andika/Andika-Bold.ttf", "OFL-Andika.txt",
     "bold body text; titles in Cyrillic"),
    ("Fonts/Quicksand-Bold", "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf", "OFL-Quicksand.txt",
     "titles and buttons (Latin scripts only, no Cyrillic)"),
]

# Every letter Vietnamese writes beyond ASCII, plus a sentence the friends screen shows.
VIETNAMESE = ("ÀÁÂÃÈÉÊÌÍÒÓÔÕÙÚÝàáâãèéêìíòóôõùúýĂăĐđĨĩŨũƠơƯưẠạẢảẤấẦầẨẩẪẫẬậẮắẰằẲẳẴẵẶặẸẹẺẻẼẽẾếỀềỂểỄễỆệỈỉỊịỌọỎỏ"
              "ỐốỒồỔổỖỗỘộỚớỜờỞởỠỡỢợỤụỦủỨứỪừỬửỮữỰựỲỳỴỵỶỷỸỹ" "Hủy kết bạn với Bob?")
LATIN_EXTENDED = "ÄÖÜäöüßÇçÑñ¿¡ŒœÆæÅåØøĄąĘęŁłŃńŚśŹźŻżŠšŽžČčŘřĞğİıŞş"
CYRILLIC = "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя"


def debian_licence(copyright_file, heading, header):
    """The body of the last stanza with the given heading in a Debian copyright file, unindented."""
    lines = open(copyright_file, encoding="utf-8").read().splitlines()
    start = max(i for i, line in enumerate(lines) if line == heading) + 1
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    while body and not body[-1].strip():
        body.pop()
    return "\n".join(header + body) + "\n"


def cmap(path):
    data = open(path, "rb").read()
    count = struct.unpack(">H", data[4:6])[0]
    tables = {}
    for i in range(count):
        tag, _, off, length = struct.unpack(">4sIII", data[12 + 16 * i:28 + 16 * i])
        tables[tag] = off
    off = tables[b"cmap"]
    codepoints = set()
    for i in range(struct.unpack(">H", data[off + 2:off + 4])[0]):
        _, _, sub = struct.unpack(">HHI", data[off + 4 + 8 * i:off + 12 + 8 * i])
        s = off + sub
        fmt = struct.unpack(">H", data[s:s + 2])[0]
        if fmt == 4:
            seg2 = struct.unpack(">H", data[s + 6:s + 8])[0]
            ends = struct.unpack(">%dH" % (seg2 // 2), data[s + 14:s + 14 + seg2])
            starts = struct.unpack(">%dH" % (seg2 // 2), data[s + 16 + seg2:s + 16 + 2 * seg2])
            for a, b in zip(starts, ends):
                codepoints.update(range(a, b + 1))
        elif fmt == 12:
            for g in range(struct.unpack(">I", data[s + 12:s + 16])[0]):
                a, b, _ = struct.unpack(">III", data[s + 16 + 12 * g:s + 28 + 12 * g])
                codepoints.update(range(a, b + 1))
    return codepoints


def build(tmpdir):
    licences = {
        "OFL-Andika.txt": debian_licence("/usr/share/doc/fonts-sil-andika/copyright", "License: OFL-1.1-RFN", []),
        "OFL-Quicksand.txt": debian_licence("/usr/share/doc/fonts-quicksand/copyright", "License: OFL-1.1",
                                            ["Copyright 2011 The Quicksand Project Authors", "",
                                             "This Font Software is licensed under the SIL Open Font License, Version 1.1.", "",
                                             "SIL OPEN FONT LICENSE Version 1.1 - 26 February 2007", ""]),
    }
    for name, text in licences.items():
        with open(out_path("Fonts/" + name), "w", encoding="utf-8", newline="\n") as f:
            f.write(text)

    out = []
    for name, src, licence, use in FONTS:
        shutil.copyfile(src, out_path(name + ".ttf"))
        cps = cmap(src)
        coverage = {}
        for script, text in (("latin", "".join(map(chr, range(0x20, 0x7F)))), ("latinExtended", LATIN_EXTENDED),
                             ("vietnamese", VIETNAMESE), ("cyrillic", CYRILLIC)):
            coverage[script] = all(ord(ch) in cps for ch in text)
        if not (coverage["latin"] and coverage["latinExtended"] and coverage["vietnamese"]):
            raise SystemExit("%s lacks Latin or Vietnamese glyphs: %s" % (src, coverage))
        out.append({"name": name, "path": name + ".ttf", "licence": "Fonts/" + licence, "covers": coverage,
                    "description": use})
    return out
