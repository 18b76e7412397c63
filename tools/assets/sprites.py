"""Converts the chosen 3D emoji (WebP, 256 px) to PNG sprites and lists them in the manifest."""
import os
import subprocess
import unicodedata

from common import convert, out_path, run

CHARACTER = 256
ITEM = 128
ICON = 128

# Removes the grey rock the climbing emoji carries behind the figure (flood fill from the rock, then
# any pale grey left on the wall side), so climbers stand on our own wall.
ROCK_CUT = ["-alpha", "set", "-channel", "RGBA", "-fuzz", "22%", "-fill", "none",
            "-draw", "color 20,60 floodfill", "-draw", "color 60,150 floodfill", "-draw", "color 40,220 floodfill",
            "+channel", "-channel", "A", "-fx", "(i<150 && saturation<0.3 && lightness>0.45) ? 0 : a",
            "+channel", "-channel", "A", "-morphology", "Open", "Disk:2", "+channel",
            # the figure alone fills only part of the square: centre it and let it fill the frame
            "-trim", "+repage", "-resize", "236x236", "-background", "none", "-gravity", "center",
            "-extent", "256x256"]


def hue(degrees):
    """-modulate takes hue as 0..200 where 100 keeps the colour."""
    return ["-modulate", "100,100,%s" % ("%.1f" % (100 + degrees / 1.8))]


def ball_player(skin, gender):
    parts = ["26f9", skin or "fe0f"]
    if gender:
        parts += ["200d", gender, "fe0f"]
    return "-".join(parts)


def climber(skin, gender):
    parts = ["1f9d7"] + ([skin] if skin else []) + (["200d", gender, "fe0f"] if gender else [])
    return "-".join(parts)


F, M = "2640", "2642"
S1, S2, S3, S4, S5 = "1f3fb", "1f3fc", "1f3fd", "1f3fe", "1f3ff"

# (resource name, emoji file stem, size, extra convert args, description)
CATALOGUE = [
    # racing cars
    ("Sprites/Racing/car_0", "1f3ce-fe0f", CHARACTER, [], "racing car"),
    ("Sprites/Racing/car_1", "1f697", CHARACTER, [], "red car"),
    ("Sprites/Racing/car_2", "1f699", CHARACTER, [], "blue jeep"),
    ("Sprites/Racing/car_3", "1f695", CHARACTER, [], "taxi"),
    ("Sprites/Racing/car_4", "1f693", CHARACTER, [], "police car"),
    ("Sprites/Racing/car_5", "1f6fb", CHARACTER, [], "pickup truck"),
    ("Sprites/Racing/car_6", "1f692", CHARACTER, [], "fire engine"),
    ("Sprites/Racing/car_7", "1f69c", CHARACTER, [], "tractor"),
    ("Sprites/Racing/finish_flag", "1f3c1", ITEM, [], "chequered flag"),
    # fishing
    ("Sprites/Fishing/boat_0", "26f5", CHARACTER, [], "sailboat"),
    ("Sprites/Fishing/boat_1", "1f6a3", CHARACTER, [], "rowboat"),
    ("Sprites/Fishing/boat_2", "1f6a4", CHARACTER, [], "speedboat"),
    ("Sprites/Fishing/boat_3", "1f6e5-fe0f", CHARACTER, [], "motor boat"),
    ("Sprites/Fishing/boat_4", "1f6f6", CHARACTER, [], "canoe"),
    ("Sprites/Fishing/boat_5", "1f6a2", CHARACTER, [], "ship"),
    ("Sprites/Fishing/boat_6", "1f6f3-fe0f", CHARACTER, [], "passenger ship"),
    ("Sprites/Fishing/boat_7", "26f4-fe0f", CHARACTER, [], "ferry"),
    ("Sprites/Fishing/fish_1", "1f41f", CHARACTER, [], "blue fish"),
    ("Sprites/Fishing/fish_2", "1f420", CHARACTER, [], "tropical fish"),
    ("Sprites/Fishing/fish_3", "1f421", CHARACTER, [], "blowfish"),
    ("Sprites/Fishing/fish_4", "1f42c", CHARACTER, [], "dolphin"),
    ("Sprites/Fishing/fish_5", "1f988", CHARACTER, [], "shark"),
    ("Sprites/Fishing/fish_6", "1f419", CHARACTER, [], "octopus"),
    ("Sprites/Fishing/fish_7", "1fabc", CHARACTER, [], "jellyfish"),
    ("Sprites/Fishing/hook", "1fa9d", ITEM, [], "hook"),
    ("Sprites/Fishing/rod", "1f3a3", ITEM, [], "fishing rod"),
    ("Sprites/Fishing/splash", "1f4a6", ITEM, [], "splash drops"),
    # basketball
    ("Sprites/BasketBall/player_0", ball_player(None, None), CHARACTER, [], "player, orange shirt"),
    ("Sprites/BasketBall/player_1", ball_player(None, F), CHARACTER, [], "player, purple shirt"),
    ("Sprites/BasketBall/player_2", ball_player(None, M), CHARACTER, [], "player, blue shirt"),
    ("Sprites/BasketBall/player_3", ball_player(S1, F), CHARACTER, [], "player, light skin"),
    ("Sprites/BasketBall/player_4", ball_player(S2, M), CHARACTER, [], "player, medium-light skin"),
    ("Sprites/BasketBall/player_5", ball_player(S3, F), CHARACTER, [], "player, medium skin"),
    ("Sprites/BasketBall/player_6", ball_player(S4, M), CHARACTER, [], "player, medium-dark skin"),
    ("Sprites/BasketBall/player_7", ball_player(S5, F), CHARACTER, [], "player, dark skin"),
    ("Sprites/BasketBall/ball", "1f3c0", ITEM, [], "basketball"),
    # climbing
    ("Sprites/Climbing/climber_0", climber(None, None), CHARACTER, ROCK_CUT, "climber, orange shirt"),
    ("Sprites/Climbing/climber_1", climber(None, F), CHARACTER, ROCK_CUT, "climber, purple shirt"),
    ("Sprites/Climbing/climber_2", climber(None, M), CHARACTER, ROCK_CUT, "climber, blue shirt"),
    ("Sprites/Climbing/climber_3", climber(S1, M), CHARACTER, ROCK_CUT, "climber, light skin"),
    # (medium-light skin is too close to the rock's grey for the cut, so it is left out here)
    ("Sprites/Climbing/climber_4", climber(S3, F), CHARACTER, ROCK_CUT, "climber, medium skin, purple shirt"),
    ("Sprites/Climbing/climber_5", climber(S4, M), CHARACTER, ROCK_CUT, "climber, medium-dark skin, blue shirt"),
    ("Sprites/Climbing/climber_6", climber(S4, F), CHARACTER, ROCK_CUT, "climber, medium-dark skin, purple shirt"),
    ("Sprites/Climbing/climber_7", climber(S5, M), CHARACTER, ROCK_CUT, "climber, dark skin"),
    # tower
    ("Sprites/Tower/gunner_0", "1f482", CHARACTER, [], "guard"),
    ("Sprites/Tower/gunner_1", "1f977", CHARACTER, [], "ninja"),
    ("Sprites/Tower/gunner_2", "1f9b8", CHARACTER, [], "superhero"),
    ("Sprites/Tower/gunner_3", "1f9b9", CHARACTER, [], "masked hero"),
    ("Sprites/Tower/gunner_4", "1f9d9", CHARACTER, [], "wizard"),
    ("Sprites/Tower/gunner_5", "1f9dd", CHARACTER, [], "elf"),
    ("Sprites/Tower/gunner_6", "1f9d1-200d-1f680", CHARACTER, [], "astronaut"),
    ("Sprites/Tower/gunner_7", "1f9d1-200d-1f692", CHARACTER, [], "firefighter"),
    ("Sprites/Tower/tower_0", "1f3f0", CHARACTER, [], "castle"),
    ("Sprites/Tower/tower_1", "1f3ef", CHARACTER, [], "pagoda castle"),
    ("Sprites/Tower/cannonball", "26ab", ITEM, [], "cannonball"),
    # zombie mode: the players' dragons, the zombies, what they defend, what they throw
    ("Sprites/Zombie/dragon_0", "1f409", CHARACTER, [], "green dragon"),
    ("Sprites/Zombie/dragon_1", "1f432", CHARACTER, hue(-120), "red dragon"),
    ("Sprites/Zombie/dragon_2", "1f995", CHARACTER, hue(60), "blue long-neck"),
    ("Sprites/Zombie/dragon_3", "1f996", CHARACTER, hue(120), "purple rex"),
    ("Sprites/Zombie/dragon_4", "1f40a", CHARACTER, [], "crocodile"),
    ("Sprites/Zombie/dragon_5", "1f98e", CHARACTER, hue(-90), "orange lizard"),
    ("Sprites/Zombie/dragon_6", "1f422", CHARACTER, [], "turtle"),
    ("Sprites/Zombie/dragon_7", "1f40d", CHARACTER, hue(160), "pink snake"),
    ("Sprites/Zombie/zombie_0", "1f9df", CHARACTER, [], "zombie"),
    ("Sprites/Zombie/zombie_1", "1f9df-200d-2640-fe0f", CHARACTER, [], "long-haired zombie"),
    ("Sprites/Zombie/zombie_2", "1f9df-200d-2642-fe0f", CHARACTER, hue(150), "purple zombie"),
    ("Sprites/Zombie/zombie_3", "1f9cc", CHARACTER, [], "troll"),
    ("Sprites/Zombie/zombie_4", "1f9db", CHARACTER, [], "vampire"),
    ("Sprites/Zombie/zombie_5", "1f479", CHARACTER, [], "ogre"),
    ("Sprites/Zombie/zombie_6", "1f47b", CHARACTER, [], "ghost"),
    ("Sprites/Zombie/zombie_7", "1f47e", CHARACTER, [], "space monster"),
    ("Sprites/Zombie/mushroom_0", "1f344", CHARACTER, [], "red mushroom"),
    ("Sprites/Zombie/mushroom_1", "1f344", CHARACTER, hue(50), "yellow mushroom"),
    ("Sprites/Zombie/mushroom_2", "1f344", CHARACTER, hue(200), "blue mushroom"),
    ("Sprites/Zombie/mushroom_3", "1f344", CHARACTER, hue(270), "purple mushroom"),
    ("Sprites/Zombie/flower_0", "1f337", CHARACTER, [], "tulip"),
    ("Sprites/Zombie/flower_1", "1f33b", CHARACTER, [], "sunflower"),
    ("Sprites/Zombie/flower_2", "1f33a", CHARACTER, [], "hibiscus"),
    ("Sprites/Zombie/flower_3", "1f335", CHARACTER, [], "cactus"),
    ("Sprites/Zombie/bullet_0", "1f525", ITEM, [], "fireball"),
    ("Sprites/Zombie/bullet_1", "26a1", ITEM, [], "lightning"),
    ("Sprites/Zombie/bullet_2", "1f4a7", ITEM, [], "water drop"),
    ("Sprites/Zombie/bullet_3", "2744-fe0f", ITEM, [], "snowflake"),
    ("Sprites/Zombie/bullet_4", "1f31f", ITEM, [], "star"),
    ("Sprites/Zombie/bullet_5", "2604-fe0f", ITEM, [], "comet"),
    ("Sprites/Zombie/bullet_6", "2728", ITEM, [], "sparkles"),
    ("Sprites/Zombie/bullet_7", "1f300", ITEM, [], "swirl"),
    ("Sprites/Zombie/bomb_0", "1f4a3", ITEM, [], "bomb"),
    ("Sprites/Zombie/bomb_1", "1f9e8", ITEM, [], "firecracker"),
    # shared items
    ("Sprites/Common/coin", "1fa99", ITEM, [], "coin"),
    ("Sprites/Common/coin_bag", "1f4b0", ITEM, [], "bag of coins"),
    ("Sprites/Common/gem", "1f48e", ITEM, [], "gem"),
    ("Sprites/Common/trophy", "1f3c6", CHARACTER, [], "trophy"),
    ("Sprites/Common/medal_1", "1f947", CHARACTER, [], "first place medal"),
    ("Sprites/Common/medal_2", "1f948", CHARACTER, [], "second place medal"),
    ("Sprites/Common/medal_3", "1f949", CHARACTER, [], "third place medal"),
    ("Sprites/Common/medal", "1f3c5", ITEM, [], "sports medal"),
    ("Sprites/Common/crown", "1f451", ITEM, [], "crown"),
    ("Sprites/Common/star", "2b50", ITEM, [], "star"),
    ("Sprites/Common/star_glow", "1f31f", ITEM, [], "glowing star"),
    ("Sprites/Common/sparkles", "2728", ITEM, [], "sparkles"),
    ("Sprites/Common/heart", "2764-fe0f", ITEM, [], "heart"),
    ("Sprites/Common/heart_sparkle", "1f496", ITEM, [], "sparkling heart"),
    ("Sprites/Common/heart_broken", "1f494", ITEM, [], "broken heart"),
    ("Sprites/Common/shield", "1f6e1-fe0f", ITEM, [], "shield"),
    ("Sprites/Common/lucky", "1f340", ITEM, [], "four-leaf clover (lucky power-up)"),
    ("Sprites/Common/power", "26a1", ITEM, [], "lightning (power)"),
    ("Sprites/Common/explosion", "1f4a5", ITEM, [], "explosion"),
    ("Sprites/Common/fire", "1f525", ITEM, [], "fire"),
    ("Sprites/Common/fireworks", "1f386", ITEM, [], "fireworks"),
    ("Sprites/Common/party", "1f389", ITEM, [], "party popper"),
    ("Sprites/Common/confetti", "1f38a", ITEM, [], "confetti ball"),
    ("Sprites/Common/gift", "1f381", ITEM, [], "gift"),
    ("Sprites/Common/thumbs_up", "1f44d", ITEM, [], "thumbs up"),
    # sample avatars
    ("Sprites/Avatars/avatar_default", "1f60a", CHARACTER, [], "smiling face"),
    ("Sprites/Avatars/avatar_0", "1f431", CHARACTER, [], "cat"),
    ("Sprites/Avatars/avatar_1", "1f436", CHARACTER, [], "dog"),
    ("Sprites/Avatars/avatar_2", "1f98a", CHARACTER, [], "fox"),
    ("Sprites/Avatars/avatar_3", "1f43c", CHARACTER, [], "panda"),
    ("Sprites/Avatars/avatar_4", "1f43b", CHARACTER, [], "bear"),
    ("Sprites/Avatars/avatar_5", "1f430", CHARACTER, [], "rabbit"),
    ("Sprites/Avatars/avatar_6", "1f42f", CHARACTER, [], "tiger"),
    ("Sprites/Avatars/avatar_7", "1f981", CHARACTER, [], "lion"),
    ("Sprites/Avatars/avatar_8", "1f428", CHARACTER, [], "koala"),
    ("Sprites/Avatars/avatar_9", "1f438", CHARACTER, [], "frog"),
    ("Sprites/Avatars/avatar_10", "1f435", CHARACTER, [], "monkey"),
    ("Sprites/Avatars/avatar_11", "1f984", CHARACTER, [], "unicorn"),
    ("Sprites/Avatars/avatar_12", "1f437", CHARACTER, [], "pig"),
    ("Sprites/Avatars/avatar_13", "1f439", CHARACTER, [], "hamster"),
    ("Sprites/Avatars/avatar_14", "1f427", CHARACTER, [], "penguin"),
    ("Sprites/Avatars/avatar_15", "1f989", CHARACTER, [], "owl"),
    # language flags, named after the localisation tables
    ("Sprites/Flags/English", "1f1ec-1f1e7", ICON, [], "United Kingdom"),
    ("Sprites/Flags/Vietnamese", "1f1fb-1f1f3", ICON, [], "Vietnam"),
    ("Sprites/Flags/Spanish", "1f1ea-1f1f8", ICON, [], "Spain"),
    ("Sprites/Flags/French", "1f1eb-1f1f7", ICON, [], "France"),
    ("Sprites/Flags/German", "1f1e9-1f1ea", ICON, [], "Germany"),
    ("Sprites/Flags/Portuguese", "1f1f5-1f1f9", ICON, [], "Portugal"),
    ("Sprites/Flags/Indonesian", "1f1ee-1f1e9", ICON, [], "Indonesia"),
    ("Sprites/Flags/Russian", "1f1f7-1f1fa", ICON, [], "Russia"),
    # interface icons
    ("Sprites/Icons/sound_on", "1f50a", ICON, [], "speaker"),
    ("Sprites/Icons/sound_off", "1f507", ICON, [], "muted speaker"),
    ("Sprites/Icons/music_on", "1f3b5", ICON, [], "musical note"),
    ("Sprites/Icons/music_off", "1f3b5", ICON, "STRIKE", "musical note, struck through"),
    ("Sprites/Icons/settings", "2699-fe0f", ICON, [], "gear"),
    ("Sprites/Icons/friends", "1f46b", ICON, [], "two friends"),
    ("Sprites/Icons/add_friend", "1f91d", ICON, [], "handshake"),
    ("Sprites/Icons/home", "1f3e0", ICON, [], "house"),
    ("Sprites/Icons/back", "2b05-fe0f", ICON, [], "left arrow"),
    ("Sprites/Icons/close", "274c", ICON, [], "cross"),
    ("Sprites/Icons/play", "25b6-fe0f", ICON, [], "play"),
    ("Sprites/Icons/leaderboard", "1f4ca", ICON, [], "bar chart"),
    ("Sprites/Icons/info", "2139-fe0f", ICON, [], "information"),
    ("Sprites/Icons/warning", "26a0-fe0f", ICON, [], "warning sign"),
    ("Sprites/Icons/lock", "1f512", ICON, [], "padlock"),
    ("Sprites/Icons/check", "2705", ICON, [], "check mark"),
    ("Sprites/Icons/camera", "1f4f7", ICON, [], "camera"),
    ("Sprites/Icons/gallery", "1f5bc-fe0f", ICON, [], "framed picture"),
    ("Sprites/Icons/timer", "23f1-fe0f", ICON, [], "stopwatch"),
    ("Sprites/Icons/search", "1f50d", ICON, [], "magnifier"),
    ("Sprites/Icons/chat", "1f4ac", ICON, [], "speech balloon"),
    ("Sprites/Icons/invite", "1f48c", ICON, [], "letter with heart"),
    ("Sprites/Icons/refresh", "1f504", ICON, [], "arrows"),
    ("Sprites/Icons/question", "2753", ICON, [], "question mark"),
    ("Sprites/Icons/share", "1f4e4", ICON, [], "outbox"),
    ("Sprites/Icons/watch_ad", "1f4fa", ICON, [], "television"),
    ("Sprites/Icons/link", "1f517", ICON, [], "link"),
    ("UI/tutorial_hand", "1f446", 192, [], "pointing hand"),
]


def codepoints(stem):
    return " ".join("U+%s" % c.upper() for c in stem.split("-"))


def emoji_name(stem):
    names = []
    for c in stem.split("-"):
        if c in ("fe0f", "200d"):
            continue
        names.append(unicodedata.name(chr(int(c, 16)), "U+" + c.upper()).lower())
    return " + ".join(names)


def build(emoji_dir, tmpdir):
    entries = []
    for name, stem, size, extra, description in CATALOGUE:
        src = os.path.join(emoji_dir, stem + ".webp")
        if not os.path.isfile(src):
            raise SystemExit("emoji image missing: " + src)
        raw = os.path.join(tmpdir, stem + ".png")
        if not os.path.isfile(raw):
            subprocess.run(["dwebp", "-quiet", src, "-o", raw], check=True)
        args = [raw]
        if extra == "STRIKE":
            # no emoji for "music off": strike the note through like the muted speaker
            args += ["-resize", "%dx%d" % (size, size), "-stroke", "white", "-strokewidth", "22",
                     "-draw", "line 22,22 106,106", "-stroke", "#FF4D6D", "-strokewidth", "12",
                     "-draw", "line 22,22 106,106"]
        else:
            args += extra
            if size != 256:
                args += ["-filter", "Lanczos", "-resize", "%dx%d" % (size, size)]
        convert(args, name + ".png")
        entries.append({
            "name": name,
            "path": name + ".png",
            "source": codepoints(stem),
            "emoji": emoji_name(stem),
            "description": description,
            "size": size,
        })
    return entries
