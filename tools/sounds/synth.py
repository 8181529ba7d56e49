"""Small additive/modal synthesiser used to build the sound pack (standard library only)."""

import array
import math
import os
import random
import subprocess
import tempfile
import wave

TAU = 2.0 * math.pi

_NOTE_INDEX = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def hz(name):
    """Frequency of a note name such as "C5", "Bb3" or "F#4" (A4 = 440 Hz)."""
    letter = name[0]
    rest = name[1:]
    semis = _NOTE_INDEX[letter]
    while rest and rest[0] in "b#":
        semis += -1 if rest[0] == "b" else 1
        rest = rest[1:]
    midi = 12 * (int(rest) + 1) + semis
    return 440.0 * 2.0 ** ((midi - 69) / 12.0)


def zeros(seconds, rate):
    return [0.0] * int(round(seconds * rate))


def mix(dst, src, start, gain=1.0, wrap=False):
    """Adds src into dst at sample start; with wrap the buffer is treated as a loop."""
    n = len(dst)
    if wrap:
        for i, v in enumerate(src):
            dst[(start + i) % n] += v * gain
        return
    lo = max(0, -start)
    hi = min(len(src), n - start)
    for i in range(lo, hi):
        dst[start + i] += src[i] * gain


def scale(x, g):
    return [v * g for v in x]


def peak(x):
    return max((abs(v) for v in x), default=0.0)


def ramp_in(x, seconds, rate):
    n = min(len(x), max(1, int(seconds * rate)))
    for i in range(n):
        x[i] *= 0.5 - 0.5 * math.cos(math.pi * i / n)
    return x


def ramp_out(x, seconds, rate):
    n = min(len(x), max(1, int(seconds * rate)))
    length = len(x)
    for i in range(n):
        x[length - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / n)
    return x


# ---------------------------------------------------------------- sources


def modal(rate, freq, dur, partials, attack=0.002, phase=0.0, max_freq=None):
    """Sum of exponentially decaying sines: partials are (ratio, amplitude, decay seconds).

    max_freq drops partials above it (clips the game pitches up must stay band-limited).
    """
    n = int(dur * rate)
    out = [0.0] * n
    for ratio, amp, tau in partials:
        f = freq * ratio
        if f >= rate * 0.42 or amp == 0.0 or (max_freq and f > max_freq):
            continue
        w = TAU * f / rate
        r = math.exp(-1.0 / (tau * rate))
        c = 2.0 * r * math.cos(w)
        r2 = r * r
        y2 = amp * math.sin(phase)
        y1 = amp * r * math.sin(w + phase)
        if n > 0:
            out[0] += y2
        if n > 1:
            out[1] += y1
        for i in range(2, n):
            y = c * y1 - r2 * y2
            out[i] += y
            y2 = y1
            y1 = y
    ramp_in(out, attack, rate)
    # Notes are cut to a fixed length; fading the last stretch keeps that cut from clicking.
    ramp_out(out, dur * 0.3, rate)
    return out


def pluck(rate, freq, dur, tau=0.9, bright=1.0, pos=0.23, harmonics=10, max_freq=None):
    """A plucked string (harp or kalimba-like): harmonics that die faster the higher they are."""
    partials = []
    for k in range(1, harmonics + 1):
        amp = abs(math.sin(math.pi * k * pos)) / k ** 1.25
        decay = tau / (1.0 + 0.45 * (k - 1) ** 1.5 / bright)
        partials.append((k * (1.0 + 0.0003 * k * k), amp, decay))
    return modal(rate, freq, dur, partials, attack=0.0015, max_freq=max_freq)


def mallet(rate, freq, dur, tau=0.6):
    """A soft marimba-like bar: fundamental plus the bar's high overtones, which die quickly."""
    return modal(rate, freq, dur, [(1.0, 1.0, tau), (3.93, 0.22, tau * 0.16), (9.2, 0.05, tau * 0.05)],
                 attack=0.003)


def chime(rate, freq, dur, tau=0.9, shine=1.0, max_freq=None):
    """A glassy chime: near-harmonic partials with a slightly stretched top."""
    return modal(rate, freq, dur, [(1.0, 1.0, tau), (2.0, 0.32 * shine, tau * 0.5),
                                   (3.01, 0.14 * shine, tau * 0.28), (4.16, 0.06 * shine, tau * 0.16)],
                 attack=0.0025, max_freq=max_freq)


def bell(rate, freq, dur, tau=1.2, max_freq=None):
    """A small bell or celesta bar (inharmonic partials)."""
    return modal(rate, freq, dur, [(1.0, 1.0, tau), (2.76, 0.28, tau * 0.35),
                                   (5.40, 0.1, tau * 0.14), (8.93, 0.035, tau * 0.07)],
                 attack=0.002, max_freq=max_freq)


def glide_tone(rate, f0, f1, dur, glide, env, harmonics=((1, 1.0),)):
    """A tone whose pitch moves exponentially from f0 to f1 over glide seconds; env(t) gives the level."""
    n = int(dur * rate)
    out = [0.0] * n
    ph = 0.0
    ratio = f1 / f0
    for i in range(n):
        t = i / rate
        f = f0 * ratio ** min(1.0, t / glide)
        ph += TAU * f / rate
        s = 0.0
        for k, a in harmonics:
            s += a * math.sin(k * ph)
        out[i] = s * env(t)
    ramp_out(out, dur * 0.15, rate)
    return out


def noise(n, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


def make_table(amps, size=2048):
    """One cycle of a waveform from harmonic amplitudes, normalised."""
    table = [0.0] * size
    for k, a in enumerate(amps, start=1):
        if a == 0.0:
            continue
        for i in range(size):
            table[i] += a * math.sin(TAU * k * i / size)
    p = peak(table)
    return [v / p for v in table]


def table_osc(table, freq, n, rate, phase=0.0, vib_rate=0.0, vib_depth=0.0):
    """Wavetable oscillator with linear interpolation and an optional slow vibrato (depth in ratio)."""
    size = len(table)
    out = [0.0] * n
    pos = phase * size
    base = freq * size / rate
    vw = TAU * vib_rate / rate
    for i in range(n):
        j = int(pos)
        frac = pos - j
        a = table[j % size]
        b = table[(j + 1) % size]
        out[i] = a + (b - a) * frac
        step = base * (1.0 + vib_depth * math.sin(vw * i)) if vib_depth else base
        pos += step
        if pos >= size:
            pos -= size
    return out


# ---------------------------------------------------------------- filters


def biquad(x, kind, f0, rate, q=0.707, gain_db=0.0):
    """RBJ cookbook biquad: lowpass, highpass, bandpass, peak."""
    w = TAU * f0 / rate
    cw = math.cos(w)
    alpha = math.sin(w) / (2.0 * q)
    if kind == "lowpass":
        b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "highpass":
        b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "bandpass":
        b0, b1, b2 = alpha, 0.0, -alpha
        a0, a1, a2 = 1 + alpha, -2 * cw, 1 - alpha
    elif kind == "peak":
        a = 10 ** (gain_db / 40.0)
        b0, b1, b2 = 1 + alpha * a, -2 * cw, 1 - alpha * a
        a0, a1, a2 = 1 + alpha / a, -2 * cw, 1 - alpha / a
    else:
        raise ValueError(kind)
    b0, b1, b2, a1, a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0
    out = [0.0] * len(x)
    x1 = x2 = y1 = y2 = 0.0
    for i, v in enumerate(x):
        y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2 = x1
        x1 = v
        y2 = y1
        y1 = y
        out[i] = y
    return out


def sweep_bandpass(x, rate, f_start, f_end, q=1.5):
    """State-variable band-pass whose centre moves exponentially across the buffer (whooshes)."""
    n = len(x)
    out = [0.0] * n
    low = band = 0.0
    damp = 1.0 / q
    ratio = f_end / f_start
    for i, v in enumerate(x):
        fc = f_start * ratio ** (i / max(1, n - 1))
        f = 2.0 * math.sin(math.pi * min(fc, rate / 6.5) / rate)
        low += f * band
        high = v - low - damp * band
        band += f * high
        out[i] = band
    return out


def dc_block(x, rate, cutoff=12.0, passes=1):
    """One-pole DC blocker; with passes > 1 the buffer is run as a loop so its state wraps."""
    r = math.exp(-TAU * cutoff / rate)
    out = [0.0] * len(x)
    x1 = y1 = 0.0
    for _ in range(passes):
        for i, v in enumerate(x):
            y = v - x1 + r * y1
            x1 = v
            y1 = y
            out[i] = y
    return out


# ---------------------------------------------------------------- files and sox


def write_wav(path, x, rate, bits=16, rng=None):
    """Mono PCM WAV; 16-bit output is dithered (triangular, 1 LSB)."""
    if bits == 16:
        data = array.array("h")
        rng = rng or random.Random(1)
        for v in x:
            s = int(round(v * 32767.0 + rng.random() - rng.random()))
            data.append(max(-32768, min(32767, s)))
        width = 2
    elif bits == 32:
        data = array.array("i")
        for v in x:
            s = int(round(v * 2147483647.0))
            data.append(max(-2147483648, min(2147483647, s)))
        width = 4
    else:
        raise ValueError(bits)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(width)
        w.setframerate(rate)
        w.writeframes(data.tobytes())


def read_wav(path):
    """Reads a mono 16- or 32-bit PCM WAV into floats; returns (samples, rate)."""
    with wave.open(path, "rb") as w:
        if w.getnchannels() != 1:
            raise ValueError(path + ": expected mono")
        width = w.getsampwidth()
        rate = w.getframerate()
        raw = w.readframes(w.getnframes())
    if width == 2:
        data = array.array("h")
        full = 32768.0
    elif width == 4:
        data = array.array("i")
        full = 2147483648.0
    else:
        raise ValueError(path + ": unexpected sample width")
    data.frombytes(raw)
    return [v / full for v in data], rate


def sox(x, rate, effects, out_rate=None):
    """Runs a buffer through a sox effects chain and returns the result (same rate unless out_rate)."""
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, "in.wav")
        dst = os.path.join(tmp, "out.wav")
        headroom = 0.25 / max(peak(x), 1e-9)
        write_wav(src, scale(x, headroom), rate, bits=32)
        cmd = ["sox", "-q", "-D", src, "-b", "32", "-e", "signed-integer", "-t", "wavpcm", dst] + list(effects)
        if out_rate and out_rate != rate:
            cmd += ["rate", "-v", str(out_rate)]
        subprocess.run(cmd, check=True)
        y, _ = read_wav(dst)
    return scale(y, 1.0 / headroom)


def reverb(x, rate, reverberance=50, damping=50, room=70, predelay=0, wet_only=False, tail=1.0):
    args = ["pad", "0", str(tail), "reverb"] + (["-w"] if wet_only else []) + [
        str(reverberance), str(damping), str(room), "100", str(predelay)]
    return sox(x, rate, args)


def finish(x, rate, peak_db=-3.0, fade_in=0.002, fade_out=0.03, floor_db=-62.0):
    """Removes DC, trims silence off both ends, fades the edges and normalises the peak."""
    x = dc_block(x, rate)
    p = peak(x)
    if p == 0.0:
        raise ValueError("silent clip")
    thr = p * 10 ** (floor_db / 20.0)
    first = next(i for i, v in enumerate(x) if abs(v) > thr)
    last = len(x) - next(i for i, v in enumerate(reversed(x)) if abs(v) > thr)
    x = x[max(0, first - int(0.0005 * rate)):min(len(x), last + int(0.005 * rate))]
    tail = x[-int(0.03 * rate):]
    if max(abs(v) for v in tail) > p * 10 ** (-45.0 / 20.0):
        # Still ringing at the end of the buffer: let it die away over the last fifth.
        fade_out = max(fade_out, 0.2 * len(x) / rate)
    ramp_in(x, fade_in, rate)
    ramp_out(x, fade_out, rate)
    return scale(x, 10 ** (peak_db / 20.0) / peak(x))
