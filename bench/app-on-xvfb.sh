# Sourced by the app benchmarks: builds the app, and gives them $app, a scratch folder $work and a
# private 1280x800 Xvfb display $display, all cleaned up when the benchmark exits.
dotnet build src/PuzzleAr -c Release -v q -nologo >/dev/null
app=$PWD/src/PuzzleAr/bin/Release/net10.0/puzzlear
work=$(mktemp -d)
display=:$((RANDOM % 20000 + 10000))
Xvfb "$display" -screen 0 1280x800x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
