#!/usr/bin/env bash
# Runs PuzzleAr on the demo content that ships with it; arguments go to the app (try --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/system-packages.sh libgtk-3-0 libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
dotnet run --project src/PuzzleAr -c Release -- "$@"
