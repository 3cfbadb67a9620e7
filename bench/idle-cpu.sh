#!/usr/bin/env bash
# The menu's CPU use at rest, in a window under Xvfb (software GL), the crossfade running: the app as
# it is (resting between frames, drawing only what changed) against the same menu drawn whole back to
# back (--frames, which never rests, and --whole-frames), both in this run. Prints CPU seconds per wall second (1.00 = one core busy) over SECONDS.
# Usage: bench/idle-cpu.sh [SECONDS]   (default 60)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}
. bench/app-on-xvfb.sh

# CPU ticks (user + system) the app spends over the measured window, after ten seconds to start.
measure() {
    local name=$1; shift
    mkdir -p "$work/$name"
    DISPLAY=$display XDG_DATA_HOME="$work/$name/data" XDG_CONFIG_HOME="$work/$name/config" "$app" "$@" >"$work/$name/log" 2>&1 &
    local pid=$!
    sleep 10
    local start end
    start=$(awk '{print $14 + $15}' "/proc/$pid/stat")
    sleep "$seconds"
    end=$(awk '{print $14 + $15}' "/proc/$pid/stat")
    kill "$pid"
    wait "$pid" 2>/dev/null || true
    echo $(( end - start ))
}

hz=$(getconf CLK_TCK)
resting=$(measure resting)
anchor=$(measure anchor --frames 100000000 --whole-frames)
awk -v r="$resting" -v a="$anchor" -v s="$seconds" -v hz="$hz" 'BEGIN {
    printf "menu at rest, crossfade running, %d s in a 1280x800 window (software GL)\n", s
    printf "  drawn whole back to back (anchor): %.3f cores\n", a / hz / s
    printf "  resting between frames:            %.3f cores (%.1f %% of one core, %.1f %% of the anchor)\n", r / hz / s, 100 * r / hz / s, 100 * r / a
}'
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"
