#!/usr/bin/env bash
# Builds everything and runs all tests (window tests draw under Xvfb; S3 tests start moto_server;
# sound tests start a PulseAudio server with a null sink).
set -euo pipefail
cd "$(dirname "$0")"
scripts/system-packages.sh libgtk-3-0 libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcb1 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxxf86vm1 xvfb xauth libxtst6 ffmpeg pulseaudio
command -v moto_server >/dev/null || { echo "moto_server is missing: pip install 'moto[server]'"; exit 1; }
dotnet test PuzzleAr.sln -c Release "$@"
