#!/usr/bin/env bash
# Load and faults against the hosted backend, all on loopback: a throw-away PostgreSQL cluster, two server
# instances on its one database, 1000 simulated players signing in, listening, starting games, buying and
# gifting across both, while HOSTILE clients (50) try every cheat on the money over the socket and FLOOD idle
# sockets (3000) come from one address of their own. Mid-load one instance is killed with SIGKILL and started
# again. Ends with one line
#   clients=N requests=R rps=X p50_ms=A p99_ms=B negative=0 double_paid=0 coins_mismatch=0 lost=0 cheats_tried=N cheats_paid=0 instance_exits=0
# and a non-zero status on any loss, any cheat paid or any instance that ended by itself. CLIENTS, ROUNDS,
# HOSTILE, FLOOD and CONFIGURATION may be set; KILL=0 leaves both instances running (the load alone).
set -euo pipefail
cd "$(dirname "$0")/.."
source e2e/pg-cluster.sh
CONFIGURATION=${CONFIGURATION:-Release}
CLIENTS=${CLIENTS:-1000}
ROUNDS=${ROUNDS:-6}
HOSTILE=${HOSTILE:-50}
FLOOD=${FLOOD:-3000}
# Below the kernel's ephemeral range (32768 and up): a killed instance is started again while thousands of
# client sockets hold local ports, and one of them may hold the instance's own.
PG_PORT=${PG_PORT:-25491}
PORT_A=${PORT_A:-28181}
PORT_B=${PORT_B:-28182}
KILL=${KILL:-1}
LOGS=$(mktemp -d /tmp/durak-server-e2e.XXXXXX)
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
# The players all come from one address: the limits are raised to let them. The flood's own address meets
# the same socket cap, and every socket past it is closed at once.
export DURAK_DB="$DB" DURAK_RPS=1000 DURAK_SIGNUPS_PER_MINUTE=1000000 DURAK_SOCKETS_PER_ADDRESS=1200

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
PID_B=$(start_server "$PORT_B"); PIDS+=("$PID_B")
wait_healthy "$PORT_A"; wait_healthy "$PORT_B"

dotnet "$LOAD" --servers "http://127.0.0.1:$PORT_A,http://127.0.0.1:$PORT_B" --db "$DB" \
    --clients "$CLIENTS" --rounds "$ROUNDS" --hostile "$HOSTILE" --flood "$FLOOD" --seconds 240 $KILL_ARGUMENT >"$LOGS/result.txt" 2>"$LOGS/load.log" &
LOAD_PID=$!; PIDS+=("$LOAD_PID")

# Mid-load (a third of the requests answered, the load tool says when): instance A dies without a word, and
# comes back a second later. The load tool counts the requests in flight to it at that moment.
if [ "$KILL" = 1 ]; then
    for _ in $(seq 1 2400); do [ -e "$LOGS/kill.ready" ] && break; kill -0 "$LOAD_PID" 2>/dev/null || break; sleep 0.05; done
    touch "$LOGS/kill"
    kill -KILL "$PID_A"
    echo "killed server A (pid $PID_A) with SIGKILL" >&2
    sleep 1
    PID_A=$(start_server "$PORT_A"); PIDS+=("$PID_A")
    wait_healthy "$PORT_A"
    echo "restarted server A (pid $PID_A)" >&2
fi

status=0
wait "$LOAD_PID" || status=$?
# Both instances must still be up: none ended by itself under the load, the cheats or the flood.
exits=0
for pid in "$PID_A" "$PID_B"; do kill -0 "$pid" 2>/dev/null || exits=$((exits + 1)); done
grep -h "Out of memory\|Unhandled exception" "$LOGS"/server-*.log >&2 && exits=$((exits + 1))
cat "$LOGS/load.log" >&2
[ "$KILL" = 1 ] && ! grep -q "SIGKILL landed" "$LOGS/load.log" && echo "SIGKILL landed after the load had finished" >&2
echo "$(cat "$LOGS/result.txt") instance_exits=$exits"
[ "$exits" -eq 0 ] || status=1
if [ "$status" -ne 0 ]; then
    echo "load test failed (status $status); logs in $LOGS" >&2
    tail -20 "$LOGS"/server-*.log >&2 || true
    exit 1
fi
rm -rf "$LOGS"
