#!/usr/bin/env bash
# Builds everything and runs all tests (window tests draw under Xvfb; S3 tests start moto_server).
set -euo pipefail
cd "$(dirname "$0")"
scripts/system-packages.sh libgtk-3-0 libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 xvfb xauth ffmpeg
command -v moto_server >/dev/null || { echo "moto_server is missing: pip install 'moto[server]'"; exit 1; }
dotnet test PuzzleAr.sln -c Release "$@"
