#!/usr/bin/env bash
# The master league in the real window, through real mouse events only: a player with coins enough for its
# stake turns the carousel to the last league, reads its name, stake and line ("… никогда не подглядывают в
# карты"), plays, and the game is dealt at the table with the strong opponents, who make their moves; then Esc
# leaves the game. The account is made by a first launch and given its coins in the embedded backend's file
# (no client may write a balance), so the run needs no shop. Screenshots of each step are kept in $SHOTS.
# Installs nothing: .ci/run brings xvfb, xdotool, imagemagick, x11-utils and sqlite3 comes with the system.
set -uo pipefail
cd "$(dirname "$0")/.."

WORK=$(mktemp -d /tmp/durak-master.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}
DATA="$WORK/data"
mkdir -p "$SHOTS"
. e2e/lib.sh
GAMELOG="$DATA/logs/durak.log"
export LP_NUM_THREADS=${LP_NUM_THREADS:-1}

require_tools Xvfb xdotool xdpyinfo convert import sqlite3
build_if_missing
start_display

click() { move_to "$1"; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.05; }
key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep 0.05; }

SHOT_NO=0
shot() {
    local file colours
    SHOT_NO=$((SHOT_NO + 1))
    file="$SHOTS/$(printf %02d $SHOT_NO)-$1.png"
    import -window root "$WORK/root.png" 2>/dev/null && convert "$WORK/root.png" -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$file" \
        || { fail "$1: no screenshot"; return; }
    colours=$(convert "$file" -format %k info: 2>/dev/null || echo 0)
    [ "${colours:-0}" -ge 200 ] || fail "$1: a blank frame ($colours colours)"
}

die() {
    shot "failed"
    log "FAIL $*"
    log "     last targets: $(last_line_of 'Screen targets:' | cut -c1-600)"
    log "screenshots in $SHOTS"
    exit 1
}

press() { wait_target "$1" "${2:-15}" || die "no button '$1' on screen"; click "$AT"; sleep 0.3; }
text_reads() { TEXT=$(text_of "$1"); grep -qE -- "$2" <<<"$TEXT"; }
wait_text() { poll "$3" text_reads "$1" "$2"; }
log_count() { since_launch | grep -cE -- "$1"; }
coins() { text_of 'MainMenu/MainElements/CoinsPanel/Coins' | tr -cd 0-9; }
expect() { if [ "$2" = "$3" ]; then log "ok   $1: $2"; else fail "$1: '$2', expected '$3'"; fi; }

# --- The table, as its debug line tells it (TableTargetsLog) --------------------------------------------------

GAME_LIMIT=${GAME_LIMIT:-420}
TABLE_MARK=0
table_line() { lines_after "$TABLE_MARK" | grep -F 'Table targets:' | tail -n1 | sed 's/.*Table targets: //'; }
new_game() { TABLE_MARK=$({ wc -l <"$GAMELOG"; } 2>/dev/null || echo 0); }
table_seen() { [ -n "$(table_line)" ]; }
field() { tr ' ' '\n' <<<"$LINE" | sed -n "s/^$1=//p"; }
double_click() { click "$1"; sleep 0.12; click "$1"; }

# play_game NAME: plays seat 0 by the mouse (the lit card, or the shown button) until the game is over.
play_game() {
    local name=$1 start=$SECONDS last="" acted_at=0 moves=0 shown="" state hand open button lit seats
    while :; do
        [ $((SECONDS - start)) -lt "$GAME_LIMIT" ] || die "$name: no end within $GAME_LIMIT s (last: $LINE)"
        kill -0 "$GAME" 2>/dev/null || die "$name: the game exited"
        LINE=$(table_line)
        if [ -z "$LINE" ] || { [ "$LINE" = "$last" ] && [ $((SECONDS - acted_at)) -lt 5 ]; }; then
            sleep 0.15; continue
        fi
        last=$LINE
        state=$(field state); hand=$(field hand); open=$(field open); button=$(field button); seats=$(field seats)
        [ "$state" = over ] && break
        lit=$(tr ';' '\n' <<<"$hand" | grep '\*@' | head -n1 | sed 's/.*@//' || true)
        acted_at=$SECONDS
        case "$state" in
            attacker)
                if [ -n "$lit" ] && [ "${button%%@*}" != BeatButton ]; then double_click "$lit"; moves=$((moves + 1))
                elif [ "$button" != - ]; then click "${button#*@}"; moves=$((moves + 1)); fi ;;
            defender)
                if [ -n "$lit" ] && [ -n "$open" ]; then drag "$lit" "${open%%;*}"; moves=$((moves + 1))
                elif [ "$button" != - ]; then click "${button#*@}"; moves=$((moves + 1)); fi ;;
        esac
        [ $moves -eq 3 ] && [ -z "$shown" ] && { shown=1; shot "$name-playing"; }
        sleep 0.25
    done
    # The last seats may run out together: then nobody is the durak.
    if ! grep -q H <<<"$seats" && tr ';' '\n' <<<"$seats" | grep -qv W; then
        fail "$name: the game is over but no seat wears the hat ($seats)"
    fi
    log "ok   $name: played to the end with $moves mouse moves in $((SECONDS - start)) s (seats $seats)"
}

# --- The account: a first launch signs in; then the backend's file gets a name, a portrait and coins ------

launch "$WORK/game-1.log" --data-dir "$DATA" --debug-log || { tail -n 30 "$WORK/game-1.log"; log "FAIL no window"; exit 1; }
geometry
wait_target 'NameInputPopup/Window/Field' 60 || die "no name popup after sign-in"
kill "$GAME"; wait "$GAME" 2>/dev/null
UID_=$(sqlite3 "$DATA/backend.db" "select value from meta where key = 'anonymous_uid'")
[ -n "$UID_" ] || die "no account in the backend's file"
sqlite3 "$DATA/backend.db" "insert or replace into nodes values ('users/$UID_/coins', '1000000');
    insert or replace into nodes values ('users/$UID_/name', '\"Мастер\"');
    insert or replace into nodes values ('users/$UID_/avatar', '\"avatar_1\"');"
# No tutorial and no consent question: this run is about the league.
python3 - "$DATA/settings.json" <<'PY'
import json, sys
path = sys.argv[1]
settings = json.load(open(path, encoding="utf-8"))
settings.update({"first_game": 0, "DataColletionPopupOk": 1})
json.dump(settings, open(path, "w", encoding="utf-8"), ensure_ascii=False, indent=2)
PY

# --- The carousel to the master league -----------------------------------------------------------------------

MARK=$({ wc -l <"$GAMELOG"; } 2>/dev/null || echo 0)
launch "$WORK/game-2.log" --data-dir "$DATA" --debug-log || { tail -n 30 "$WORK/game-2.log"; log "FAIL no window"; exit 1; }
geometry
xdotool windowfocus "$WID" 2>/dev/null
wait_target 'MainMenu/MainElements/PlayButton' 60 || die "no main menu"
wait_text 'MainMenu/MainElements/CoinsPanel/Coins' '1 000 000' 20 || die "the menu shows $TEXT coins, not the 1 000 000 given"
sleep 0.5; shot menu-first-league
expect "the first league's line" "$(text_of 'MainMenu/MainElements/LeagueDescription')" ""
for _ in 1 2 3; do press 'MainMenu/MainElements/RightArrow'; sleep 0.7; done
wait_text 'MainMenu/MainElements/LeagueName' '^Мастер-лига$' 5 || die "the carousel's last league reads '$TEXT'"
sleep 0.6; shot menu-master-league
expect "the master league's stake" "$(text_of 'MainMenu/MainElements/GameCost' | tr -cd 0-9)" "250000"
expect "the master league's line" "$(text_of 'MainMenu/MainElements/LeagueDescription')" "Соперники играют сильно и никогда не подглядывают в карты"
[ -n "$(target_of 'MainMenu/MainElements/RightArrow')" ] && fail "the right arrow still shows at the last league"

# --- A game at the table against the strong opponents ---------------------------------------------------------

new_game
press 'MainMenu/MainElements/PlayButton'
poll 30 table_seen || die "the master league's game did not start at the table"
sleep 2; shot master-dealt
play_game master
shot master-over
grep -q 'Strong opponent .* refused' "$GAMELOG" && fail "a strong opponent's move was refused"
press 'EndGameWindow/Panel/MenuButton' 30
wait_target 'MainMenu/MainElements/PlayButton' 20 || die "the menu did not come back after the game"
sleep 1; shot menu-after-master
log "     coins after the game: $(coins) (the stake was 250 000; the winner takes 190 % of it)"

log "screenshots in $SHOTS"
[ "$FAILED" -eq 0 ] && log "ok   the master league: chosen on the carousel, played at the table" || exit 1
