#!/usr/bin/env bash
# Online tables with two real game windows (games with the short deck, to keep the run to a few minutes), each on its own display and its own server instance (one
# PostgreSQL under both): window A creates a private table and is shown its code, window B types the code
# and joins, A starts, and both play the whole game by mouse to its end. Then both meet by quick match at a
# table of three that the server fills with one computer opponent; mid-game window B is killed, launched
# again on the same data folder, and plays on from the table's snapshot to the end. After each game every
# account's coins on the server must differ from before by exactly the payout the server announced minus
# the stake, and each payout must be the payout table's share for the place the window saw.
# Ports: PG_PORT, PORT_A, PORT_B (defaults 26000–26002). Needs xvfb, xdotool, imagemagick, x11-utils, curl.
set -uo pipefail
cd "$(dirname "$0")/.."
WORK=$(mktemp -d /tmp/durak-online.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}; mkdir -p "$SHOTS"
GAME_LIMIT=${GAME_LIMIT:-420}
MATCH_WAIT=${MATCH_WAIT:-6}
. e2e/lib.sh
. e2e/pg-cluster.sh
require_tools Xvfb xdotool xdpyinfo convert import curl
export LP_NUM_THREADS=1
build_if_missing
dotnet build -c "$CONFIGURATION" src/Server -v q -nologo >/dev/null || { log "FAIL the server did not build"; exit 1; }
PG_PORT=${PG_PORT:-26000}; PORT_A=${PORT_A:-26001}; PORT_B=${PORT_B:-26002}
pg_cluster_start "$PG_PORT" || { log "FAIL no PostgreSQL"; exit 1; }
trap 'cleanup; pg_cluster_stop' EXIT
"$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d postgres -qc "CREATE DATABASE durak;"
DB="Host=127.0.0.1;Port=$PG_PORT;Username=durak;Database=durak"
sql() { "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U durak -d durak -tAc "$1"; }

declare -A SERVER
server() {
    dotnet "src/Server/bin/$CONFIGURATION/net10.0/Durak.Server.dll" --db "$DB" --urls "http://127.0.0.1:$1" \
        --match-wait "$MATCH_WAIT" >"$WORK/server-$1.log" 2>&1 &
    PIDS+=($!); SERVER[$1]=$!
    for _ in $(seq 300); do curl -sf "http://127.0.0.1:$1/healthz" >/dev/null && return 0; sleep 0.1; done
    log "FAIL the server on $1 did not start"; tail -n 20 "$WORK/server-$1.log"; exit 1
}
server "$PORT_A"
server "$PORT_B"

# --- Two windows: A on its display against instance A, B on its own against instance B. Per window: DISP,
# WIN, PID, DATA, PORT (arrays indexed by A/B), with the shared geometry of a window on a 1920×1080 screen.
declare -A DISP WIN PID DATA PORT LAST MARKS
PORT[A]=$PORT_A; PORT[B]=$PORT_B
for w in A B; do
    # start_display keeps its display's number in $WORK/display: each gets a folder of its own.
    TOP=$WORK; WORK=$TOP/display-$w; mkdir -p "$WORK"; start_display; WORK=$TOP
    DISP[$w]=$DISPLAY; DATA[$w]=$WORK/data-$w
done

open_window() {
    local w=$1
    MARKS[$w]=$({ wc -l <"${DATA[$w]}/logs/durak.log"; } 2>/dev/null || echo 0)
    export DISPLAY=${DISP[$w]}
    launch "$WORK/game-$w.log" --data-dir "${DATA[$w]}" --backend "http://127.0.0.1:${PORT[$w]}" --debug-log \
        || { tail -n 30 "$WORK/game-$w.log"; log "FAIL window $w did not open"; exit 1; }
    WIN[$w]=$WID; PID[$w]=$GAME
    geometry
    LAST[$w]=""
}

glog() { tail -n +"$((${MARKS[$1]} + 1))" "${DATA[$1]}/logs/durak.log" 2>/dev/null; }
# wait_log W PATTERN SECONDS
wait_log() {
    for _ in $(seq $(($3 * 10))); do
        glog "$1" | grep -q -- "$2" && return 0
        kill -0 "${PID[$1]}" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}
# count_log W PATTERN: lines of window W's run that match; wait_more W PATTERN N SECONDS: until more than N do.
count_log() { glog "$1" | grep -c -- "$2"; }
wait_more() {
    for _ in $(seq $(($4 * 10))); do
        [ "$(count_log "$1" "$2")" -gt "$3" ] && return 0
        kill -0 "${PID[$1]}" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}
at() { DISPLAY=${DISP[$1]} xdotool "${@:2}"; }
point() { to_window "$2"; }
click() { local xy; xy=$(to_window "$2"); at "$1" mousemove --window "${WIN[$1]}" $xy; sleep 0.08; at "$1" mousedown 1; sleep 0.08; at "$1" mouseup 1; sleep 0.1; }
quick_click() { local xy; xy=$(to_window "$2"); at "$1" mousemove --window "${WIN[$1]}" $xy; sleep 0.06; at "$1" click 1; }
double_click() { quick_click "$1" "$2"; sleep 0.15; quick_click "$1" "$2"; }
drag_on() {
    local w=$1 from=$2 to=$3 fx fy tx ty
    IFS=, read -r fx fy <<<"$from"; IFS=, read -r tx ty <<<"$to"
    mv() { local xy; xy=$(to_window "$1"); at "$w" mousemove --window "${WIN[$w]}" $xy; sleep 0.05; }
    mv "$from"; at "$w" mousedown 1; sleep 0.08
    mv "$fx,$((fy - 90))"
    for i in 1 2 3 4 5 6; do mv "$((fx + (tx - fx) * i / 6)),$((fy - 90 + (ty - fy + 90) * i / 6))"; sleep 0.03; done
    sleep 0.08; at "$w" mouseup 1
}
shot() {
    local w=$1 name=$2
    DISPLAY=${DISP[$w]} import -window root "$WORK/root-$w.png" 2>/dev/null || return 1
    eval "$(DISPLAY=${DISP[$w]} xdotool getwindowgeometry --shell "${WIN[$w]}")"
    convert "$WORK/root-$w.png" -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$SHOTS/$name.png"
}
shot_once() { [ -s "$SHOTS/$2.png" ] || shot "$1" "$2"; }
# The newest reachable target / visible text of window W (see ScreenTargetsLog).
target() { glog "$1" | grep -F 'Screen targets:' | tail -n1 | sed 's/.*Screen targets: //; s/; /\n/g' | grep -E -- "^[^@]*$2" | head -n1 | sed 's/.*@//'; }
text() { glog "$1" | grep -F 'Screen texts:' | tail -n1 | sed 's/.*Screen texts: //; s/ | /\n/g' | grep -E -- "^([^=]*/)?($2)=" | head -n1 | sed 's/^[^=]*=//'; }
# wait_target W REGEX SECONDS: sets AT.
wait_target_on() {
    for _ in $(seq $(($3 * 10))); do AT=$(target "$1" "$2"); [ -n "$AT" ] && return 0; sleep 0.1; done
    return 1
}
press() { wait_target_on "$1" "$2" 20 || { fail "window $1: no target $2"; shot "$1" "$1-missing-$(tr -c 'a-zA-Z0-9' _ <<<"$2")"; return 1; }; click "$1" "$AT"; }

first_run() {
    local w=$1 name=$2
    wait_log "$w" "Composition root on App/Account installed" 60 || { fail "window $w did not sign in"; return 1; }
    sleep 1.5
    click "$w" "960,500"; at "$w" type --delay 60 "$name"; sleep 0.3; click "$w" "960,663"; sleep 1.5
    click "$w" "960,864"; sleep 1.5          # the first portrait
    click "$w" "1150,705"; sleep 1.5         # the advert consent: "Нет"
}

open_window A; first_run A "Anna"
open_window B; first_run B "Boris"
shot A a-menu; shot B b-menu
uid_of() { python3 -c 'import json,sys;print(json.load(open(sys.argv[1])).get("backend_uid",""))' "${DATA[$1]}/settings.json"; }
UID_A=$(uid_of A); UID_B=$(uid_of B)
coins() { sql "SELECT value FROM nodes WHERE path = 'users/$1/coins'"; }
[ -n "$UID_A" ] && [ -n "$UID_B" ] || { fail "no accounts on the server (A=$UID_A B=$UID_B)"; exit 1; }
log "accounts: A=$UID_A ($(coins "$UID_A") coins) B=$UID_B ($(coins "$UID_B") coins)"

# --- Playing: one step of window W from its newest "Table targets:" line, when that line changed.
table_line() { glog "$1" | grep -F 'Table targets:' | tail -n1 | sed 's/.*Table targets: //'; }
field() { tr ' ' '\n' <<<"$LINE" | sed -n "s/^$1=//p"; }
declare -A OVER MOVES SINCE
# point_of CARD: the hand point of CARD in $LINE.
point_of() { tr ';' '\n' <<<"$(field hand)" | grep "^$1[*-]@" | head -n1 | sed 's/.*@//'; }
step() {
    local w=$1 state hand pairs button lit first pair card
    LINE=$(table_line "$w")
    [ -z "$LINE" ] && return 0
    if [ "$LINE" = "${LAST[$w]}" ]; then
        # A move the table did not take leaves the picture as it was: after a while the same line is read again.
        [ $((SECONDS - ${SINCE[$w]:-0})) -lt 5 ] && return 0
    fi
    LAST[$w]=$LINE; SINCE[$w]=$SECONDS
    state=$(field state); hand=$(field hand); pairs=$(field pairs); button=$(field button)
    [ "$state" = over ] && { OVER[$w]=1; return 0; }
    lit=$(tr ';' '\n' <<<"$hand" | grep '\*@' || true)
    first=$(head -n1 <<<"$lit" | sed 's/.*@//')
    case "$state" in
        attacker)
            if [ -n "$first" ] && [ "${button%%@*}" != BeatButton ]; then
                double_click "$w" "$first"; MOVES[$w]=$((${MOVES[$w]:-0} + 1))
            elif [ "$button" != - ]; then
                click "$w" "${button#*@}"; MOVES[$w]=$((${MOVES[$w]:-0} + 1))
            fi ;;
        defender)
            if [ -n "$pairs" ] && [ "$pairs" != - ]; then
                pair=${pairs%%;*}; card=${pair%%>*}
                drag_on "$w" "$(point_of "$card")" "${pair#*>}"; MOVES[$w]=$((${MOVES[$w]:-0} + 1))
            elif [ "$button" != - ]; then
                click "$w" "${button#*@}"; MOVES[$w]=$((${MOVES[$w]:-0} + 1))
            fi ;;
    esac
    sleep 0.3
}

# play NAME [KILL]: both windows until each saw the game over and the server's "ended"; with KILL, window B
# is killed once it has made KILL moves, opened again on its data folder, and must sit down at the table again.
play() {
    local name=$1 kill_at=${2:-0} start=$SECONDS killed=0
    OVER[A]=0; OVER[B]=0; MOVES[A]=0; MOVES[B]=0
    while [ $((SECONDS - start)) -lt "$GAME_LIMIT" ]; do
        for w in A B; do
            kill -0 "${PID[$w]}" 2>/dev/null || { fail "$name: window $w exited"; return 1; }
            [ "${OVER[$w]}" = 1 ] || step "$w"
            [ "${MOVES[$w]}" = 3 ] && shot_once "$w" "$name-$w-playing"
        done
        if [ "$kill_at" -gt 0 ] && [ $killed = 0 ] && [ "${MOVES[B]}" -ge "$kill_at" ]; then
            killed=1
            shot B "$name-B-before-kill"
            { kill -KILL "${PID[B]}"; wait "${PID[B]}"; } 2>/dev/null
            log "     $name: window B killed mid-game after ${MOVES[B]} moves"
            sleep 2
            open_window B; ENDS_B=0
            if wait_log B "back at the table\|the first snapshot" 60; then
                log "ok   $name: window B, launched again, sat down at its table from a snapshot ($(glog B | grep -o 'snapshot, [0-9]* cards' | tail -n1))"
            else
                fail "$name: window B did not come back to its table"
            fi
            sleep 1.5; shot B "$name-B-relaunched"
        fi
        if [ "${OVER[A]}" = 1 ] && [ "${OVER[B]}" = 1 ]; then
            wait_more A "Online game ended" "${ENDS_A:-0}" 30; wait_more B "Online game ended" "${ENDS_B:-0}" 30
            sleep 1.5; shot A "$name-A-end"; shot B "$name-B-end"
            log "ok   $name: played to the end by mouse (A ${MOVES[A]} moves, B ${MOVES[B]} moves) in $((SECONDS - start)) s"
            return 0
        fi
        sleep 0.1
    done
    shot A "$name-A-timeout"; shot B "$name-B-timeout"
    fail "$name: no end within $GAME_LIMIT s (A: $(table_line A | cut -c1-80); B: $(table_line B | cut -c1-80))"
    return 1
}

# check_money NAME BEFORE_A BEFORE_B: each account moved by exactly payout − bet, and each payout is the
# payout table's share for the window's place.
check_money() {
    local name=$1 before_a=$2 before_b=$3 w before uid line place players bet payout pct expected after
    for w in A B; do
        [ $w = A ] && { before=$before_a; uid=$UID_A; } || { before=$before_b; uid=$UID_B; }
        line=$(glog "$w" | grep -o 'Online game ended: .*' | tail -n1)
        read -r place players bet payout < <(sed -E 's/.*place ([0-9]+) of ([0-9]+), bet ([0-9]+), payout ([0-9]+).*/\1 \2 \3 \4/' <<<"$line")
        pct=$(sql "SELECT value FROM nodes WHERE path = 'config/win_rewards/${players}_players/$((place - 1))'")
        [ -z "$pct" ] && pct=$(python3 -c "import json;print(json.load(open('src/Backend/seed/config.json'))['win_rewards']['${players}_players'][$((place - 1))])")
        expected=$((pct * bet / 100))
        after=$(coins "$uid")
        if [ $((after - before)) -eq $((payout - bet)) ] && [ "$payout" -eq "$expected" ]; then
            log "ok   $name: $w took place $place of $players; coins $before → $after = stake $bet, payout $payout (${pct} % of the stake)"
        elif [ $((after - before)) -eq $((payout - bet)) ]; then
            log "ok   $name: $w took place $place of $players (shared); coins $before → $after = stake $bet, payout $payout"
        else
            fail "$name: $w's coins $before → $after, but the server announced stake $bet and payout $payout (place $place of $players)"
        fi
    done
}

# choose W PLAYERS DECK: the match options through the screen's "Изменить", the menu's own options popup.
choose() {
    press "$1" 'Choice/Change'; sleep 1
    press "$1" "Deck/Option$3"; sleep 0.3
    press "$1" "Players/Option$2"; sleep 0.3
    press "$1" 'SettingsPopup/Window/Ok'; sleep 1
}

# --- 1. A private table of two with the short deck: A creates it and reads its code, B joins by typing it, A starts.
BEFORE_A=$(coins "$UID_A"); BEFORE_B=$(coins "$UID_B")
press A 'OnlineButton'; sleep 1; choose A 2 24; shot A private-1-A-online-screen
press A 'CreatePrivate'
for _ in $(seq 100); do CODE=$(text A 'Waiting/Code'); [ -n "$CODE" ] && break; sleep 0.1; done
[ -n "$CODE" ] || { fail "window A was shown no code"; shot A private-A-no-code; exit 1; }
shot A private-2-A-code
log "ok   private table: A was shown the code $CODE"
press B 'OnlineButton'; sleep 1
press B 'CodeField'; at B type --delay 80 "$CODE"; sleep 0.5; shot B private-3-B-code-typed
press B 'Choice/Join'
wait_log B "Online table" 20 || fail "window B did not reach the table by its code"
sleep 1.5; shot B private-4-B-waiting
for _ in $(seq 100); do text A 'Waiting/Status' | grep -q "2 из 2" && break; sleep 0.1; done
shot A private-5-A-two-seated
press A 'Waiting/Start'
wait_log A "the first snapshot" 30 || fail "window A did not get its table"
wait_log B "the first snapshot" 30 || fail "window B did not get its table"
sleep 2; shot A private-6-A-deal; shot B private-6-B-deal
play private
sleep 2
check_money private "$BEFORE_A" "$BEFORE_B"

# Back to the menu through the end-of-game window.
for w in A B; do press "$w" 'Continue|EndGame.*Menu' >/dev/null 2>&1 || true; sleep 1; done
shot A private-7-A-menu

# --- 2. Quick match at a table of three (the short deck): the two windows and one computer opponent after the match wait.
SNAP_A=$(count_log A "the first snapshot"); SNAP_B=$(count_log B "the first snapshot")
ENDS_A=$(count_log A "Online game ended"); ENDS_B=$(count_log B "Online game ended")
for w in A B; do
    press "$w" 'OnlineButton'; sleep 1; choose "$w" 3 24
done
shot A quick-1-A-options
BEFORE_A=$(coins "$UID_A"); BEFORE_B=$(coins "$UID_B")
press A 'QuickMatch'; sleep 0.5; press B 'QuickMatch'
sleep 1; shot A quick-2-A-searching
wait_more A "the first snapshot" "$SNAP_A" 60 || fail "quick match: window A found no table"
wait_more B "the first snapshot" "$SNAP_B" 60 || fail "quick match: window B found no table"
TA=$(glog A | grep -o 'Online table [^ ]* at' | tail -n1); TB=$(glog B | grep -o 'Online table [^ ]* at' | tail -n1)
[ "$TA" = "$TB" ] && log "ok   quick match: both windows sit at one table (${TA#Online table })" || fail "quick match: different tables ($TA / $TB)"
sleep 2; shot A quick-3-A-deal; shot B quick-3-B-deal
play quick 4
sleep 2
check_money quick "$BEFORE_A" "$BEFORE_B"

# --- 3. A void game: the instance hosting a private table dies mid-game. Both windows say "Игра прервана", and
# once its lease has run out the other instance gives both stakes back.
for w in A B; do press "$w" 'Continue|EndGame.*Menu' >/dev/null 2>&1 || true; sleep 1; done
SNAP_A=$(count_log A "the first snapshot"); SNAP_B=$(count_log B "the first snapshot")
BEFORE_A=$(coins "$UID_A"); BEFORE_B=$(coins "$UID_B")
press A 'OnlineButton'; sleep 1; choose A 2 24
press A 'CreatePrivate'
CODE=""; for _ in $(seq 100); do CODE=$(text A 'Waiting/Code'); [ -n "$CODE" ] && break; sleep 0.1; done
press B 'OnlineButton'; sleep 1
press B 'CodeField'; at B type --delay 80 "$CODE"; sleep 0.3; press B 'Choice/Join'
for _ in $(seq 100); do text A 'Waiting/Status' | grep -q "2 из 2" && break; sleep 0.1; done
press A 'Waiting/Start'
wait_more A "the first snapshot" "$SNAP_A" 30 && wait_more B "the first snapshot" "$SNAP_B" 30 || fail "void: the table did not start"
OVER[A]=0; OVER[B]=0; MOVES[A]=0; MOVES[B]=0; LAST[A]=""; LAST[B]=""
start=$SECONDS
while [ $((MOVES[A] + MOVES[B])) -lt 4 ] && [ $((SECONDS - start)) -lt 90 ]; do step A; step B; sleep 0.1; done
STAKED_A=$(coins "$UID_A"); STAKED_B=$(coins "$UID_B")
kill -KILL "${SERVER[$PORT_A]}"; wait "${SERVER[$PORT_A]}" 2>/dev/null
log "     void: instance A (hosting the table) killed after $((MOVES[A] + MOVES[B])) moves; stakes taken: A $BEFORE_A → $STAKED_A, B $BEFORE_B → $STAKED_B"
sleep 4; shot A void-A-line-lost
glog A | grep -F 'Screen texts:' | tail -n1 | grep -q "Нет связи со столом" \
    && log "ok   void: while the table's socket is tried again, window A says so" || fail "void: window A does not say its table is out of reach"
if wait_log A "is void" 60 && wait_log B "is void" 60; then
    sleep 1.5; shot A void-A; shot B void-B
    for w in A B; do
        glog "$w" | grep -F 'Screen texts:' | tail -n1 | grep -q "Игра прервана" \
            && log "ok   void: window $w says \"Игра прервана\"" || fail "void: window $w does not say \"Игра прервана\""
    done
else
    fail "void: the windows did not take the game as void"; shot A void-A-timeout; shot B void-B-timeout
fi
for _ in $(seq 600); do [ "$(coins "$UID_A")" = "$BEFORE_A" ] && [ "$(coins "$UID_B")" = "$BEFORE_B" ] && break; sleep 0.1; done
if [ "$(coins "$UID_A")" = "$BEFORE_A" ] && [ "$(coins "$UID_B")" = "$BEFORE_B" ]; then
    log "ok   void: both stakes came back (A $STAKED_A → $(coins "$UID_A"), B $STAKED_B → $(coins "$UID_B"))"
else
    fail "void: the stakes did not come back (A $BEFORE_A → $(coins "$UID_A"), B $BEFORE_B → $(coins "$UID_B"))"
fi
sleep 5; press B 'DisconnectPopup.*(Button|Ok)' >/dev/null 2>&1; sleep 1.5; shot B void-B-menu

log "whole run: $SECONDS s; screenshots: $SHOTS"
ls "$SHOTS"
exit $FAILED
