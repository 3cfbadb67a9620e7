#!/usr/bin/env bash
# Field test of the tracker: renders clips with the independent field camera (print, seams, lens, blur, light,
# glare, hand, H.264), runs the real `track` command on each and scores it. Prints one table row per case.
# Usage: scripts/field-test.sh [OUT_DIR] [CASE_FILTER]   (needs ffmpeg: scripts/system-packages.sh ffmpeg)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-/tmp/puzzlear-field}"
filter="${2:-}"
mkdir -p "$out/markers"
dotnet build src/Tools -c Release -v quiet -nologo >/dev/null
tools=src/Tools/bin/Release/net10.0/puzzlear-tools

# The demo content's marker pictures, as the packer ships them.
if [ ! -d "$out/pack" ]; then
  "$tools" pack --content content --out "$out/pack" >/dev/null
fi
for collection in garden jungle city castle ocean animals; do
  [ -f "$out/markers/$collection.jpg" ] && continue
  tar -xOf "$out/pack/demo-bucket/packs/$collection.tar" "$collection/marker.jpg" > "$out/markers/$collection.jpg"
done

# name path picture size lens
cases="
still-photo        still    photo      640x480   0
handheld-cartoon   handheld cartoon    640x480   0
handheld-garden    handheld garden     1280x720  0
pan-photo          pan      photo      640x480   0
pan-jungle         pan      jungle     1280x720  0
approach-mosaic    approach mosaic     640x480   0
approach-city      approach city       1920x1080 0
tilt-photo         tilt     photo      640x480   0
tilt-lowtexture    tilt     lowtexture 640x480   0
tilt-city          tilt     city       1280x720  0
roll-cartoon       roll     cartoon    640x480   0
roll-castle        roll     castle     1920x1080 0
small-photo        small    photo      1280x720  0
small-ocean        small    ocean      1920x1080 0
absent-cartoon     absent   cartoon    640x480   0
occlude-animals    occlude  animals    640x480   0
occlude-mosaic     occlude  mosaic     1280x720  0
lens-handheld-photo  handheld photo    1280x720  -0.08
lens-pan-garden    pan      garden     640x480   -0.1
"
printf '| case | size | found ≥60 %% | frames to detect | false (of absent) | err median | err p95 | spread | ms median | ms p95 |\n'
printf '|---|---|---|---|---|---|---|---|---|---|\n'
echo "$cases" | while read -r name path picture size lens; do
  [ -z "$name" ] && continue
  [[ -n "$filter" && "$name" != *$filter* ]] && continue
  if [ -f "$out/markers/$picture.jpg" ]; then source=(--marker "$out/markers/$picture.jpg"); marker="$out/markers/$picture.jpg"
  else source=(--kind "$picture" --save-marker "$out/$name.png"); marker="$out/$name.png"; fi
  "$tools" field-clip "${source[@]}" --path "$path" --size "$size" --lens "$lens" --out "$out/$name.mp4" --truth "$out/$name.truth.csv" 2>/dev/null
  summary=$("$tools" track --marker "$marker" --video "$out/$name.mp4" --out "$out/$name.track.csv" 2>&1 >/dev/null | tail -1)
  score=$("$tools" score --track "$out/$name.track.csv" --truth "$out/$name.truth.csv")
  echo "$name $size | $score | $summary" >> "$out/scores.txt"
  python3 - "$name" "$size" "$score" "$summary" <<'PY'
import re, sys
name, size, score, summary = sys.argv[1:]
def n(pattern, text):
    m = re.search(pattern, text)
    return m.group(1) if m else "?"
cells = [name, size, n(r"found ([\d.]+ %)", score), n(r"within (-?\d+) frames", score), n(r"found in (\d+ of \d+)", score),
         n(r"median ([\d.]+|NaN) px", score), n(r"p95 ([\d.]+|NaN) px", score), n(r"spread ([\d.]+|NaN) px", score),
         n(r"median ([\d.]+), p95", summary), n(r"p95 ([\d.]+)$", summary)]
print("| " + " | ".join(cells) + " |")
PY
done
