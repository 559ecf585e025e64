#!/usr/bin/env bash
# People at the tables on the hosted server, all on loopback: a throw-away PostgreSQL cluster, two instances on its
# one database, PLAYERS (1000) simulated people playing ROUNDS (2) whole games each at tables of 2 to 6, by quick
# match and by private codes across both instances, every seat played by the game's computer opponent over the
# table socket. The tables' clocks (and the players') run CLOCK_SCALE (20) times faster than the wall, so a game
# takes seconds. Once a quarter of the tables have ended, instance A is killed with SIGKILL and started again; its
# games are void and their stakes given back once by whichever instance sees the lease run out (15 s). Ends with
#   players=N games=G games_per_s=X move_p50_ms=A move_p99_ms=B coins_conserved=1 void_refunded=V lost=0 peeked=0 instance_exits=0
# and a non-zero status on any broken check. KILL=0 leaves A running; INSTANCES=1 plays on A alone (with KILL=0:
# one instance at its limit). Ports: PG_PORT, PORT_A, PORT_B. TRACE_TABLES=1 prints the messages around every refused
# move, peek and lost game.
set -euo pipefail
cd "$(dirname "$0")/../.."
source e2e/pg-cluster.sh
CONFIGURATION=${CONFIGURATION:-Release}
PLAYERS=${PLAYERS:-1000}
ROUNDS=${ROUNDS:-2}
CLOCK_SCALE=${CLOCK_SCALE:-20}
MATCH_WAIT=${MATCH_WAIT:-3}
INSTANCES=${INSTANCES:-2}
KILL=${KILL:-1}
# Below the kernel's ephemeral range: a killed instance is started again while thousands of client sockets hold local ports.
PG_PORT=${PG_PORT:-25591}
PORT_A=${PORT_A:-28281}
PORT_B=${PORT_B:-28282}
LOGS=$(mktemp -d /tmp/durak-tables.XXXXXX)
KILL_ARGUMENT=""; [ "$KILL" = 1 ] && KILL_ARGUMENT="--kill $LOGS/kill"
PIDS=()

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
    for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null || true; done
    pg_cluster_stop
}
trap cleanup EXIT

dotnet build -c "$CONFIGURATION" src/Server -v q -nologo >/dev/null
dotnet build -c "$CONFIGURATION" bench/ServerLoad -v q -nologo >/dev/null
SERVER=src/Server/bin/$CONFIGURATION/net10.0/Durak.Server.dll
LOAD=bench/ServerLoad/bin/$CONFIGURATION/net10.0/Durak.ServerLoad.dll

pg_cluster_start "$PG_PORT"
"$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d postgres -qc "CREATE DATABASE durak;"
DB="Host=127.0.0.1;Port=$PG_PORT;Username=durak;Database=durak;Maximum Pool Size=60"
# The players all come from one address: the limits are raised to let them.
export DURAK_DB="$DB" DURAK_RPS=1000 DURAK_SIGNUPS_PER_MINUTE=1000000 DURAK_SOCKETS_PER_ADDRESS=4000 \
    DURAK_MATCH_WAIT="$MATCH_WAIT" DURAK_TABLE_CLOCK_SCALE="$CLOCK_SCALE"
# A started table waits for its people's sockets 10 s of the wall, as it does unscaled (its wait runs on its clock).
export DURAK_TABLE_CONNECT_WAIT=$((10 * CLOCK_SCALE))

start_server() { # port → pid
    dotnet "$SERVER" --urls "http://127.0.0.1:$1" >>"$LOGS/server-$1.log" 2>&1 &
    echo $!
}
wait_healthy() {
    for _ in $(seq 1 200); do
        curl -sf "http://127.0.0.1:$1/healthz" >/dev/null 2>&1 && return 0
        sleep 0.1
    done
    echo "server on $1 did not come up" >&2; cat "$LOGS/server-$1.log" >&2; return 1
}

PID_A=$(start_server "$PORT_A"); PIDS+=("$PID_A")
SERVERS="http://127.0.0.1:$PORT_A"
MEASURED=$PID_A
if [ "$INSTANCES" -ge 2 ]; then
    PID_B=$(start_server "$PORT_B"); PIDS+=("$PID_B")
    SERVERS="$SERVERS,http://127.0.0.1:$PORT_B"
    MEASURED=$PID_B
    wait_healthy "$PORT_B"
fi
wait_healthy "$PORT_A"

dotnet "$LOAD" --tables --servers "$SERVERS" --db "$DB" --players "$PLAYERS" --rounds "$ROUNDS" --clock-scale "$CLOCK_SCALE" \
    --server-pid "$MEASURED" --seconds 600 $KILL_ARGUMENT >"$LOGS/result.txt" 2>"$LOGS/load.log" &
LOAD_PID=$!; PIDS+=("$LOAD_PID")

if [ "$KILL" = 1 ]; then
    for _ in $(seq 1 6000); do [ -e "$LOGS/kill.ready" ] && break; kill -0 "$LOAD_PID" 2>/dev/null || break; sleep 0.05; done
    touch "$LOGS/kill"
    kill -KILL "$PID_A"
    echo "killed server A (pid $PID_A) with SIGKILL" >&2
    sleep 1
    PID_A=$(start_server "$PORT_A"); PIDS+=("$PID_A")
    wait_healthy "$PORT_A"
    echo "restarted server A (pid $PID_A)" >&2
fi

cpu_before=$(ps -o times= -p "$MEASURED" | tr -d ' ')
status=0
wait "$LOAD_PID" || status=$?
# The measured instance's CPU over the load (sign-ups and books included), to tell a server at its limit from a slow bench.
echo "CPU of the measured instance over the run: $(( $(ps -o times= -p "$MEASURED" | tr -d ' ') - cpu_before )) s" >&2
exits=0
for pid in "$PID_A" ${PID_B:+"$PID_B"}; do kill -0 "$pid" 2>/dev/null || exits=$((exits + 1)); done
grep -h "Out of memory\|Unhandled exception" "$LOGS"/server-*.log >&2 && exits=$((exits + 1))
# Every void game is voided by one instance, once: its line appears once in all the logs together.
twice=$({ grep -ho "Table [0-9a-f]* voided" "$LOGS"/server-*.log || true; } | sort | uniq -d | wc -l)
[ "$twice" -eq 0 ] || { echo "$twice tables voided more than once" >&2; status=1; }
cat "$LOGS/load.log" >&2
[ "$KILL" = 1 ] && ! grep -q "SIGKILL landed" "$LOGS/load.log" && { echo "SIGKILL landed after the load had finished" >&2; status=1; }
echo "$(cat "$LOGS/result.txt") instance_exits=$exits"
[ "$exits" -eq 0 ] || status=1
if [ "$status" -ne 0 ]; then
    echo "tables load failed (status $status); logs in $LOGS" >&2
    grep -h "fail:\|crit:" -A3 "$LOGS"/server-*.log | tail -40 >&2 || true
    exit 1
fi
rm -rf "$LOGS"
