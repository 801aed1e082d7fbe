#!/usr/bin/env bash
# Renders the voice lines listed in assets/Text/voice_lines.txt to assets/Audio/Voice/*.wav:
# mono 16-bit 22.05 kHz, 1-3 s; police lines go through a radio band-pass with a light crackle.
# Needs espeak-ng and sox (apt-get install espeak-ng sox); the game only reads the WAV files.
set -euo pipefail
cd "$(dirname "$0")/.."
list=assets/Text/voice_lines.txt
out=assets/Audio/Voice
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
rate=22050

while IFS=$'\t' read -r kind file voice text; do
    [[ -z "$kind" || "$kind" == \#* ]] && continue
    raw="$tmp/raw.wav"
    if [[ "$kind" == police ]]; then
        espeak-ng -v "$voice" -s 185 -p 38 -a 180 -w "$raw" "$text"
    else
        # Startled passers-by: quicker and higher.
        espeak-ng -v "$voice" -s 190 -p 62 -a 180 -w "$raw" "$text"
    fi
    sox "$raw" -r $rate -c 1 -b 16 "$tmp/mono.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse
    len="$(soxi -D "$tmp/mono.wav")"
    # Squeeze a long line into 2.9 s and pad a short one to 1 s, so every line lasts 1-3 s.
    tempo="$(awk -v l="$len" 'BEGIN { t = l > 2.9 ? l / 2.9 : 1; printf "%.3f", t }')"
    sox "$tmp/mono.wav" "$tmp/fit.wav" tempo -s "$tempo" pad 0.06 0.08
    len="$(soxi -D "$tmp/fit.wav")"
    pad="$(awk -v l="$len" 'BEGIN { p = l < 1 ? 1 - l : 0; printf "%.3f", p }')"
    sox "$tmp/fit.wav" "$tmp/line.wav" pad 0 "$pad"
    if [[ "$kind" == police ]]; then
        len="$(soxi -D "$tmp/line.wav")"
        # Radio: a narrow band with some grit, a hiss under it, and a squelch burst at each end.
        sox "$tmp/line.wav" "$tmp/band.wav" gain -6 highpass 400 highpass 400 lowpass 2800 lowpass 2800 overdrive 12 gain -n -4
        sox -n -r $rate -c 1 -b 16 "$tmp/hiss.wav" synth "$len" pinknoise vol 0.05 tremolo 23 60
        sox -n -r $rate -c 1 -b 16 "$tmp/squelch.wav" synth 0.05 whitenoise vol 0.25 highpass 900 fade 0 0.05 0.03
        sox -m "$tmp/band.wav" "$tmp/hiss.wav" "$tmp/mixed.wav"
        sox "$tmp/squelch.wav" "$tmp/mixed.wav" "$tmp/squelch.wav" "$out/$file" gain -n -1
    else
        sox "$tmp/line.wav" "$out/$file" gain -3 highpass 90 gain -n -1
    fi
    printf '%-22s %5.2f s  %s\n' "$file" "$(soxi -D "$out/$file")" "$text"
done < "$list"
