#!/usr/bin/env bash
# The room service beside the bare relay, one rate after the other in one run: at each delivered
# rate the bare relay (its own server and generator) and then this benchmark, with the same rooms,
# frames to both players and measuring window. Exits 1 when a run of ours fails.
# Usage: [BUNDLE=0] bench/Stumpora.Bench.Rooms/side-by-side.sh [ROOMS=9900] [SECONDS=10] [RATES="100000 200000 400000"]
set -u
here=$(cd "$(dirname "$0")" && pwd)
rooms=${1:-9900} secs=${2:-10} rates=${3:-"100000 200000 400000"}
baseline=${BASELINE:-$here/../../../shared/baselines/relay}
out=${OUT:-$(mktemp -d /tmp/rooms-side-by-side.XXXXXX)}
mkdir -p "$out"
# The baseline's folder may be read-only: it is built and run from a copy.
cp -r "$baseline" "$out/relay" && rm -rf "$out/relay/results"
(cd "$out/relay/server" && dotnet build -c Release -v q) >/dev/null && (cd "$out/relay/loadgen" && dotnet build -c Release -v q) >/dev/null || exit 1
dotnet build -c Release "$here" -v q >/dev/null || exit 1
bench="$here/bin/Release/net10.0/Stumpora.Bench.Rooms.dll"
# The server as it is deployed: one self-contained file (BUNDLE=0: the built one, as the tests run it).
server=()
if [ "${BUNDLE:-1}" != 0 ]; then
  dotnet publish -c Release -r linux-x64 -p:ServerBundle=true "$here/../../tests/Stumpora.Server.TestHost" -o "$out/server" -v q >/dev/null || exit 1
  server=(--bundle "$out/server/Stumpora.Server.TestHost")
fi
ms() { sed -E 's/us$/ 0.001/; s/ms$/ 1/' <<<"$1" | awk '{printf "%.2f", $1 * $2}'; }
status=0
summary=()
for rate in $rates; do
  per=$(awk -v r="$rate" -v n="$rooms" 'BEGIN { printf "%.4f", r / (4 * n) }')   # delivered = 2 receivers x 2 clients x rooms x per
  PORT=${PORT:-5187} "$out/relay/run.sh" "bare_$rate" "$rooms" "$per" "$secs" >/dev/null 2>&1
  bare="$out/relay/results/bare_$rate.txt"
  echo "== bare relay $rate/s ($(head -1 "$bare" | grep -o 'load=.*'))"; sed 1d "$bare"
  echo "== room service $rate/s (load=$(cut -d' ' -f1-3 /proc/loadavg))"
  ulimit -n 20000 2>/dev/null
  timeout 200 dotnet "$bench" --rooms "$rooms" --seconds "$secs" --rates "$rate" "${server[@]}" | tee "$out/ours_$rate.txt" || status=1
  bp50=$(ms "$(grep -o 'p50=[0-9.a-z]*' "$bare" | head -1 | cut -d= -f2)"); bp99=$(ms "$(grep -o 'p99=[0-9.a-z]*' "$bare" | head -1 | cut -d= -f2)")
  got=$(grep -o 'got [0-9]*/s' "$out/ours_$rate.txt" | head -1)
  op50=$(grep -o 'p50 [0-9.]* ms' "$out/ours_$rate.txt" | head -1 | cut -d' ' -f2); op99=$(grep -o 'p99 [0-9.]* ms' "$out/ours_$rate.txt" | head -1 | cut -d' ' -f2)
  bgot=$(grep -o 'delivered/s=[0-9]*' "$bare" | head -1 | cut -d= -f2)
  held=$(grep -o 'rooms held: [0-9]* ([0-9]* connections)' "$out/ours_$rate.txt")
  # CPU time per delivery: the bare relay's from its CPU shares and delivered rate, ours as printed.
  bcpu=$(awk '/^window/ { for (i = 1; i <= NF; i++) if ($i ~ /^delivered\/s=/) { split($i, d, "="); r = d[2] } }
    /^server/ { split($2, c, "="); s = c[2] + 0 } /^loadgen/ { split($2, c, "="); g = c[2] + 0 }
    END { if (r > 0) printf "%.1f / %.1f", s * 1e4 / r, g * 1e4 / r; else print "? / ?" }' "$bare")
  ocpu=$(grep -o 'cpu per delivery: server [0-9.]* us, generator [0-9.]* us' "$out/ours_$rate.txt" | head -1 | awk '{ printf "%s / %s", $5, $8 }')
  summary+=("$(printf '%8s/s  bare: got %7s/s p50 %7s ms p99 %7s ms, us/delivery server / generator %s | ours: %-12s p50 %7s ms p99 %7s ms, us/delivery %s | p50 ratio %s | %s' \
    "$rate" "$bgot" "$bp50" "$bp99" "$bcpu" "${got#got }" "${op50:-?}" "${op99:-?}" "${ocpu:-? / ?}" "$(awk -v a="${op50:-0}" -v b="$bp50" 'BEGIN { if (b > 0) printf "%.1f", a / b; else print "?" }')" "$held")")
done
echo "== side by side ($rooms rooms, $secs s windows; raw output in $out)"
printf '%s\n' "${summary[@]}"
exit $status
