"""The main music loop: 16 bars in F major at 100 beats a minute, rendered as a seamless loop.

Every note is mixed into a circular buffer, so tails that run past the end come back in at the
start; filters and the reverb run over the loop twice (or three times) and keep the steady-state
pass, so the last sample leads straight into the first.
"""

import math
import random

from synth import (TAU, bell, biquad, dc_block, glide_tone, hz, make_table, mix, modal, noise, peak,
                   pluck, scale, sox, table_osc)

RATE = 22050
BPM = 100
BEAT = 60.0 / BPM
BARS = 16
LENGTH = int(round(BARS * 4 * BEAT * RATE))

# Per bar: pad voicing, bass root, bass fifth.
CHORDS = [
    (("F3", "A3", "C4"), "F2", "C3"),
    (("E3", "A3", "C4"), "A2", "E2"),
    (("F3", "Bb3", "D4"), "Bb2", "F2"),
    (("E3", "G3", "C4"), "C3", "G2"),
    (("F3", "A3", "C4"), "F2", "C3"),
    (("F3", "A3", "D4"), "D3", "A2"),
    (("F3", "Bb3", "D4"), "G2", "D3"),
    (("E3", "G3", "C4"), "C3", "G2"),
    (("F3", "Bb3", "D4"), "Bb2", "F2"),
    (("E3", "G3", "C4"), "C3", "G2"),
    (("E3", "A3", "C4"), "A2", "E2"),
    (("F3", "A3", "D4"), "D3", "A2"),
    (("F3", "Bb3", "D4"), "Bb2", "F2"),
    (("E3", "G3", "C4"), "C3", "G2"),
    (("F3", "A3", "C4"), "F2", "C3"),
    (("E3", "Bb3", "C4"), "C3", "G2"),
]

# Per bar: (beat, note, beats).
MELODY = [
    [(0, "C5", 1), (1, "A4", 0.5), (1.5, "C5", 0.5), (2, "F5", 1), (3, "E5", 1)],
    [(0, "E5", 1.5), (1.5, "D5", 0.5), (2, "C5", 2)],
    [(0, "D5", 1), (1, "Bb4", 0.5), (1.5, "D5", 0.5), (2, "F5", 1), (3, "D5", 1)],
    [(0, "C5", 2), (3, "G4", 0.5), (3.5, "A4", 0.5)],
    [(0, "C5", 1), (1, "A4", 0.5), (1.5, "C5", 0.5), (2, "F5", 1), (3, "G5", 1)],
    [(0, "A5", 1.5), (1.5, "G5", 0.5), (2, "F5", 1), (3, "D5", 1)],
    [(0, "Bb4", 1), (1, "D5", 1), (2, "F5", 1), (3, "E5", 0.5), (3.5, "D5", 0.5)],
    [(0, "E5", 3)],
    [(0, "D5", 1.5), (1.5, "C5", 0.5), (2, "Bb4", 1), (3, "C5", 1)],
    [(0, "D5", 1), (1, "E5", 1), (2, "G5", 2)],
    [(0, "E5", 1.5), (1.5, "D5", 0.5), (2, "C5", 1), (3, "A4", 1)],
    [(0, "F5", 1.5), (1.5, "E5", 0.5), (2, "D5", 2)],
    [(0, "D5", 1), (1, "F5", 1), (2, "A5", 1), (3, "G5", 1)],
    [(0, "G5", 1.5), (1.5, "F5", 0.5), (2, "E5", 1), (3, "C5", 1)],
    [(0, "F5", 1), (1, "C5", 0.5), (1.5, "A4", 0.5), (2, "C5", 1), (3, "F5", 1)],
    [(0, "G5", 2), (2, "E5", 1), (3, "D5", 1)],
]


def _s(beats):
    return int(round(beats * BEAT * RATE))


def _bar(b):
    return _s(4 * b)


def _loop(fn, x, passes=2):
    """Applies a causal process to the loop repeated, keeping the last copy (its steady state)."""
    y = fn(x * passes)
    return y[len(x) * (passes - 1):len(x) * passes]


def pad():
    table = make_table([1.0, 0.45, 0.2, 0.1, 0.05, 0.025])
    out = [0.0] * LENGTH
    attack, release = 0.45, 1.0
    for b, (voicing, _, _) in enumerate(CHORDS):
        hold = 4 * BEAT
        n = int((hold + release) * RATE)
        env = [0.0] * n
        for i in range(n):
            t = i / RATE
            e = min(1.0, t / attack) ** 2
            if t > hold:
                e *= math.exp(-(t - hold) / (release / 4.0))
            env[i] = e
        for v, name in enumerate(voicing):
            for d, det in enumerate((-0.0035, 0.0035)):
                x = table_osc(table, hz(name) * (1.0 + det), n, RATE, phase=0.31 * v + 0.5 * d,
                              vib_rate=4.6 + 0.3 * v, vib_depth=0.0012)
                mix(out, [a * e for a, e in zip(x, env)], _bar(b), 1.0, wrap=True)
    out = _loop(lambda x: biquad(x, "lowpass", 1300, RATE, q=0.6), out)
    return out


def melody(rng):
    out = [0.0] * LENGTH
    for b, notes in enumerate(MELODY):
        for beat, name, beats in notes:
            f = hz(name)
            dur = min(2.4, beats * BEAT + 0.9)
            tone = pluck(RATE, f, dur, tau=0.55 + 0.25 * beats, bright=0.9, harmonics=8)
            body = modal(RATE, f, dur, [(1.0, 1.0, 0.35 + 0.2 * beats)], attack=0.004)
            start = _bar(b) + _s(beat) + int(rng.uniform(-0.004, 0.006) * RATE)
            vel = rng.uniform(0.85, 1.0) * (1.0 if beat % 1 == 0 else 0.85)
            mix(out, tone, start, 0.8 * vel, wrap=True)
            mix(out, body, start, 0.3 * vel, wrap=True)
    return out


def arpeggio(rng):
    """A quiet celesta counter-line in the second half."""
    out = [0.0] * LENGTH
    order = [0, 1, 2, 1, 0, 1, 2, 1]
    for b in range(8, 16):
        voicing = CHORDS[b][0]
        tones = [hz(n) * 4.0 for n in voicing]
        for k, idx in enumerate(order):
            f = tones[idx % len(tones)]
            start = _bar(b) + _s(k * 0.5) + int(rng.uniform(-0.003, 0.003) * RATE)
            mix(out, bell(RATE, f, 0.9, tau=0.45), start, rng.uniform(0.8, 1.0) * (1.0 if k % 2 == 0 else 0.8),
                wrap=True)
    return out


def bass():
    out = [0.0] * LENGTH
    for b, (_, root, fifth) in enumerate(CHORDS):
        pattern = [(0, root, 1.5), (1.5, root, 0.5), (2, fifth, 1.0), (3, root, 1.0)]
        for beat, name, beats in pattern:
            f = hz(name)
            hold = beats * BEAT - 0.04
            n = int((hold + 0.12) * RATE)

            def env(t, hold=hold):
                e = min(1.0, t / 0.012) * (0.7 + 0.3 * math.exp(-t / 0.18))
                if t > hold:
                    e *= math.exp(-(t - hold) / 0.03)
                return e

            tone = glide_tone(RATE, f, f, n / RATE, 1.0, env, harmonics=((1, 1.0), (2, 0.28), (3, 0.08)))
            mix(out, tone, _bar(b) + _s(beat), 0.9 if beat == 0 else 0.75, wrap=True)
    return _loop(lambda x: biquad(x, "lowpass", 700, RATE), out)


def drums(rng):
    out = [0.0] * LENGTH
    kick = glide_tone(RATE, 105.0, 46.0, 0.3, 0.09, lambda t: min(1.0, t / 0.003) ** 2 * math.exp(-t / 0.11))
    snap_noise = biquad(noise(int(0.09 * RATE), rng), "bandpass", 2100, RATE, q=1.1)
    snap_tone = modal(RATE, 820.0, 0.09, [(1.0, 0.5, 0.018), (1.62, 0.25, 0.012)], attack=0.0008)
    snap = [(a * math.exp(-i / (0.022 * RATE)) + c) for i, (a, c) in enumerate(zip(snap_noise, snap_tone))]
    for b in range(BARS):
        for beat in (0, 2):
            mix(out, kick, _bar(b) + _s(beat), 0.55, wrap=True)
        for beat in (1, 3):
            mix(out, snap, _bar(b) + _s(beat), 0.3, wrap=True)
        for k in range(8):
            shake = biquad(noise(int(0.1 * RATE), rng), "highpass", 5200, RATE, q=0.8)
            for i in range(len(shake)):
                t = i / RATE
                shake[i] *= min(1.0, t / 0.009) * math.exp(-t / 0.032)
            level = (0.16 if k % 2 else 0.1) * rng.uniform(0.8, 1.0)
            mix(out, shake, _bar(b) + _s(k * 0.5) + int(rng.uniform(-0.003, 0.003) * RATE), level, wrap=True)
        if b in (7, 15):
            mix(out, snap, _bar(b) + _s(3.5), 0.2, wrap=True)
    return out


def render():
    rng = random.Random(2026)
    print("  pad", flush=True)
    p = pad()
    print("  melody", flush=True)
    m = melody(rng)
    a = arpeggio(rng)
    print("  bass and drums", flush=True)
    bs = bass()
    d = drums(rng)

    dry = [0.0] * LENGTH
    send = [0.0] * LENGTH
    # Levels set by measured stem loudness: melody on top, pad and soft bass under it, light drums.
    for src, level, wet in ((p, 0.36, 0.35), (m, 0.68, 0.45), (a, 0.26, 0.6), (bs, 0.27, 0.0), (d, 0.36, 0.1)):
        g = level / max(peak(src), 1e-9)
        for i, v in enumerate(src):
            dry[i] += v * g
            send[i] += v * g * wet
    print("  reverb", flush=True)
    room = _loop(lambda x: sox(x, RATE, ["reverb", "-w", "60", "45", "85", "100", "12"]), send, passes=3)
    mixed = [d_ + 0.6 * w for d_, w in zip(dry, room)]
    mixed = dc_block(mixed, RATE, passes=2)
    return scale(mixed, 10 ** (-3.0 / 20.0) / peak(mixed))
