#!/usr/bin/env bash
# The game in the real window against a local server: a throw-away PostgreSQL and one server instance,
# the game launched with --backend URL signs in, is asked for a name and a portrait, buys an avatar in the
# shop with crystals the operator granted, presses ИГРАТЬ (the server takes the stake), is closed, launched
# again on the same data folder and finds the same account. Needs xvfb, xdotool, imagemagick, x11-utils, curl.
set -uo pipefail
cd "$(dirname "$0")/.."
WORK=$(mktemp -d /tmp/durak-server-window.XXXXXX)
SHOTS=$WORK/shots; DATA=$WORK/data; mkdir -p "$SHOTS"
. e2e/lib.sh
. e2e/pg-cluster.sh
require_tools Xvfb xdotool xdpyinfo convert import compare
build_if_missing
dotnet build -c "$CONFIGURATION" src/Server -v q -nologo >/dev/null
PORT=${PORT:-$((40000 + RANDOM % 10000))}
PG_PORT=${PG_PORT:-$((50000 + RANDOM % 10000))}
pg_cluster_start "$PG_PORT" || { log "FAIL no PostgreSQL"; exit 1; }
trap 'cleanup; pg_cluster_stop' EXIT
"$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d postgres -qc "CREATE DATABASE durak;"
DB="Host=127.0.0.1;Port=$PG_PORT;Username=durak;Database=durak"
dotnet src/Server/bin/$CONFIGURATION/net10.0/Durak.Server.dll --db "$DB" --urls "http://127.0.0.1:$PORT" >"$WORK/server.log" 2>&1 &
PIDS+=($!)
for _ in $(seq 200); do curl -sf "http://127.0.0.1:$PORT/healthz" >/dev/null && break; sleep 0.1; done
start_display
sql() { "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d durak -tAc "$1"; }
# wait_log LOG PATTERN SECONDS: until the game's log has the line; fails when the game ends first.
wait_log() {
    for _ in $(seq $(($3 * 10))); do
        grep -q "$2" "$1" 2>/dev/null && return 0
        kill -0 "$GAME" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}
key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep 0.1; }
click() { local xy; xy=$(to_window "$1"); xdotool mousemove --window "$WID" $xy; sleep 0.1; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.1; }

launch "$WORK/game.log" --data-dir "$DATA" --backend "http://127.0.0.1:$PORT" || { tail -n 30 "$WORK/game.log"; fail "no window"; exit 1; }
geometry; xdotool windowfocus "$WID" 2>/dev/null
wait_log "$WORK/game.log" "Composition root on App/Account installed" 60 || fail "the game did not sign in on the server"
sleep 1.5
click "960,500"; xdotool type --delay 60 "Igrok"; sleep 0.3; click "960,663"; sleep 1.5
click "960,864"; sleep 1.5
UID1=$(sql "SELECT uid FROM accounts")

# The operator grants crystals in the database and announces it as an instance would; the menu hears it.
sql "UPDATE nodes SET value = '500' WHERE path = 'users/$UID1/hard_currency'; SELECT pg_notify('durak_changes', E'operator\\nusers/$UID1/hard_currency');" >/dev/null
sleep 1
click "1852,76"; sleep 1.5                 # the crystals' plus: the shop
click "312,179"; sleep 1.5                 # the tab "Аватары"
BOUGHT=""
for column in 0 1 2 3 4 5; do
    click "$((240 + column * 288)),610"; sleep 1    # a cell's price
    click "960,735"; sleep 1.5                      # the dialog's confirmation
    BOUGHT=$(sql "SELECT path FROM nodes WHERE path LIKE 'users/$UID1/purchased/Avatar/%' LIMIT 1")
    [ -n "$BOUGHT" ] && break
    key Escape 2>/dev/null || { xdotool keydown Escape; sleep 0.08; xdotool keyup Escape; }; sleep 0.5
done
HARD=$(sql "SELECT value FROM nodes WHERE path = 'users/$UID1/hard_currency'")
log "bought ${BOUGHT:-nothing}; crystals 500 -> $HARD"
[ -n "$BOUGHT" ] && [ "${HARD:-500}" -lt 500 ] || fail "no item was bought on the server"
click "76,60"; sleep 1.5                   # back to the menu
COINS_BEFORE=$(sql "SELECT value FROM nodes WHERE path = 'users/$UID1/coins'")
click "960,982"; sleep 4                      # ИГРАТЬ: the stake is taken on the server
COINS_AFTER=$(sql "SELECT value FROM nodes WHERE path = 'users/$UID1/coins'")
NAME=$(sql "SELECT value FROM nodes WHERE path = 'users/$UID1/name'")
log "account $UID1 name $NAME coins $COINS_BEFORE -> $COINS_AFTER"
[ -n "$UID1" ] && [ "$NAME" = '"Igrok"' ] || fail "the name did not reach the server"
[ -n "$COINS_AFTER" ] && [ "${COINS_AFTER:-0}" -lt "${COINS_BEFORE:-0}" ] || fail "no stake was taken on the server"
grep -q backend_token "$DATA/settings.json" || fail "the token is not in the settings"
kill "$GAME"; wait "$GAME" 2>/dev/null

launch "$WORK/game2.log" --data-dir "$DATA" --backend "http://127.0.0.1:$PORT" || fail "no window on relaunch"
geometry
wait_log "$WORK/game2.log" "Composition root on App/Account installed" 60 || fail "the relaunched game did not sign in"
sleep 2
[ "$(sql "SELECT count(*) FROM accounts")" = 1 ] || fail "the relaunch made another account"
grep -q "$UID1" "$DATA/settings.json" || fail "the relaunch changed the kept account"
kill "$GAME" 2>/dev/null
[ $FAILED -eq 0 ] && log "PASS server window" || log "FAIL server window (files in $WORK)"
exit $FAILED
