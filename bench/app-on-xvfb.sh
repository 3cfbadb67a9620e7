# Sourced by the app benchmarks: builds the app, and gives them $app, a scratch folder $work and a
# private 1280x800 Xvfb display $display, all cleaned up when the benchmark exits. Xvfb picks a free
# display number itself and tells it (-displayfd), so runs side by side never share a display.
dotnet build src/PuzzleAr -c Release -v q -nologo >/dev/null
app=$PWD/src/PuzzleAr/bin/Release/net10.0/puzzlear
work=$(mktemp -d)
Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp -noreset 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 100); do
    [ -s "$work/display" ] && break
    kill -0 $xvfb 2>/dev/null || { echo "Xvfb did not start" >&2; exit 1; }
    sleep 0.1
done
[ -s "$work/display" ] || { echo "Xvfb did not tell its display within 10 s" >&2; exit 1; }
display=:$(head -1 "$work/display")
