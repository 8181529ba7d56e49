#!/usr/bin/env bash
# Rebuilds the sound pack (content/sounds) and the music loop (content/music) from code.
# Needs python3 (standard library only), sox and espeak-ng:
#   apt-get install -y --no-install-recommends sox espeak-ng
# The game only reads the committed WAV files; run this after changing anything in tools/sounds.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
for tool in python3 sox espeak-ng; do
  command -v "$tool" >/dev/null 2>&1 || missing+=("$tool")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "make-sounds: missing ${missing[*]} (apt-get install -y --no-install-recommends sox espeak-ng)" >&2
  exit 1
fi

export PYTHONDONTWRITEBYTECODE=1
python3 make_sounds.py "$@"

# Summary: length, peak and loudness of every clip, so a change shows up in numbers.
repo="$(cd ../.. && pwd)"
for f in "$repo"/content/sounds/*.wav "$repo"/content/music/*.wav; do
  sox "$f" -n stats 2>&1 | awk -v name="$(basename "$f")" '
    /^Length s/   { len = $3 }
    /^Pk lev dB/  { pk = $4 }
    /^RMS lev dB/ { rms = $4 }
    /^DC offset/  { dc = $3 }
    END { printf "%-26s %7.3f s  peak %6.2f dB  rms %6.2f dB  dc %9.6f\n", name, len, pk, rms, dc }'
done
du -sh "$repo/content/sounds" "$repo/content/music"
