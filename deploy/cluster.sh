#!/usr/bin/env bash
# A cluster on this machine for trying it out: PostgreSQL, Redis and three server processes on
# loopback ports. `deploy/cluster.sh start`, `status`, `stop`. See deploy/README.md.
set -euo pipefail
cd "$(dirname "$0")/.."

dir=${STUMPORA_CLUSTER_DIR:-/tmp/stumpora-cluster}
pg_port=${STUMPORA_CLUSTER_PG_PORT:-55532}
redis_port=${STUMPORA_CLUSTER_REDIS_PORT:-56479}
http_ports=(${STUMPORA_CLUSTER_PORTS:-5081 5082 5083})

pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)

# initdb and the server refuse to run as root; as root they run as the postgres user, as CI does.
as_pg() {
    if [ "$(id -u)" -eq 0 ]; then su postgres -c "$*"; else bash -c "$*"; fi
}

start_postgres() {
    if [ ! -d "$dir/pg" ]; then
        mkdir -p "$dir/pg" "$dir/pgrun"
        head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' > "$dir/pg-password"
        chmod 600 "$dir/pg-password"
        if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir/pg" "$dir/pgrun" "$dir/pg-password"; fi
        as_pg "$pg_bin/initdb -D $dir/pg -A scram-sha-256 -U stumpora --pwfile=$dir/pg-password" >/dev/null
        as_pg "$pg_bin/pg_ctl -D $dir/pg -o '-p $pg_port -k $dir/pgrun -c listen_addresses=127.0.0.1 -c max_connections=400' -l $dir/pgrun/pg.log -w start" >/dev/null
        PGPASSWORD=$(cat "$dir/pg-password") psql -h 127.0.0.1 -p "$pg_port" -U stumpora -d postgres -qc 'CREATE DATABASE stumpora' >/dev/null
    elif ! as_pg "$pg_bin/pg_ctl -D $dir/pg status" >/dev/null 2>&1; then
        as_pg "$pg_bin/pg_ctl -D $dir/pg -o '-p $pg_port -k $dir/pgrun -c listen_addresses=127.0.0.1 -c max_connections=400' -l $dir/pgrun/pg.log -w start" >/dev/null
    fi
}

start_redis() {
    redis-cli -p "$redis_port" ping >/dev/null 2>&1 && return
    # No persistence: the ranks are made again from PostgreSQL whenever Redis starts empty.
    redis-server --port "$redis_port" --bind 127.0.0.1 --save '' --appendonly no --maxmemory-policy noeviction \
        --daemonize yes --dir "$dir" --pidfile "$dir/redis.pid" --logfile "$dir/redis.log"
}

start_servers() {
    if compgen -G "$dir/server*.pid" >/dev/null; then
        echo "servers already started; deploy/cluster.sh stop first" >&2
        exit 1
    fi
    if [ ! -f "$dir/store-signing-key.pem" ]; then
        # One store key for all three, so a receipt sold by one is accepted by the others.
        (umask 077 && openssl genpkey -algorithm EC -pkeyopt ec_paramgen_curve:P-256 -out "$dir/store-signing-key.pem")
    fi
    # The game's build holds the server and the checker of computer matches' prizes beside it.
    dotnet build -c Release -nologo -v q src/Stumpora -o "$dir/bin" >/dev/null
    local password
    password=$(cat "$dir/pg-password")
    local i=0
    for port in "${http_ports[@]}"; do
        i=$((i + 1))
        mkdir -p "$dir/server$i"
        # Settings go in the environment, so no password shows in the process list.
        env STUMPORA_HOME="$dir/server$i" \
            ASPNETCORE_URLS="http://127.0.0.1:$port" \
            Backend__Database="postgres:Host=127.0.0.1;Port=$pg_port;Username=stumpora;Password=$password;Database=stumpora" \
            Backend__Redis="127.0.0.1:$redis_port" \
            Rooms__Clustering=redis \
            Rooms__RedisConnection="127.0.0.1:$redis_port" \
            Rooms__ClusterId=stumpora-local \
            Rooms__SiloAddress=127.0.0.1 \
            Store__SigningKey="$(cat "$dir/store-signing-key.pem")" \
            nohup dotnet "$dir/bin/Stumpora.Server.dll" >"$dir/server$i.log" 2>&1 &
        echo $! > "$dir/server$i.pid"
    done
    for port in "${http_ports[@]}"; do
        for _ in $(seq 1 120); do
            curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
            sleep 0.5
        done
        curl -fs "http://127.0.0.1:$port/health" >/dev/null || { echo "server on port $port did not come up; see $dir/server*.log" >&2; exit 1; }
    done
}

stop_all() {
    local pids=()
    for pidfile in "$dir"/server*.pid; do
        [ -f "$pidfile" ] || continue
        pids+=("$(cat "$pidfile")")
        kill "${pids[-1]}" 2>/dev/null || true
        rm -f "$pidfile"
    done
    # The servers leave the room cluster and finish their writes before the stores stop.
    for pid in "${pids[@]}"; do
        for _ in $(seq 1 30); do kill -0 "$pid" 2>/dev/null || break; sleep 0.5; done
        kill -9 "$pid" 2>/dev/null || true
    done
    [ -f "$dir/redis.pid" ] && redis-cli -p "$redis_port" shutdown nosave >/dev/null 2>&1 || true
    [ -d "$dir/pg" ] && as_pg "$pg_bin/pg_ctl -D $dir/pg -m fast stop" >/dev/null 2>&1 || true
}

case "${1:-}" in
    start)
        mkdir -p "$dir" && chmod 755 "$dir"
        start_postgres
        start_redis
        start_servers
        echo "cluster up; give each client one of:"
        for port in "${http_ports[@]}"; do echo "  dotnet run --project src/Stumpora -- --server http://127.0.0.1:$port"; done
        ;;
    status)
        for port in "${http_ports[@]}"; do
            printf '%s ' "http://127.0.0.1:$port"; curl -fs "http://127.0.0.1:$port/health" || printf 'down'; echo
        done
        ;;
    stop)
        stop_all
        ;;
    clean)
        stop_all
        rm -rf "$dir"
        ;;
    *)
        echo "usage: deploy/cluster.sh start|status|stop|clean" >&2
        exit 2
        ;;
esac
