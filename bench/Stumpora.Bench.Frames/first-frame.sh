#!/usr/bin/env bash
# Time from launch to the first frame shown, the game's (the splash, services starting behind it)
# beside the bare Raylib scene's, in turns on the same load:
#   bench/Stumpora.Bench.Frames/first-frame.sh [BASELINE_DIR] [RUNS]
# The bare scene is built in a temporary copy that also prints when its first frame was shown; the
# shared folder is left as it is. Each run is bounded by a timeout and ends by itself.
set -u
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
baseline=${1:-$root/../shared/baselines/render}
runs=${2:-5}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp "$baseline/Program.cs" "$baseline/render.csproj" "$work/" || exit 1
# The copy says when its first frame came back from the swap, then stops.
sed -i 's|^\( *\)Raylib.EndDrawing();|&\n\1if (f == 0) { Console.WriteLine($"FIRST {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0}"); return 0; }|' "$work/Program.cs"
grep -q 'FIRST' "$work/Program.cs" || { echo "the bare scene's frame loop was not found" >&2; exit 1; }
dotnet build -c Release -v q -nologo "$work" >/dev/null || exit 1
dotnet build -c Release -v q -nologo "$root/src/Stumpora" >/dev/null || exit 1
game="$root/src/Stumpora/bin/Release/net10.0/Stumpora.dll"
XV=(xvfb-run -a -s "-screen 0 1400x1000x24")
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "none"; else print a[int((NR + 1) / 2)] }'; }
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
: > "$work/bare.txt"; : > "$work/game.txt"
for i in $(seq "$runs"); do
  timeout 60 "${XV[@]}" dotnet "$work/bin/Release/net10.0/render.dll" full --no-audio 2>/dev/null | grep -o 'FIRST [0-9]*' | cut -d' ' -f2 >> "$work/bare.txt"
  home=$(mktemp -d)
  # A first start with the services embedded; the game is ended once it has said so.
  STUMPORA_HOME="$home" timeout 60 "${XV[@]}" bash -c '
    dotnet "$1" > "$2/out.txt" 2>&1 & pid=$!
    for _ in $(seq 300); do grep -q "First frame shown" "$2/out.txt" && break; sleep 0.1; done
    kill "$pid"; wait "$pid"' _ "$game" "$home"
  grep -o 'First frame shown [0-9]*' "$home/out.txt" | grep -o '[0-9]*$' >> "$work/game.txt"
  rm -rf "$home"
done
bare=$(median < "$work/bare.txt"); game_ms=$(median < "$work/game.txt")
echo "first frame after launch, median of $runs: bare scene $bare ms, game $game_ms ms"
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
[ "$bare" != none ] && [ "$game_ms" != none ] || { echo "a first frame was never shown" >&2; exit 1; }
