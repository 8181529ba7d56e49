#!/usr/bin/env python3
"""Builds content/sounds (effects, praise words, soundpack.json) and content/music (loop, music.json).

Run through make-sounds.sh. Output is deterministic for a given sox and espeak-ng.
"""

import json
import os
import random
import subprocess
import sys
import tempfile

import effects as fx
import music
from synth import finish, mix, read_wav, reverb, scale, sox, write_wav, zeros

WORDS = ["Good", "Nice", "Great", "Impressive", "Brilliant", "Fantastic", "Wonderful", "Amazing",
         "Excellent", "Incredible", "Spectacular", "Magnificent", "Splendid", "Phenomenal", "Outstanding"]

VOICE = "en-us+Annie"

# Voice and the longer jingles gain nothing from 44.1 kHz; keeping them at half rate halves the pack.
LOW_RATE = 22050


def snake(name):
    out = []
    for i, c in enumerate(name):
        if c.isupper() and i > 0:
            out.append("_")
        out.append(c.lower())
    return "".join(out)


def spoken(word, tmp):
    """The word said by espeak-ng, brightened and given a little room, at the effects rate."""
    raw = os.path.join(tmp, word + ".raw.wav")
    subprocess.run(["espeak-ng", "-v", VOICE, "-s", "150", "-p", "72", "-a", "170", "-g", "2",
                    "-w", raw, word + "!"], check=True)
    x, rate = read_wav(raw)
    # Warmer low end removed, presence and air lifted, gentle levelling, then a small room.
    x = sox(x, rate, ["highpass", "110", "equalizer", "300", "1q", "-2", "equalizer", "2800", "1.2q", "3",
                      "treble", "4", "7000", "compand", "0.005,0.1", "6:-60,-60,-30,-24,-12,-12,0,-6", "-2"],
            out_rate=fx.RATE)
    wet = reverb(x, fx.RATE, reverberance=35, damping=55, room=30, predelay=8, wet_only=True, tail=0.6)
    dry = zeros(len(wet) / fx.RATE, fx.RATE)
    mix(dry, x, 0)
    return [d + 0.22 * w for d, w in zip(dry, wet)]


def praise(word, seed, tmp):
    voice = spoken(word, tmp)
    out = zeros(len(voice) / fx.RATE + 0.2, fx.RATE)
    mix(out, voice, 0)
    mix(out, fx.words_sparkle(seed), int(0.02 * fx.RATE), 0.07)
    return out


def group(name, clips, volume, pitch=(1.0, 1.0), maximum=10):
    return {"name": name, "maximumInstances": maximum,
            "effects": [{"clip": c, "volumeScale": volume, "minPitch": pitch[0], "maxPitch": pitch[1]}
                        for c in clips]}


def main(repo):
    sounds = os.path.join(repo, "content", "sounds")
    music_dir = os.path.join(repo, "content", "music")
    os.makedirs(sounds, exist_ok=True)
    os.makedirs(music_dir, exist_ok=True)
    make_music = "--no-music" not in sys.argv
    # Start clean so a renamed clip leaves no stray file behind.
    for d in (sounds, music_dir) if make_music else (sounds,):
        for f in os.listdir(d):
            if f.endswith(".wav"):
                os.remove(os.path.join(d, f))

    def save(file, samples, rate=fx.RATE, peak_db=-3.0, fade_out=0.03):
        if rate != fx.RATE:
            samples = sox(samples, fx.RATE, [], out_rate=rate)
        # Dither seeded by name, so regenerating changes only the clips whose sound changed.
        write_wav(os.path.join(sounds, file), finish(samples, rate, peak_db=peak_db, fade_out=fade_out),
                  rate, rng=random.Random(file))
        print("  " + file, flush=True)
        return file

    # Volume scales balance the clips (all normalised to the same peak) by their measured loudness.
    groups = []
    print("effects", flush=True)
    drags = [save("tile_drag_%d.wav" % (i + 1), fx.tile_drag(f0, rise, body, 10 + i))
             for i, (f0, rise, body) in enumerate([(520, 1.7, 0.25), (590, 1.6, 0.18),
                                                   (660, 1.75, 0.3), (560, 1.5, 0.22)])]
    groups.append(group("TileDrag", drags, 0.5, (0.95, 1.05)))
    drops = [save("tile_drop_%d.wav" % (i + 1), fx.tile_drop(f0, knock, 20 + i))
             for i, (f0, knock) in enumerate([(330, 1.0), (370, 0.85), (410, 1.1), (350, 0.95)])]
    groups.append(group("TileDrop", drops, 0.85, (0.94, 1.06)))
    matches = [save("line_match_%d.wav" % (i + 1), fx.line_match(notes, spread, shine, 30 + i))
               for i, (notes, spread, shine) in enumerate([(("C5", "E5", "G5", "C6"), 0.045, 1.0),
                                                           (("G4", "C5", "E5", "G5"), 0.05, 0.8),
                                                           (("C5", "G5", "C6"), 0.06, 1.1)])]
    groups.append(group("LineMatch", matches, 0.85))
    groups.append(group("Combo", [save("combo.wav", fx.combo(40))], 0.8))

    print("words", flush=True)
    with tempfile.TemporaryDirectory() as tmp:
        for i, word in enumerate(WORDS):
            clip = save("word_%s.wav" % snake(word), praise(word, 100 + i, tmp), rate=LOW_RATE, fade_out=0.05)
            groups.append(group("Word_" + word, [clip], 1.0, (0.98, 1.03), maximum=2))

    print("screens", flush=True)
    groups.append(group("LevelIntro", [save("level_intro.wav", fx.level_intro(50), rate=LOW_RATE)], 0.7, maximum=2))
    groups.append(group("LevelOutro", [save("level_outro.wav", fx.level_outro(51), rate=LOW_RATE)], 0.7, maximum=2))
    groups.append(group("Fail", [save("fail.wav", fx.fail(52), rate=LOW_RATE)], 0.8, maximum=1))
    groups.append(group("GameOver", [save("game_over.wav", fx.game_over(53), rate=LOW_RATE)], 0.8, maximum=1))
    groups.append(group("HighScore", [save("high_score.wav", fx.high_score(54), rate=LOW_RATE)], 0.85, maximum=1))
    groups.append(group("NewHighScore", [save("new_high_score.wav", fx.new_high_score(55), rate=LOW_RATE)],
                        0.85, maximum=1))
    groups.append(group("HeartBeep", [save("heart_beep.wav", fx.heart_beep(56))], 0.7, maximum=2))

    with open(os.path.join(sounds, "soundpack.json"), "w", encoding="utf-8") as f:
        json.dump({"groups": groups}, f, indent=2)
        f.write("\n")

    if make_music:
        print("music", flush=True)
        loop = music.render()
        write_wav(os.path.join(music_dir, "main_loop.wav"), loop, music.RATE, rng=random.Random("main_loop.wav"))
        with open(os.path.join(music_dir, "music.json"), "w", encoding="utf-8") as f:
            json.dump({"musics": [{"tag": "Main", "clip": "main_loop.wav", "volume": 0.5, "playAtStart": True}]},
                      f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main(os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..")))
