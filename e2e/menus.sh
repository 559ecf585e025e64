#!/usr/bin/env bash
# The game from launch to the table and back in the real window, through real mouse and key events only:
# a fresh data folder, sign-in, the name and avatar asked for, the main menu, the play button (the stake
# is taken and the table deals), Esc at the table and the leave confirmation, the menu again. Each moment's
# screenshot must not be blank, and the table must look unlike the menu. Exits non-zero on any failure.
# Installs nothing: needs xvfb, xdotool, imagemagick and x11-utils.
set -uo pipefail
cd "$(dirname "$0")/.."

WORK=$(mktemp -d /tmp/durak-menus.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}
DATA="$WORK/data"
mkdir -p "$SHOTS"
. e2e/lib.sh

require_tools Xvfb xdotool xdpyinfo convert import compare
build_if_missing
start_display

click() {
    local xy; xy=$(to_window "$1")
    xdotool mousemove --window "$WID" $xy; sleep 0.1
    xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.1
}

double_click() { click "$1"; sleep 0.1; click "$1"; }

# A drag from one design point to another: up first (a drag starts when the card rises), then across.
drag() {
    local from=$1 to=$2 fx fy tx ty xy
    IFS=, read -r fx fy <<<"$from"; IFS=, read -r tx ty <<<"$to"
    xy=$(to_window "$from"); xdotool mousemove --window "$WID" $xy; sleep 0.1; xdotool mousedown 1; sleep 0.08
    for i in 0 1 2 3 4 5 6; do
        xy=$(to_window "$((fx + (tx - fx) * i / 6)),$((fy - 90 + (ty - fy + 90) * i / 6))")
        xdotool mousemove --window "$WID" $xy; sleep 0.05
    done
    sleep 0.08; xdotool mouseup 1
}

last_targets() { grep 'Table targets:' "$DATA/logs/durak.log" 2>/dev/null | tail -n1 | sed 's/.*Table targets: //'; }

field() { tr ' ' '\n' <<<"$LINE" | sed -n "s/^$1=//p"; }

# Plays seat 0 by the mouse until $1 moves were made (each one answered by a new table line) or $2 s passed.
play_moves() {
    local want=$1 limit=$2 start=$SECONDS last="" moves=0 state hand open button lit
    while [ $moves -lt "$want" ] && [ $((SECONDS - start)) -lt "$limit" ]; do
        LINE=$(last_targets)
        if [ -z "$LINE" ] || [ "$LINE" = "$last" ]; then sleep 0.15; continue; fi
        last=$LINE
        state=$(field state); hand=$(field hand); open=$(field open); button=$(field button)
        lit=$(tr ';' '\n' <<<"$hand" | grep '\*@' | head -n1 | sed 's/.*@//' || true)
        case "$state" in
            attacker)
                if [ -n "$lit" ] && [ "${button%%@*}" != BeatButton ]; then double_click "$lit"; moves=$((moves + 1))
                elif [ "$button" != - ]; then click "${button#*@}"; moves=$((moves + 1)); fi ;;
            defender)
                if [ -n "$lit" ] && [ -n "$open" ]; then drag "$lit" "${open%%;*}"; moves=$((moves + 1))
                elif [ "$button" != - ]; then click "${button#*@}"; moves=$((moves + 1)); fi ;;
        esac
        sleep 0.3
    done
    MOVES=$moves
}

key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep 0.1; }

shot() {
    import -window root "$WORK/root.png" 2>/dev/null || return 1
    convert "$WORK/root.png" -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$SHOTS/$1.png"
}

# A shot with fewer than this many colours is a blank (or nearly blank) frame.
check_shot() {
    local name=$1 colours
    shot "$name" || { fail "$name: no screenshot"; return; }
    colours=$(convert "$SHOTS/$name.png" -format %k info: 2>/dev/null || echo 0)
    if [ "${colours:-0}" -lt 200 ]; then fail "$name: blank ($colours colours)"; else log "ok   $name ($colours colours)"; fi
}

# The share of pixels that differ between two shots, in percent.
differ() {
    local ae total
    ae=$(compare -metric AE -fuzz 10% "$SHOTS/$1.png" "$SHOTS/$2.png" null: 2>&1 | awk '{ print int($1) }')
    total=$((WIDTH * HEIGHT))
    echo $((ae * 100 / total))
}

wait_log() {
    local pattern=$1 limit=$2
    for _ in $(seq $((limit * 10))); do
        grep -q "$pattern" "$WORK/game.log" 2>/dev/null && return 0
        kill -0 "$GAME" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}

launch "$WORK/game.log" --data-dir "$DATA" --debug-log || { tail -n 30 "$WORK/game.log"; log "FAIL no window"; exit 1; }
geometry
xdotool windowfocus "$WID" 2>/dev/null

# Signed in: the composition root runs and the menu starts by asking for a name.
wait_log "Composition root on App/Account installed" 60 || fail "the composition root did not run"
sleep 1.5
check_shot 1-name

click "960,500"                 # the name field
xdotool type --delay 60 "Igrok"; sleep 0.3
click "960,663"                 # ОК
sleep 1.5
check_shot 2-avatar
click "960,864"                 # ОК: the first portrait is chosen
sleep 1
check_shot 3-menu

click "960,982"                 # ИГРАТЬ
sleep 4
check_shot 4-table
[ "$(differ 3-menu 4-table)" -ge 20 ] || fail "the table looks like the menu: the game did not start"
play_moves 3 60
# A move counts once the room took it: some line shows the human holding fewer than the six dealt cards.
FEWEST=$(grep 'Table targets:' "$DATA/logs/durak.log" | sed 's/.* hand=\([^ ]*\).*/\1/' | awk -F';' '{ print ($0 == "" ? 0 : NF) }' | sort -n | head -n1)
if [ "$MOVES" -ge 3 ] && [ "${FEWEST:-6}" -lt 6 ]; then
    log "ok   $MOVES moves at the table by the mouse; the hand went down to $FEWEST cards"
else
    fail "moves at the table: $MOVES tried, the hand never below ${FEWEST:-?} cards (last: ${LINE:-none})"
fi
sleep 1
check_shot 4-moves

key Escape
sleep 0.8
check_shot 5-leave
click "960,687"                 # Выйти
sleep 1.2
check_shot 6-menu-again
[ "$(differ 3-menu 6-menu-again)" -le 10 ] || fail "the menu did not come back"

kill -0 "$GAME" 2>/dev/null || fail "the game exited early"
if grep -E "fail|crit|Unhandled" "$WORK/game.log" | grep -v "Step [0-9]*/[0-9]*: no component failed" | grep -q .; then
    grep -E "fail|crit|Unhandled" "$WORK/game.log" | head -n 10
    fail "the log has failures"
fi

log "screenshots in $SHOTS"
[ $FAILED -eq 0 ] && log "PASS menus" || log "FAIL menus"
exit $FAILED
