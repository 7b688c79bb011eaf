#!/usr/bin/env bash
# The cost of one check of a computer match's prize on the back-end: the game's checker process
# (its check-prize command, Release) on the record of an honest won match, beside the same process
# doing nothing (its start-up). Plays one real match to get the record:
#   bench/prize-check/measure.sh [RUNS]
# Fails when no sample was written or the checker does not vouch for it.
set -u
root=$(cd "$(dirname "$0")/../.." && pwd)
runs=${1:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
sample="$work/check.json"
STUMPORA_PRIZE_CHECK_SAMPLE="$sample" timeout 600 dotnet test "$root/tests/Stumpora.Tests" -v q --nologo \
  --filter "FullyQualifiedName~VouchedComputerMatchTests.An_honest_match" >/dev/null || { echo "the honest match test failed" >&2; exit 1; }
[ -s "$sample" ] || { echo "no sample check was written" >&2; exit 1; }
dotnet build -c Release -v q -nologo "$root/src/Stumpora" >/dev/null || exit 1
checker="$root/src/Stumpora/bin/Release/net10.0/Stumpora"
verdict=$("$checker" check-prize < "$sample") || { echo "the checker did not vouch for the sample: $verdict" >&2; exit 1; }
echo "sample: $(stat -c %s "$sample") bytes of check, verdict $verdict"
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
farm-bench -n "$runs" --timeout 300 --vs "sh -c '$checker check-prize < /dev/null'" -- sh -c "$checker check-prize < $sample"
