#!/usr/bin/env python3
"""Synthesises the game's sounds and music loops into src/Game/Resources/Sound/.

Everything is made from sine, square, saw and noise sources with simple envelopes, so the files are
ours to ship. Standard library only; deterministic (fixed seeds), so running it again gives the same
files. Usage: python3 tools/SoundGen/soundgen.py [output-folder]
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050
TAU = 2.0 * math.pi


def note(n):
    """Frequency of a note given in semitones from A4."""
    return 440.0 * 2.0 ** (n / 12.0)


def silence(seconds):
    return [0.0] * int(seconds * RATE)


def env(i, n, attack=0.005, release=0.05):
    t = i / RATE
    total = n / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    r = min(1.0, (total - t) / release) if release > 0 else 1.0
    return max(0.0, min(a, r))


def osc(kind, phase):
    if kind == "sine":
        return math.sin(phase)
    if kind == "square":
        return 1.0 if math.sin(phase) >= 0 else -1.0
    if kind == "saw":
        return 2.0 * ((phase / TAU) % 1.0) - 1.0
    if kind == "tri":
        x = (phase / TAU) % 1.0
        return 4.0 * abs(x - 0.5) - 1.0
    raise ValueError(kind)


def tone(freq, seconds, kind="sine", decay=0.0, attack=0.005, release=0.05, sweep_to=None, vibrato=0.0, amp=1.0):
    n = int(seconds * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = freq if sweep_to is None else freq * (sweep_to / freq) ** (t / seconds)
        if vibrato:
            f *= 1.0 + vibrato * math.sin(TAU * 6.0 * t)
        phase += TAU * f / RATE
        v = osc(kind, phase) * env(i, n, attack, release)
        if decay:
            v *= math.exp(-decay * t)
        out.append(v * amp)
    return out


def noise(seconds, seed, decay=0.0, lowpass=1.0, attack=0.002, release=0.05, amp=1.0, sweep=None):
    """White noise through a one-pole low-pass; sweep=(start, end) moves the filter over the sound."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    out = []
    y = 0.0
    for i in range(n):
        t = i / RATE
        k = lowpass if sweep is None else sweep[0] + (sweep[1] - sweep[0]) * (t / seconds)
        y += k * (rnd.uniform(-1.0, 1.0) - y)
        v = y * env(i, n, attack, release)
        if decay:
            v *= math.exp(-decay * t)
        out.append(v * amp)
    return out


def mix(*tracks, at=None):
    """Adds tracks together; at gives each one's start time in seconds."""
    at = at or [0.0] * len(tracks)
    n = max(int(s * RATE) + len(t) for t, s in zip(tracks, at))
    out = [0.0] * n
    for t, s in zip(tracks, at):
        o = int(s * RATE)
        for i, v in enumerate(t):
            out[o + i] += v
    return out


def seq(parts):
    out = []
    for p in parts:
        out.extend(p)
    return out


def normalise(samples, peak=0.8):
    m = max((abs(v) for v in samples), default=0.0)
    if m == 0:
        return samples
    return [v * peak / m for v in samples]


def write(folder, name, samples, peak=0.8):
    samples = normalise(samples, peak)
    path = os.path.join(folder, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, v)) * 32767)) for v in samples))
    return path


def loop_track(length, events):
    """A loop of exact length; each event is (start, samples). Tails past the end wrap to the start."""
    n = int(length * RATE)
    out = [0.0] * n
    for start, s in events:
        o = int(start * RATE)
        for i, v in enumerate(s):
            out[(o + i) % n] += v
    return out


def bgm():
    # A calm major progression, four bars at 120 bpm: arpeggios over a soft bass.
    beat = 60.0 / 120.0
    chords = [[-9, -5, -2, 3], [-4, 0, 3, 8], [-7, -3, 0, 5], [-2, 2, 5, 10]]  # C, F, D minor, G (from A4)
    events = []
    for bar, chord in enumerate(chords):
        t0 = bar * 4 * beat
        events.append((t0, tone(note(chord[0] - 12), 4 * beat, "tri", release=0.3, amp=0.35)))
        for k in range(8):
            n = chord[[0, 1, 2, 3, 2, 1, 2, 3][k]]
            events.append((t0 + k * beat / 2, tone(note(n), beat * 0.9, "sine", decay=2.5, release=0.08, amp=0.3)))
    return loop_track(16 * beat, events)


def doom():
    # Tense minor pulse at 132 bpm: a low saw drone, a heartbeat kick and a rising figure.
    beat = 60.0 / 132.0
    length = 16 * beat
    events = [(0.0, tone(note(-33), length, "saw", release=0.02, amp=0.18, vibrato=0.003))]
    for k in range(16):
        kick = [v * 0.9 for v in tone(90.0, 0.18, "sine", decay=18.0, sweep_to=40.0)]
        events.append((k * beat, kick))
        if k % 2 == 1:
            events.append((k * beat, noise(0.08, 100 + k, decay=30.0, lowpass=0.5, amp=0.25)))
    figure = [-21, -20, -21, -16, -21, -20, -21, -14]
    for k, n in enumerate(figure):
        events.append((k * 2 * beat, tone(note(n), beat * 1.6, "square", decay=1.5, release=0.05, amp=0.12)))
    return loop_track(length, events)


def sounds():
    s = {}
    s["btn_normal"] = tone(1046.5, 0.07, "sine", decay=30.0, release=0.02)
    s["btn_close"] = tone(660.0, 0.13, "tri", sweep_to=392.0, release=0.03)
    s["btn_money"] = seq([tone(note(14), 0.07, "square", release=0.01, amp=0.5), tone(note(19), 0.2, "square", decay=10.0, amp=0.5)])
    s["btn_upgrade"] = seq([tone(note(n), 0.09, "tri", release=0.02) for n in (3, 7, 10)] + [tone(note(15), 0.25, "tri", decay=6.0)])
    s["btn_task"] = mix(tone(140.0, 0.12, "sine", decay=25.0, sweep_to=80.0), tone(note(10), 0.28, "sine", decay=9.0, amp=0.6), at=[0.0, 0.04])
    s["dialog"] = seq([tone(note(n), 0.06, "sine", vibrato=0.02, release=0.02, amp=0.7) for n in (5, 9, 7)])
    s["newpeople"] = seq([tone(note(n), d, "square", decay=4.0, release=0.03, amp=0.45) for n, d in ((0, 0.12), (4, 0.12), (7, 0.12), (12, 0.3))])
    s["zombie_death"] = mix(tone(180.0, 0.7, "saw", sweep_to=60.0, vibrato=0.04, release=0.15, amp=0.6), noise(0.7, 1, lowpass=0.08, release=0.2, amp=0.5))
    s["Complete"] = mix(*[tone(note(n), 0.9, "tri", decay=3.0, release=0.2, amp=0.4) for n in (3, 7, 10, 15)], at=[0.0, 0.05, 0.1, 0.15])
    s["boss_appear"] = mix(tone(70.0, 1.3, "saw", vibrato=0.08, attack=0.1, release=0.4, amp=0.7),
                           tone(105.0, 1.3, "saw", vibrato=0.06, attack=0.15, release=0.4, amp=0.4),
                           noise(1.3, 2, lowpass=0.15, attack=0.1, release=0.4, amp=0.6))
    s["boss_attack1"] = mix(tone(110.0, 0.45, "sine", decay=9.0, sweep_to=35.0), noise(0.3, 3, decay=15.0, lowpass=0.3, amp=0.7))
    s["boss_attack2"] = noise(0.5, 4, sweep=(0.02, 0.5), attack=0.15, release=0.2)
    s["gunfire"] = mix(noise(0.16, 5, decay=28.0, lowpass=0.9), tone(160.0, 0.1, "square", decay=35.0, amp=0.4))
    s["battery_submit"] = tone(300.0, 0.32, "square", sweep_to=1200.0, vibrato=0.15, decay=4.0, release=0.05, amp=0.6)
    s["res_submit"] = mix(tone(220.0, 0.18, "tri", decay=20.0), noise(0.06, 6, decay=40.0, lowpass=0.6, amp=0.4))
    s["res_process"] = mix(tone(95.0, 0.65, "saw", vibrato=0.2, attack=0.05, release=0.15, amp=0.5),
                           noise(0.65, 7, lowpass=0.25, attack=0.05, release=0.15, amp=0.3))
    s["DigDirt"] = noise(0.26, 8, decay=12.0, lowpass=0.12)
    s["DigMine"] = mix(*[tone(f, 0.35, "sine", decay=14.0, amp=a) for f, a in ((1480.0, 0.6), (2270.0, 0.4), (3310.0, 0.25))],
                       noise(0.03, 9, lowpass=0.9, amp=0.5))
    s["DigBattery"] = mix(tone(700.0, 0.3, "square", sweep_to=250.0, decay=8.0, amp=0.4), tone(1900.0, 0.25, "sine", decay=16.0, amp=0.5))
    s["res_get"] = tone(note(7), 0.2, "sine", sweep_to=note(19), decay=8.0)
    s["etfx_shoot_fireball"] = mix(noise(0.55, 10, sweep=(0.05, 0.6), attack=0.05, release=0.2), tone(200.0, 0.5, "saw", sweep_to=500.0, release=0.2, amp=0.25))
    s["etfx_explosion_nuke"] = mix(noise(1.3, 11, decay=3.0, lowpass=0.06), noise(0.25, 12, decay=12.0, lowpass=0.7, amp=0.6),
                                  tone(60.0, 1.0, "sine", decay=3.5, sweep_to=30.0, amp=0.8))
    return s


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "src", "Game", "Resources", "Sound")
    os.makedirs(out, exist_ok=True)
    written = [write(out, "bgm", bgm(), 0.6), write(out, "doomMusic", doom(), 0.6)]
    for name, samples in sounds().items():
        written.append(write(out, name, samples))
    total = sum(os.path.getsize(p) for p in written)
    print(f"{len(written)} files, {total // 1024} KiB in {os.path.normpath(out)}")


if __name__ == "__main__":
    main()
