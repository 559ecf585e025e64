#!/usr/bin/env bash
# Idle signed-in sockets on one instance (SOCKETS, 10000): the instance's memory per socket, and what of it
# comes back once they close (a second wave of as many sockets reuses it). The per-address socket cap is raised to let them all in from loopback. Last line:
#   idle sockets=N failed=0 rss_before_mb=A rss_open_mb=B rss_closed_mb=C rss_second_wave_mb=D per_socket_kb=K second_wave_adds_kb=S
# PG_PORT, SOCKETS and CONFIGURATION may be set.
set -euo pipefail
cd "$(dirname "$0")/../.."
source e2e/pg-cluster.sh
CONFIGURATION=${CONFIGURATION:-Release}
SOCKETS=${SOCKETS:-10000}
PG_PORT=${PG_PORT:-55580}
HTTP_PORT=${HTTP_PORT:-$((PG_PORT + 1))}
LOG=$(mktemp /tmp/durak-idle.XXXXXX)
SERVER_PID=""
cleanup() {
    [ -n "$SERVER_PID" ] && { kill "$SERVER_PID" 2>/dev/null || true; wait "$SERVER_PID" 2>/dev/null || true; }
    pg_cluster_stop
    rm -f "$LOG"
}
trap cleanup EXIT
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"

dotnet build -c "$CONFIGURATION" src/Server -v q -nologo >/dev/null
dotnet build -c "$CONFIGURATION" bench/ServerLoad -v q -nologo >/dev/null
pg_cluster_start "$PG_PORT"
PGOPTIONS=--client-min-messages=warning "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d postgres -qc "CREATE DATABASE durak;"
DB="Host=127.0.0.1;Port=$PG_PORT;Username=durak;Database=durak"
DURAK_DB="$DB" DURAK_RPS=1000000 DURAK_SIGNUPS_PER_MINUTE=10000000 DURAK_SOCKETS_PER_ADDRESS=$((SOCKETS + 100)) \
    dotnet "src/Server/bin/$CONFIGURATION/net10.0/Durak.Server.dll" --urls "http://127.0.0.1:$HTTP_PORT" >"$LOG" 2>&1 &
SERVER_PID=$!
for _ in $(seq 1 300); do curl -sf "http://127.0.0.1:$HTTP_PORT/healthz" >/dev/null 2>&1 && break; sleep 0.1; done
sleep 2
dotnet "bench/ServerLoad/bin/$CONFIGURATION/net10.0/Durak.ServerLoad.dll" --servers "http://127.0.0.1:$HTTP_PORT" --db "$DB" \
    --idle "$SOCKETS" --server-pid "$SERVER_PID"
