#!/usr/bin/env bash
# The menu at 6, 100 and 1,000 collections, each against the 6-collection menu of the same run:
# peak memory in a window, start to first frame (headless and windowed; the run ends after its
# first frame, so this is the whole start of the process), the headless frame, and frames per
# second while the cards are dragged up and down in a 1280x800 window under Xvfb (software GL).
# The sizes take turns in each of ROUNDS rounds, so that a busy machine weighs on all alike, and
# each figure is the best of its rounds.
# Usage: bench/scale.sh [ROUNDS]   (default 3)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
sizes=(6 100 1000)
. bench/app-on-xvfb.sh

run() { # collections, app arguments...
    local n=$1; shift
    DISPLAY=$display XDG_DATA_HOME="$work/$n/data" XDG_CONFIG_HOME="$work/$n/config" "$app" "$@" >>"$work/$n.log" 2>&1
}

nanoseconds() { # wall-clock time of one run
    local start end
    start=$(date +%s%N); run "$@"; end=$(date +%s%N)
    echo $(( end - start ))
}

# The demo menu, installed once, then a catalogue of n records over copies of its thumbnails.
run base --headless --frames 5
records=$(grep -v '^//' "$work/base/data/puzzlear/menu/puzzles.csv")
for n in "${sizes[@]}"; do
    mkdir -p "$work/$n"
    cp -r "$work/base/data" "$work/base/config" "$work/$n/"
    menu="$work/$n/data/puzzlear/menu"
    catalogue="$menu/puzzles.csv.new"
    for i in $(seq 0 $((n - 1))); do
        IFS=, read -r thumb _key rest <<<"$(sed -n "$(( i % 6 + 1 ))p" <<<"$records")"
        cp "$menu/$thumb" "$menu/card$i.png"
        [ "$i" -gt 0 ] && printf '\n' >>"$catalogue"
        printf 'card%d.png,packs/card%d.tar,%s' "$i" "$i" "$rest" >>"$catalogue"
    done
    mv "$catalogue" "$menu/puzzles.csv"
done

# Past the splash and the AR warning, then the cards dragged up and down from frame 200 on.
script="$work/scroll.txt"
{
    echo "2 hold Canvas/ARMenu/puzzles 1"
    echo "120 click warningLayer/ARWarning/card/okayButton"
    for f in $(seq 200 24 1180); do
        if [ $(( (f / 24) % 2 )) -eq 0 ]; then echo "$f drag Canvas/ARMenu/puzzles 0 -400"; else echo "$f drag Canvas/ARMenu/puzzles 0 400"; fi
    done
} >"$script"

declare -A best
keep() { # name value: the smaller one stays
    if [ -z "${best[$1]:-}" ] || [ "$2" -lt "${best[$1]}" ]; then best[$1]=$2; fi
}
for round in $(seq "$rounds"); do
    for n in "${sizes[@]}"; do
        rss=$( { DISPLAY=$display XDG_DATA_HOME="$work/$n/data" XDG_CONFIG_HOME="$work/$n/config" /usr/bin/time -f %M "$app" --frames 300 >/dev/null 2>"$work/$n.rss"; }; tail -1 "$work/$n.rss")
        keep "rss$n" "$rss"
        keep "first$n" "$(nanoseconds "$n" --headless --frames 1)"
        keep "frames$n" "$(nanoseconds "$n" --headless --frames 6001)"
        keep "window$n" "$(nanoseconds "$n" --frames 1)"
        keep "before$n" "$(nanoseconds "$n" --frames 200 --input "$script")"
        keep "during$n" "$(nanoseconds "$n" --frames 1200 --input "$script")"
    done
done

printf '%-12s %10s %12s %12s %15s %11s\n' collections "RSS MB" "first (hl)" "first (win)" "headless frame" "scroll fps"
for n in "${sizes[@]}"; do
    awk -v n="$n" -v rss="${best[rss$n]}" -v a="${best[first$n]}" -v b="${best[frames$n]}" -v w="${best[window$n]}" -v p="${best[before$n]}" -v d="${best[during$n]}" \
        -v rss6="${best[rss6]}" -v a6="${best[first6]}" -v b6="${best[frames6]}" -v w6="${best[window6]}" -v p6="${best[before6]}" -v d6="${best[during6]}" 'BEGIN {
        frame = (b - a) / 6000 / 1e6; frame6 = (b6 - a6) / 6000 / 1e6
        fps = 1000 / ((d - p) / 1e9); fps6 = 1000 / ((d6 - p6) / 1e9)
        printf "%-12s %10.0f %9.0f ms %9.0f ms %12.3f ms %11.1f\n", n, rss / 1024, a / 1e6, w / 1e6, frame, fps
        if (n != 6) printf "%-12s %9.2fx %11.2fx %11.2fx %14.2fx %10.2fx\n", "  vs 6", rss / rss6, a / a6, w / w6, frame / frame6, fps / fps6
    }'
done
echo "$rounds rounds; best of each. machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
