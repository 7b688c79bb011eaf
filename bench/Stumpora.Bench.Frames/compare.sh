#!/usr/bin/env bash
# Frame cost beside the bare scene, in one run on the same load:
#   bench/Stumpora.Bench.Frames/compare.sh [BASELINE_DIR] [FRAMES]
# BASELINE_DIR is the bare Raylib board scene (shared/baselines/render next to the checkout by
# default); it is built in a temporary copy, so the shared folder is left as it is. Every run is
# bounded by a timeout. Prints the machine's load before and after.
set -u
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
baseline=${1:-$root/../shared/baselines/render}
frames=${2:-1800}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp "$baseline/Program.cs" "$baseline/render.csproj" "$work/" || exit 1
dotnet build -c Release -v q -nologo "$work" >/dev/null || exit 1
dotnet build -c Release -v q -nologo "$here" >/dev/null || exit 1
bench="$here/bin/Release/net10.0/Stumpora.Bench.Frames.dll"
XV=(xvfb-run -a -s "-screen 0 2000x2000x24")
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
result=$(timeout 300 "${XV[@]}" dotnet "$work/bin/Release/net10.0/render.dll" full --frames "$frames" --no-audio 2>/dev/null | grep '^RESULT')
bare=$(echo "$result" | grep -o 'cpu/frame=[0-9.]*' | cut -d= -f2)
bare_p99=$(echo "$result" | grep -o 'p99=[0-9.]*' | cut -d= -f2)
[ -n "$bare" ] || { echo "the bare scene did not run" >&2; exit 1; }
echo "bare scene 540x1110: cpu/frame $bare ms, frame p99 $bare_p99 ms"
for size in 540x1110 1280x720 1920x1080; do
  out=$(timeout 600 "${XV[@]}" dotnet "$bench" --frames "$frames" --width "${size%x*}" --height "${size#*x}" 2>/dev/null)
  cpu=$(echo "$out" | grep -o 'cpu/frame [0-9.]*' | grep -o '[0-9.]*')
  p99=$(echo "$out" | grep -o "p99 [0-9.]*" | cut -d" " -f2)
  [ -n "$cpu" ] || { echo "match $size: the benchmark did not reach the match it measures" >&2; failed=1; continue; }
  echo "match $size: cpu/frame $cpu ms ($(echo "$cpu $bare" | awk '{ printf "%.1f", $1 / $2 }') x bare), frame p99 $p99 ms, $(echo "$out" | grep -o 'dirty: [0-9.]*' | cut -d' ' -f2) % of the window drawn a frame, $(echo "$out" | grep -o 'pixels filled: [0-9.]*' | cut -d' ' -f3) windows of pixels filled, resident memory peak $(echo "$out" | grep -o 'peak [0-9.]*' | cut -d' ' -f2) MB"
done
for scene in LogIn MainMenu; do
  timeout 120 "${XV[@]}" dotnet "$bench" --still "$scene" --seconds 10 --width 1280 --height 720 2>/dev/null | grep cores | sed "s/^/still $scene 1280x720: /"
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
exit "${failed:-0}"
