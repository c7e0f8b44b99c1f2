#!/usr/bin/env python3
"""Synthesises the music of every adventure level (content/Resources/Audio/Stages/<scene>.wav), one loop per
level and one for each arc's arcade level (arcade<arc>.wav). Each arc has its own sound: gongs and bamboo for the barangays, the kulintang and agung of the
sultanates, a plucked string over the sea for 1521, a fife-and-drum march for the Spanish towns, a slow minor
hymn with a bell for the centuries of resistance. Each level of an arc has its own tune, tempo and key.
Run from anywhere: python3 tools/make_stage_music.py"""
import math, os, random, struct, wave

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'Resources', 'Audio', 'Stages')
RATE = 11025
SECONDS = 12.0

def note(m): return 440.0 * 2 ** ((m - 69) / 12)
def sine(f, t): return math.sin(2 * math.pi * f * t)

# timbres: (t since the note began, frequency) -> sample
def gong(t, f): return math.exp(-3.0 * t) * (sine(f, t) + 0.35 * sine(f * 2.01, t) + 0.15 * sine(f * 3.4, t))
def agung(t, f): return math.exp(-1.6 * t) * (sine(f, t) * (1 + 0.3 * sine(3, t)) + 0.2 * sine(f * 1.5, t))
def bamboo(t, f): return math.exp(-28 * t) * sine(f * 3, t) * 0.8
def pluck(t, f): return math.exp(-4.5 * t) * (sine(f, t) + 0.5 * sine(2 * f, t) * math.exp(-3 * t) + 0.25 * sine(3 * f, t) * math.exp(-6 * t))
def fife(t, f): return min(1.0, t * 30) * math.exp(-1.2 * t) * (sine(f, t) + 0.3 * sine(2 * f, t) + 0.1 * (1 if sine(f, t) > 0 else -1))
def snare(t, f, rnd=random.Random(5)): return math.exp(-22 * t) * (rnd.random() * 2 - 1) * 0.7
def bell(t, f): return math.exp(-1.1 * t) * (sine(f, t) + 0.6 * sine(f * 2.76, t) * math.exp(-2 * t) + 0.3 * sine(f * 5.4, t) * math.exp(-4 * t))
def organ(t, f): return min(1.0, t * 8) * math.exp(-0.6 * t) * (sine(f, t) + 0.5 * sine(2 * f, t) + 0.25 * sine(4 * f, t))
def drum(t, f): return math.exp(-9 * t) * sine(f * (1 + 0.5 * math.exp(-30 * t)), t)

# arc: scale steps (semitones), melody timbre, bass/drone timbre, rhythm timbre, beats per minute of level 1
ARCS = {
    1: ([0, 2, 4, 7, 9], gong, agung, bamboo, 96),      # pentatonic gongs and bamboo
    2: ([0, 1, 5, 7, 8], gong, agung, drum, 116),       # kulintang with agung and dabakan
    3: ([0, 2, 3, 5, 7, 9, 10], pluck, None, drum, 84),  # dorian string over the sea
    4: ([0, 2, 4, 5, 7, 9, 11], fife, drum, snare, 108),  # a march
    5: ([0, 2, 3, 5, 7, 8, 10], organ, bell, drum, 66),  # a slow minor hymn
    6: ([0, 2, 4, 5, 7, 9, 11], pluck, organ, None, 76),  # a salon waltz of the ilustrados on a plucked string
    7: ([0, 2, 3, 5, 7, 8, 11], fife, drum, snare, 120),  # a quick harmonic-minor march of the revolution
    8: ([0, 2, 4, 7, 9], fife, bell, snare, 100),  # a brass-band tune of the American years
    9: ([0, 1, 3, 5, 7, 8, 10], organ, drum, drum, 72),  # a dark phrygian lament of the war
    10: ([0, 2, 4, 5, 7, 9, 10], pluck, agung, bamboo, 104),  # a bright mixolydian song with gongs and bamboo
}

def tune(scene):
    # an arc's arcade level ("arcade3") plays the arc's sound as a fourth tune of its own
    arc, lvl = (int(scene[6:]), 4) if scene.startswith('arcade') else (int(x) for x in scene.split('-'))
    scale, lead, low, beat_kind, bpm = ARCS[arc]
    rnd = random.Random(f"stage-{scene}")
    bpm = bpm + 8 * (lvl - 1) if arc not in (5, 9) else bpm - 4 * (lvl - 1)
    root = [57, 55, 52, 50][lvl - 1] + (12 if lead in (fife, pluck) else 0)
    beat = 60.0 / bpm
    beats = int(SECONDS / beat)
    # a four-bar phrase, answered by a varied copy; the walk stays in the scale
    phrase, step = [], rnd.randrange(len(scale))
    for _ in range(8):
        step = max(0, min(len(scale) * 2 - 1, step + rnd.choice([-2, -1, -1, 1, 1, 2, 0])))
        phrase.append(step)
    melody = phrase + [s + rnd.choice([0, 0, 1, -1]) for s in phrase]
    events = []  # (start, length, timbre, freq, gain)
    def pitch(s): return note(root + scale[s % len(scale)] + 12 * (s // len(scale)))
    for k in range(beats):
        t0 = k * beat
        s = melody[k % len(melody)]
        if arc in (5, 9) and k % 2: continue  # the hymn moves in half notes
        events.append((t0, beat * (2 if arc in (5, 9) else 1), lead, pitch(max(0, s)), 0.30))
        if arc in (1, 2) and rnd.random() < 0.35:  # the kulintang's quick neighbour notes
            events.append((t0 + beat / 2, beat / 2, lead, pitch(max(0, s + 1)), 0.18))
        if low and k % 4 == 0:
            events.append((t0, beat * 4, low, note(root - 12 + (0 if (k // 4) % 2 == 0 else scale[3 % len(scale)])), 0.30 if low is not bell else 0.22))
        if beat_kind and (arc not in (5, 9) or k % 4 == 2):
            events.append((t0, beat, beat_kind, note(root - 24 if beat_kind is drum else root + 24), 0.22 if k % 2 == 0 else 0.12))
        if arc == 3 and k % 8 == 0:  # the sea
            events.append((t0, beat * 8, lambda t, f: 0.4 * math.sin(math.pi * t / (beat * 8)) * sine(f, t) * sine(0.3, t), note(root - 24), 0.2))
    return events

def render(scene):
    n = int(SECONDS * RATE)
    buf = [0.0] * n
    for start, length, voice, f, gain in tune(scene):
        a = int(start * RATE)
        b = min(n, int((start + length + 0.6) * RATE))
        for i in range(a, b):
            t = (i - a) / RATE
            buf[i] += gain * voice(t, f)
    peak = max(1e-6, max(abs(v) for v in buf))
    fade = int(0.05 * RATE)
    out = bytearray()
    for i, v in enumerate(buf):
        edge = min(1.0, i / fade, (n - 1 - i) / fade)
        out += struct.pack('<h', int(max(-1, min(1, v / peak * 0.8 * edge)) * 32000))
    os.makedirs(OUT, exist_ok=True)
    with wave.open(os.path.join(OUT, f'{scene}.wav'), 'wb') as w:
        w.setnchannels(1); w.setsampwidth(2); w.setframerate(RATE); w.writeframes(bytes(out))

if __name__ == '__main__':
    for arc in range(1, 11):
        for lvl in range(1, 4):
            render(f'{arc}-{lvl}')
    # after the levels: the snare's noise is one stream, and the levels' tracks stay as they were
    for arc in range(1, 11):
        render(f'arcade{arc}')
    print("music written to", os.path.normpath(OUT))
