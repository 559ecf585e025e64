#!/usr/bin/env bash
# The hosted server against its database's limit, on one throw-away cluster: the load test's saturation mode
# (the request mix back to back, a fixed number of requests) through INSTANCES server instances, and pgbench
# sending the very same SQL (taken from the database's log of one client's cycle) over as many connections as
# the instances' parallel transactions, in PAIRS interleaved pairs. Each pair prints its figures and the
# load average; the last line is the medians:
#   server_rps=X limit_rps=Y ratio=Z instances=N load=L
# SERVER_ENV (variables for the instances, e.g. DOTNET_GCHeapCount=4), INSTANCES, PAIRS, REQUESTS, CLIENTS
# (sockets of the saturation run), PARALLEL, PGBENCH_SECONDS (of each pgbench
# run), PG_PORT and CONFIGURATION may be set.
set -euo pipefail
cd "$(dirname "$0")/../.."
source e2e/pg-cluster.sh
CONFIGURATION=${CONFIGURATION:-Release}
INSTANCES=${INSTANCES:-1}
PAIRS=${PAIRS:-3}
REQUESTS=${REQUESTS:-60000}
CLIENTS=${CLIENTS:-256}
PARALLEL=${PARALLEL:-32}
# Not bash's own SECONDS, which counts the seconds since the shell started.
SECONDS_EACH=${PGBENCH_SECONDS:-10}
PG_PORT=${PG_PORT:-55580}
HTTP_BASE=${HTTP_BASE:-$((PG_PORT + 1))}
WORK=$(mktemp -d /tmp/durak-limit.XXXXXX)
PIDS=()

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null || true; done
    pg_cluster_stop
    [ -n "${KEEP:-}" ] && echo "kept $WORK" >&2 || rm -rf "$WORK"
}
trap cleanup EXIT

if ! command -v pgbench >/dev/null 2>&1 && ! [ -x "$(pg_bin)/pgbench" ]; then
    sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends postgresql postgresql-contrib
fi

dotnet build -c "$CONFIGURATION" src/Server -v q -nologo >/dev/null
dotnet build -c "$CONFIGURATION" bench/ServerLoad -v q -nologo >/dev/null
SERVER=src/Server/bin/$CONFIGURATION/net10.0/Durak.Server.dll
LOAD=bench/ServerLoad/bin/$CONFIGURATION/net10.0/Durak.ServerLoad.dll

pg_cluster_start "$PG_PORT"
PGBENCH=$(command -v pgbench || echo "$PG_BIN/pgbench")
sql() { PGOPTIONS=--client-min-messages=warning "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d "${2:-durak}" -qAtc "$1"; }
sql "CREATE DATABASE durak;" postgres
DB="Host=127.0.0.1;Port=$PG_PORT;Username=durak;Database=durak;Maximum Pool Size=$((PARALLEL + 8))"
export DURAK_DB="$DB" DURAK_RPS=1000000 DURAK_SIGNUPS_PER_MINUTE=1000000 DURAK_SOCKETS_PER_ADDRESS=100000 DURAK_SOCKETS_PER_ACCOUNT=100 DURAK_PARALLEL=$PARALLEL

SERVERS=()
for i in $(seq 0 $((INSTANCES - 1))); do
    port=$((HTTP_BASE + i))
    env ${SERVER_ENV:-} dotnet "$SERVER" --urls "http://127.0.0.1:$port" >>"$WORK/server-$port.log" 2>&1 &
    PIDS+=($!)
    SERVERS+=("http://127.0.0.1:$port")
done
for url in "${SERVERS[@]}"; do
    for _ in $(seq 1 300); do curl -sf "$url/healthz" >/dev/null 2>&1 && break; sleep 0.1; done
    curl -sf "$url/healthz" >/dev/null || { echo "server $url did not come up" >&2; cat "$WORK"/server-*.log >&2; exit 1; }
done
LIST=$(IFS=,; echo "${SERVERS[*]}")

# The SQL of one client's cycle, as the database logged it.
sql "ALTER SYSTEM SET log_statement = 'all';"; sql "ALTER SYSTEM SET log_line_prefix = '%p|';"; sql "SELECT pg_reload_conf();" >/dev/null
sleep 0.5
dotnet "$LOAD" --servers "${SERVERS[0]}" --db "$DB" --capture "$WORK/uid.txt"
sql "ALTER SYSTEM RESET log_statement;"; sql "SELECT pg_reload_conf();" >/dev/null
sed -n '/capture_start/,/capture_end/p' "$PG_DIR/server.log" >"$WORK/capture.log"
python3 bench/ServerLoad/pgbench_script.py "$WORK/capture.log" "$WORK/uid.txt" 6 >"$WORK/cycle.sql" 2>"$WORK/trips.txt"
echo "server's SQL for the mix: $(cat "$WORK/trips.txt")" >&2

load() { cut -d' ' -f1 /proc/loadavg; }
median() { sort -g | awk '{v[NR]=$1} END {print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
printf '%-5s %12s %12s %7s %6s\n' pair server_rps limit_rps ratio load >&2
for pair in $(seq 1 "$PAIRS"); do
    l1=$(load)
    out=$(dotnet "$LOAD" --servers "$LIST" --db "$DB" --saturate "$REQUESTS" --clients "$CLIENTS" --warmup $((REQUESTS / 5))) || { echo "saturation run failed: $out" >&2; tail -20 "$WORK"/server-*.log >&2; exit 1; }
    server=$(sed -n 's/.* rps=\([0-9.]*\).*/\1/p' <<<"$out")
    # pgbench replays the cycle for the accounts the saturation run signed in.
    sql "DROP TABLE IF EXISTS bench_uids; CREATE TABLE bench_uids AS SELECT row_number() OVER (ORDER BY uid) AS n, uid FROM accounts; ALTER TABLE bench_uids ADD PRIMARY KEY (n);"
    accounts=$(sql "SELECT count(*) FROM bench_uids;")
    l2=$(load)
    tps=$("$PGBENCH" -h 127.0.0.1 -p "$PG_PORT" -U durak -n -M prepared -c $((PARALLEL * INSTANCES)) -j 4 -T "$SECONDS_EACH" \
        -D accounts="$accounts" -f "$WORK/cycle.sql" ${PGBENCH_OPTIONS:-} durak 2>"$WORK/pgbench.err" | tee "$WORK/pgbench.out" | sed -n 's/^tps = \([0-9.]*\).*/\1/p')
    [ -n "$tps" ] || { echo "pgbench gave no rate:" >&2; cat "$WORK/pgbench.err" "$WORK/pgbench.out" >&2; exit 1; }
    limit=$(awk -v t="$tps" 'BEGIN {printf "%.0f", t * 6}')
    ratio=$(awk -v s="$server" -v l="$limit" 'BEGIN {printf "%.2f", s / l}')
    l=$(awk -v a="$l1" -v b="$l2" 'BEGIN {printf "%.1f", (a + b) / 2}')
    printf '%-5s %12s %12s %7s %6s   (%s)\n' "$pair" "$server" "$limit" "$ratio" "$l" "$out" >&2
    echo "$server $limit $ratio $l" >>"$WORK/pairs.txt"
done
echo "server_rps=$(cut -d' ' -f1 "$WORK/pairs.txt" | median) limit_rps=$(cut -d' ' -f2 "$WORK/pairs.txt" | median)" \
     "ratio=$(cut -d' ' -f3 "$WORK/pairs.txt" | median) instances=$INSTANCES load=$(cut -d' ' -f4 "$WORK/pairs.txt" | median)"
