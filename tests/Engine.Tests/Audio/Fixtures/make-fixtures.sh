#!/usr/bin/env bash
# Rebuilds the encoded test sounds. Needs python3, flac, sox, oggenc and lame.
# The FLAC files hold the integer test signal that TestSignal.cs computes, so decoding can be checked exactly.
set -euo pipefail
cd "$(dirname "$0")"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

python3 - "$tmp" <<'PY'
import struct, sys
out = sys.argv[1]

def sample16(i, c):
    if i < 4096:
        return 0
    p = 100 + 37 * c
    phase = i % p
    amp = 12000
    tri = -amp + 4 * amp * phase // p if phase < p // 2 else 3 * amp - 4 * amp * phase // p
    noise = ((i * 1103515245 + 12345 * (c + 1)) >> 16) & 0x3FF
    v = max(-32768, min(32767, tri + noise - 512))
    return v & ~3 if i < 12288 else v

def sample24(i, c):
    return sample16(i, c) * 256 + (0 if i < 12288 else (i * 7 + c) % 256)

def wav(path, frames, channels, rate, bits, fn):
    width = bits // 8
    data = bytearray()
    for i in range(frames):
        for c in range(channels):
            data += fn(i, c).to_bytes(width, 'little', signed=True)
    hdr = b'RIFF' + struct.pack('<I', 36 + len(data)) + b'WAVE'
    hdr += b'fmt ' + struct.pack('<IHHIIHH', 16, 1, channels, rate, rate * channels * width, channels * width, bits)
    hdr += b'data' + struct.pack('<I', len(data))
    open(path, 'wb').write(hdr + data)

wav(f"{out}/s16.wav", 30000, 2, 44100, 16, sample16)
wav(f"{out}/m24.wav", 30000, 1, 48000, 24, sample24)
PY

flac -s -f -8 -o signal-stereo16-lpc.flac "$tmp/s16.wav"
flac -s -f -0 --lax -o signal-mono24-fixed.flac "$tmp/m24.wav"
flac -s -f -5 -b 1000 -o signal-stereo16-block1000.flac "$tmp/s16.wav"
sox -n -r 44100 -b 16 -c 2 "$tmp/tone.wav" synth 1.0 sine 440 gain -6
oggenc -Q -q 3 -o tone440-stereo.ogg "$tmp/tone.wav"
lame --quiet -b 128 --resample 44.1 "$tmp/tone.wav" tone440-stereo.mp3
