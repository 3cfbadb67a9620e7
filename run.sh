#!/usr/bin/env bash
# Runs PuzzleAr on the demo content that ships with it; arguments go to the app (try --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/system-packages.sh libgtk-3-0 libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcb1 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxxf86vm1 ffmpeg
dotnet run --project src/PuzzleAr -c Release -- "$@"
