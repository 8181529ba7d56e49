"""The game's sound effects, designed as code. Every function returns mono float samples at RATE."""

import math
import random

from synth import (TAU, bell, biquad, chime, glide_tone, hz, mallet, mix, modal, noise, pluck,
                   scale, sweep_bandpass, zeros)

RATE = 44100

# Highest partial of the clips the combo pitches up to 4x, so they stay clean and soft up there.
PITCHED_LIMIT = 3600.0


def _at(seconds):
    return int(round(seconds * RATE))


def _rise(t, attack):
    a = min(1.0, t / attack)
    return a * a * (3.0 - 2.0 * a)


def _env(attack, decay):
    return lambda t: _rise(t, attack) * math.exp(-t / decay)


def whoosh(dur, f_start, f_end, rng, q=1.2, attack_share=0.6, level=1.0):
    """Filtered noise whose band moves from f_start to f_end, swelling then fading."""
    n = _at(dur)
    x = sweep_bandpass(noise(n, rng), RATE, f_start, f_end, q)
    peak_at = attack_share * n
    for i in range(n):
        if i < peak_at:
            e = math.sin(0.5 * math.pi * i / peak_at) ** 2
        else:
            e = math.cos(0.5 * math.pi * (i - peak_at) / (n - peak_at)) ** 2
        x[i] *= e * level
    return biquad(biquad(x, "lowpass", 4800, RATE), "lowpass", 4800, RATE)


def sparkle(rng, dur=0.6, count=7, notes=("C7", "D7", "E7", "G7", "A7", "C8"), level=1.0):
    """A scatter of tiny bell tings from a pentatonic set, getting softer."""
    out = zeros(dur + 0.5, RATE)
    for k in range(count):
        t = dur * (k / count) ** 1.3 + rng.uniform(0.0, 0.025)
        f = hz(rng.choice(notes))
        g = level * (0.9 ** k) * rng.uniform(0.7, 1.0)
        mix(out, bell(RATE, f, 0.3, tau=0.07), _at(t), g)
    return out


# ---------------------------------------------------------------- tiles


def tile_drag(f0, rise, body, seed):
    """Picking a shape up: a soft rising 'bloop' with a breath of air on top."""
    rng = random.Random(seed)
    dur = 0.22
    out = glide_tone(RATE, f0, f0 * rise, dur, 0.05, _env(0.003, 0.042),
                     harmonics=((1, 1.0), (2, body), (3, body * 0.3)))
    air = biquad(biquad(noise(_at(0.03), rng), "bandpass", 2600, RATE, q=1.2), "lowpass", 6000, RATE)
    for i in range(len(air)):
        air[i] *= math.exp(-i / (0.006 * RATE))
    mix(out, air, 0, 0.3)
    return out


def tile_drop(f0, knock, seed):
    """Setting a shape down: a small wooden knock with a soft low thump under it."""
    rng = random.Random(seed)
    dur = 0.3
    out = modal(RATE, f0, dur, [(1.0, 1.0, 0.05), (1.58, 0.3, 0.03), (2.76, 0.5 * knock, 0.018),
                                (5.40, 0.2 * knock, 0.008), (8.93, 0.06 * knock, 0.004)],
                attack=0.0008)
    thump = glide_tone(RATE, 160.0, 85.0, 0.14, 0.05, _env(0.002, 0.03))
    mix(out, thump, 0, 0.6)
    click = biquad(biquad(noise(_at(0.012), rng), "highpass", 900, RATE), "lowpass", 5500, RATE)
    for i in range(len(click)):
        click[i] *= math.exp(-i / (0.0018 * RATE))
    mix(out, click, 0, 0.55)
    return out


# ---------------------------------------------------------------- lines and combos
# Both are pitched from 1x to 4x by the combo, so they stay low and soft at the top end.


def line_match(notes, spread, shine, seed):
    """Clearing lines: a quick glassy arpeggio over an airy swish and a small round pop."""
    rng = random.Random(seed)
    out = zeros(1.4, RATE)
    mix(out, whoosh(0.42, 700, 3800, rng, q=1.4, attack_share=0.35), 0, 0.22)
    for k, name in enumerate(notes):
        mix(out, chime(RATE, hz(name), 1.3, tau=0.5, shine=shine, max_freq=PITCHED_LIMIT), _at(0.012 + k * spread),
            0.62 * (0.92 ** k))
    pop = glide_tone(RATE, 180.0, 320.0, 0.12, 0.05, _env(0.002, 0.03))
    mix(out, pop, 0, 0.35)
    return out


def combo(seed):
    """A combo: a fast rising run that lands on a shimmering top note, over a rising swell."""
    rng = random.Random(seed)
    out = zeros(1.7, RATE)
    run = ["C4", "E4", "G4", "C5", "E5", "G5", "C6"]
    step = 0.05
    for k, name in enumerate(run):
        g = 0.35 + 0.08 * k
        mix(out, pluck(RATE, hz(name), 0.7, tau=0.45, bright=1.2, max_freq=PITCHED_LIMIT), _at(k * step), g)
        mix(out, chime(RATE, hz(name), 0.6, tau=0.3, shine=0.5, max_freq=PITCHED_LIMIT), _at(k * step), g * 0.45)
    top = _at(len(run) * step)
    shimmer = chime(RATE, hz("C6"), 1.3, tau=0.55, shine=0.6, max_freq=PITCHED_LIMIT)
    for i in range(len(shimmer)):
        shimmer[i] *= 1.0 - 0.35 * (0.5 + 0.5 * math.cos(TAU * 11.0 * i / RATE))
    mix(out, shimmer, top, 0.55)
    mix(out, chime(RATE, hz("G5"), 1.3, tau=0.5, shine=0.4, max_freq=PITCHED_LIMIT), top, 0.3)
    mix(out, whoosh(0.45, 300, 3000, rng, q=1.1, attack_share=0.85), 0, 0.16)
    return out


# ---------------------------------------------------------------- board intro and outro


def level_intro(seed):
    """The board opening: an upward harp sweep that settles on a bright chord."""
    rng = random.Random(seed)
    out = zeros(1.9, RATE)
    sweep = ["C4", "D4", "E4", "G4", "A4", "C5", "D5", "E5", "G5", "A5", "C6"]
    for k, name in enumerate(sweep):
        mix(out, pluck(RATE, hz(name), 1.2, tau=0.7), _at(k * 0.042), 0.32 + 0.02 * k)
    land = _at(len(sweep) * 0.042)
    for name, g in (("C5", 0.35), ("E5", 0.3), ("G5", 0.3), ("C6", 0.28)):
        mix(out, chime(RATE, hz(name), 1.3, tau=0.6, shine=0.7), land, g)
    mix(out, whoosh(0.6, 400, 4200, rng, q=1.0, attack_share=0.75), 0, 0.2)
    mix(out, sparkle(rng, dur=0.5, count=6, level=0.18), land, 1.0)
    return out


def level_outro(seed):
    """The board closing: a downward sweep that comes to rest on a soft low note."""
    rng = random.Random(seed)
    out = zeros(1.9, RATE)
    sweep = ["C6", "A5", "G5", "E5", "D5", "C5", "A4", "G4", "E4", "D4", "C4"]
    for k, name in enumerate(sweep):
        mix(out, pluck(RATE, hz(name), 1.0, tau=0.6), _at(k * 0.045), 0.36 - 0.01 * k)
    land = _at(len(sweep) * 0.045)
    mix(out, mallet(RATE, hz("C3"), 1.1, tau=0.45), land, 0.5)
    mix(out, chime(RATE, hz("G4"), 1.1, tau=0.5, shine=0.4), land, 0.22)
    mix(out, whoosh(0.65, 3800, 350, rng, q=1.0, attack_share=0.3), 0, 0.2)
    return out


# ---------------------------------------------------------------- end of game and screens


def fail(seed):
    """No move left: three soft falling mallet notes over a dimming minor chord."""
    rng = random.Random(seed)
    out = zeros(2.4, RATE)
    for k, name in enumerate(("Bb4", "Gb4", "Eb4")):
        mix(out, mallet(RATE, hz(name), 1.2, tau=0.55 + 0.2 * k), _at(k * 0.17), 0.55)
    mix(out, pad_chord(("Eb3", "Gb3", "Bb3"), 1.6, 0.25, 1.1), _at(0.3), 0.3)
    mix(out, glide_tone(RATE, 90.0, 55.0, 0.4, 0.3, _env(0.004, 0.12)), _at(0.34), 0.5)
    mix(out, whoosh(0.5, 1800, 300, rng, q=0.9, attack_share=0.2), 0, 0.08)
    return out


def game_over(seed):
    """The result screen: a warm little closing phrase that resolves home."""
    rng = random.Random(seed)
    out = zeros(3.0, RATE)
    phrase = (("G4", 0.0), ("C5", 0.15), ("E5", 0.3), ("D5", 0.5), ("C5", 0.72))
    for name, t in phrase:
        mix(out, pluck(RATE, hz(name), 1.6, tau=0.9), _at(t), 0.5)
        mix(out, mallet(RATE, hz(name), 1.2, tau=0.5), _at(t), 0.25)
    mix(out, pad_chord(("C3", "G3", "C4", "E4"), 2.0, 0.35, 1.2), _at(0.7), 0.3)
    mix(out, chime(RATE, hz("G5"), 1.6, tau=0.8, shine=0.5), _at(0.72), 0.2)
    mix(out, sparkle(rng, dur=0.6, count=4, level=0.1), _at(0.75), 1.0)
    return out


def high_score(seed):
    """The high-score screen: a bright rising fanfare on a held major chord, with sparkles."""
    rng = random.Random(seed)
    out = zeros(3.2, RATE)
    fanfare = (("C5", 0.0), ("E5", 0.1), ("G5", 0.2), ("C6", 0.34))
    for name, t in fanfare:
        mix(out, chime(RATE, hz(name), 1.8, tau=0.9, shine=0.9), _at(t), 0.45)
        mix(out, pluck(RATE, hz(name), 1.4, tau=0.8, bright=1.5), _at(t), 0.35)
    mix(out, brass_chord(("C4", "E4", "G4", "C5"), 1.9, 0.06, 0.9), _at(0.34), 0.32)
    mix(out, sparkle(rng, dur=1.4, count=14, level=0.22), _at(0.3), 1.0)
    swell = biquad(noise(_at(1.6), rng), "highpass", 6000, RATE)
    for i in range(len(swell)):
        t = i / RATE
        swell[i] *= min(1.0, t / 0.01) * math.exp(-t / 0.45)
    mix(out, swell, _at(0.34), 0.06)
    return out


def new_high_score(seed):
    """The in-game best-score notice: ding-ding-DING and a shower of sparkles."""
    rng = random.Random(seed)
    out = zeros(2.0, RATE)
    for k, (name, t) in enumerate((("G5", 0.0), ("C6", 0.11), ("E6", 0.22))):
        mix(out, bell(RATE, hz(name), 1.2, tau=0.5 + 0.2 * k), _at(t), 0.42 + 0.08 * k)
        mix(out, chime(RATE, hz(name) / 2, 1.0, tau=0.4, shine=0.5), _at(t), 0.22)
    mix(out, sparkle(rng, dur=0.7, count=10, level=0.2), _at(0.24), 1.0)
    return out


def heart_beep(seed):
    """A revive-countdown second: a soft lub-dub under a short rounded beep."""
    del seed
    out = zeros(0.5, RATE)
    beep = glide_tone(RATE, hz("A5"), hz("A5"), 0.22, 1.0, lambda t: _rise(t, 0.008) * math.exp(-t / 0.06),
                      harmonics=((1, 1.0), (2, 0.12), (3, 0.04)))
    mix(out, beep, 0, 0.45)
    mix(out, glide_tone(RATE, 95.0, 60.0, 0.16, 0.08, _env(0.004, 0.045)), 0, 0.9)
    mix(out, glide_tone(RATE, 85.0, 55.0, 0.16, 0.08, _env(0.004, 0.04)), _at(0.17), 0.6)
    return out


# ---------------------------------------------------------------- chords


def pad_chord(names, dur, attack, release):
    """A soft sustained chord of detuned triangle-like voices, gently filtered."""
    n = _at(dur + release)
    out = [0.0] * n
    for name in names:
        f = hz(name)
        for det in (-0.004, 0.004):
            ff = f * (1.0 + det)
            w = TAU * ff / RATE
            for i in range(n):
                p = w * i
                out[i] += math.sin(p) - math.sin(3 * p) / 9.0 + math.sin(5 * p) / 25.0
    for i in range(n):
        t = i / RATE
        e = min(1.0, t / attack)
        if t > dur:
            e *= math.exp(-(t - dur) / (release / 4.0))
        out[i] *= e / (2 * len(names))
    return biquad(out, "lowpass", 1800, RATE)


def brass_chord(names, dur, attack, release):
    """A soft brassy chord: band-limited saws through a low-pass, for fanfares."""
    n = _at(dur + release)
    out = [0.0] * n
    for name in names:
        f = hz(name)
        harmonics = [k for k in range(1, 12) if f * k < 6000]
        for det in (-0.003, 0.003):
            w = TAU * f * (1.0 + det) / RATE
            for i in range(n):
                p = w * i
                s = 0.0
                for k in harmonics:
                    s += math.sin(k * p) / k
                out[i] += s
    for i in range(n):
        t = i / RATE
        e = min(1.0, t / attack) * (0.75 + 0.25 * math.exp(-t / 0.15))
        if t > dur:
            e *= math.exp(-(t - dur) / (release / 4.0))
        out[i] *= e / (2 * len(names))
    return biquad(biquad(out, "lowpass", 2400, RATE, q=0.6), "highpass", 90, RATE)


def words_sparkle(seed):
    rng = random.Random(seed)
    return scale(sparkle(rng, dur=0.35, count=5, level=1.0), 1.0)
