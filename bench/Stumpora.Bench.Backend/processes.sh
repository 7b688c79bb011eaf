#!/usr/bin/env bash
# The back-end benchmark against one server process and then against three, over one PostgreSQL
# and one Redis, in one run: each set of servers starts fresh on a schema and a Redis prefix of
# its own (both removed afterwards), the benchmark drives it from its own process, and the
# servers are stopped by their process ids. Ends with one line per set: saves and top-20 reads
# per second with their p99.
# Usage: bench/Stumpora.Bench.Backend/processes.sh POSTGRES_CONNECTION REDIS [SECONDS=10] [CONCURRENCY=64]
#   e.g. processes.sh "Host=127.0.0.1;Port=5432;Username=u;Password=p;Database=d" 127.0.0.1:6379
set -u
here=$(cd "$(dirname "$0")" && pwd)
root=$here/../..
pg=${1:?PostgreSQL connection string} redis=${2:?Redis HOST:PORT} secs=${3:-10} clients=${4:-64}
out=${OUT:-$(mktemp -d /tmp/backend-processes.XXXXXX)}
base=${PORT:-5281}
psql_url() {  # libpq keywords from the connection string
  tr ';' '\n' <<<"$1" | awk -F= '{k=tolower($1); v=substr($0, index($0,"=")+1)}
    k=="host"{printf "host=%s ",v} k=="port"{printf "port=%s ",v} k=="username"{printf "user=%s ",v}
    k=="password"{printf "password=%s ",v} k=="database"{printf "dbname=%s ",v}'
}
conn=$(psql_url "$pg")
export PGOPTIONS="-c client_min_messages=warning"
dotnet publish -c Release -r linux-x64 -p:ServerBundle=true "$root/src/Stumpora.Server" -o "$out/server" -v q >/dev/null || exit 1
dotnet build -c Release "$here" -v q >/dev/null || exit 1
bench="$here/bin/Release/net10.0/Stumpora.Bench.Backend.dll"
status=0
summary=()
for count in 1 3; do
  run=bench$(head -c 6 /dev/urandom | od -An -tx1 | tr -d ' \n')
  psql "$conn" -qc "CREATE SCHEMA $run" || exit 1
  pids=() urls=()
  for i in $(seq 1 "$count"); do
    port=$((base + i))
    mkdir -p "$out/$run-$i"
    # Settings in the environment keep the password off the process list.
    env STUMPORA_HOME="$out/$run-$i" ASPNETCORE_URLS="http://127.0.0.1:$port" \
      Backend__Database="postgres:$pg;Search Path=$run" Backend__Redis="$redis" Backend__RedisPrefix="$run:" \
      Backend__Limits__GuestAccountsPerAddress__Ceiling=100000 \
      Rooms__Clustering=redis Rooms__RedisConnection="$redis" Rooms__ClusterId="$run" \
      timeout 300 "$out/server/Stumpora.Server" >"$out/$run-$i.log" 2>&1 &
    pids+=($!) urls+=("http://127.0.0.1:$port")
  done
  for u in "${urls[@]}"; do
    for _ in $(seq 1 120); do curl -fs "$u/health" >/dev/null 2>&1 && break; sleep 0.5; done
    curl -fs "$u/health" >/dev/null || { echo "server $u did not come up; see $out/$run-*.log" >&2; status=1; }
  done
  echo "== $count server process(es) (load=$(cut -d' ' -f1-3 /proc/loadavg))"
  if [ $status -eq 0 ]; then
    timeout 200 dotnet "$bench" --servers "$(IFS=,; echo "${urls[*]}")" --seconds "$secs" --concurrency "$clients" | tee "$out/$count.txt" || status=1
  fi
  kill "${pids[@]}" 2>/dev/null
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null; done
  psql "$conn" -qc "DROP SCHEMA $run CASCADE" >/dev/null
  redis-cli -h "${redis%:*}" -p "${redis##*:}" --scan --pattern "$run*" | xargs -r redis-cli -h "${redis%:*}" -p "${redis##*:}" del >/dev/null
  line() { grep "$1" "$out/$count.txt" | head -1 | grep -oE '[0-9.]+ req/s|p99 +[0-9.]+ ms' | tr -s ' ' | tr '\n' ' '; }
  summary+=("$(printf '%d process(es): saves %s| top-20 reads %s' "$count" "$(line 'player-data save')" "$(line 'leaderboard top 20')")")
done
echo "== back-end over PostgreSQL and Redis, $clients clients, $secs s runs (raw output in $out)"
printf '%s\n' "${summary[@]}"
exit $status
