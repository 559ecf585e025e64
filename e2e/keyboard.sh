#!/usr/bin/env bash
# The game without a mouse, in the real window, through xdotool key events only:
#   a fresh data folder → the name typed, Enter, the portrait by Enter, the consent by Tab and Enter → Enter on the
#   menu plays → a whole game of 2 with the keys (digits choose a card, Enter plays it, Space passes or takes), with
#   one refused card and its reason, a hint (H) and a pause (P) on the way → the end-of-game window: Tab to
#   "Повтор партии", Enter, the replay stepped with the Right arrow to its end → Esc, Tab to "В меню", Enter →
#   Tab to "Статистика", Enter: one game counted → F1: the rules, End scrolls to their end.
# It reads where things stand from the game's debug lines (the table's targets, the buttons the pointer could
# reach and the texts on screen), but it never moves or clicks the mouse. A screenshot of each step goes to
# $SHOTS. Exits non-zero on any failure. Installs nothing: .ci/run brings xvfb, xdotool, imagemagick, x11-utils.
set -uo pipefail
cd "$(dirname "$0")/.."

GAME_LIMIT=${GAME_LIMIT:-420}          # seconds the whole game may take
WORK=$(mktemp -d /tmp/durak-keyboard.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}
DATA="$WORK/data"
mkdir -p "$SHOTS"
. e2e/lib.sh
GAMELOG="$DATA/logs/durak.log"

require_tools Xvfb xdotool xdpyinfo convert import
build_if_missing
start_display

key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep 0.12; }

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
    shot failed
    log "FAIL $*"
    since_launch | grep -v "Table targets\|Screen t" | tail -n 15
    log "screenshots in $SHOTS"
    exit 1
}

# until SECONDS COMMAND...: runs COMMAND every 0.1 s until it succeeds or the time is up.
until_true() {
    local deadline=$((SECONDS + $1))
    shift
    while [ $SECONDS -le $deadline ]; do
        "$@" && return 0
        kill -0 "$GAME" 2>/dev/null || return 1
        sleep 0.1
    done
    return 1
}

has_target() { [ -n "$(target_of "$1")" ]; }
text_matches() { grep -qE -- "$2" <<<"$(text_of "$1")"; }
targets() { last_line_of "Screen targets:"; }
table_line() { since_launch | grep -F 'Table targets:' | tail -n1 | sed 's/.*Table targets: //'; }
field() { tr ' ' '\n' <<<"$LINE" | sed -n "s/^$1=//p"; }

# choose N: the hand card N (from 1) by the digits, then the Right arrow past the ninth.
# The first game's finger demonstrates a move with the table's input held: keys wait for it.
finger_showing() {
    local shown done
    shown=$(since_launch | grep -c 'Tutorial finger shown'); done=$(since_launch | grep -c 'Tutorial finger done')
    [ "$shown" -gt "$done" ]
}

choose() {
    local n=$1
    if [ "$n" -le 9 ]; then key "$n"; else key 9; for _ in $(seq $((n - 9))); do key Right; done; fi
}

# --- Launch and the first-run popups, by keys -----------------------------------------------------------------
MARK=0
launch "$WORK/game.log" --data-dir "$DATA" --debug-log || die "no window"
xdotool windowfocus --sync "$WID" 2>/dev/null
geometry
until_true 40 has_target 'NameInputPopup/Window/Ok' || die "no name popup"
xdotool type --delay 90 "Ivan"; sleep 0.2
key Return
until_true 15 has_target 'AvatarSelectorPopup|AvatarPopup' || log "     (no portrait popup seen)"
sleep 0.5; key Return
until_true 15 has_target 'DataColletionPopup/Window/No' && { sleep 0.3; key Tab; key Return; }
until_true 20 has_target 'MainMenu/MainElements/PlayButton' || die "the main menu did not come"
sleep 0.8
shot menu

# --- A whole game of 2 -----------------------------------------------------------------------------------------
key Return
dealt() { table_line | grep -q 'state='; }
until_true 30 dealt || die "no game was dealt"
start=$SECONDS last="" moves=0 refused=0 hinted=0 paused=0 ended=0
while [ $((SECONDS - start)) -lt "$GAME_LIMIT" ]; do
    kill -0 "$GAME" 2>/dev/null || die "the game exited"
    LINE=$(table_line)
    if [ -z "$LINE" ] || [ "$LINE" = "$last" ]; then sleep 0.15; continue; fi
    last=$LINE
    state=$(field state); hand=$(field hand); button=$(field button); open=$(field open)
    [ "$state" = over ] && { ended=1; break; }
    if finger_showing; then last=""; sleep 0.3; continue; fi
    lit=$(tr ';' '\n' <<<"$hand" | grep -n '\*@' | head -n1 | cut -d: -f1)
    unlit=$(tr ';' '\n' <<<"$hand" | grep -n -- '-@' | head -n1 | cut -d: -f1)
    case "$state" in
        attacker)
            if [ $hinted -eq 0 ] && [ -n "$lit" ]; then
                key h; sleep 0.6; shot hint; hinted=1
            fi
            if [ $paused -eq 0 ]; then
                key p; sleep 0.8; shot pause; sleep 2; key p; paused=1; sleep 0.4
            fi
            if [ -n "$lit" ] && [ "${button%%@*}" != BeatButton ]; then
                choose "$lit"; key Return; moves=$((moves + 1))
            elif [ "$button" != - ]; then
                key space; moves=$((moves + 1))
            fi ;;
        defender)
            if [ $refused -eq 0 ] && [ -n "$unlit" ] && [ -n "$open" ]; then
                choose "$unlit"; key Return; sleep 0.5; shot refused-card; refused=1
            fi
            if [ -n "$lit" ] && [ -n "$open" ]; then
                choose "$lit"; key Return; moves=$((moves + 1))
            elif [ "$button" != - ]; then
                key space; moves=$((moves + 1))
            fi ;;
    esac
    sleep 0.3
done
[ $ended -eq 1 ] || die "the game did not end within $GAME_LIMIT s (last: $LINE)"
log "ok   a whole game of 2 by keys: $moves key moves in $((SECONDS - start)) s"
[ $refused -eq 1 ] && log "ok   a refused card said why (see the refused-card shot)" || fail "no refused card was tried"
[ $hinted -eq 1 ] && [ $paused -eq 1 ] && log "ok   a hint and a pause" || fail "no hint or no pause"

# --- The end-of-game window and the replay -------------------------------------------------------------------
until_true 30 has_target 'EndGameWindow/ReplayButton' || die "no replay button on the end-of-game window"
sleep 0.6
shot end-of-game
# Tab goes through the shown buttons in order: continue, double, menu, replay.
tabs=0
for b in ContinueButton DoubleButton MenuButton ReplayButton; do has_target "EndGameWindow/Panel/$b|EndGameWindow/$b" && tabs=$((tabs + 1)); done
for _ in $(seq $tabs); do key Tab; done
key Return
until_true 10 text_matches 'ReplayScreen/Window/Step' 'Шаг 1 из' || die "the replay did not open"
total=$(text_of 'ReplayScreen/Window/Step' | sed 's/.* из //')
shot replay-start
for i in $(seq 2 "$total"); do
    key Right
    [ "$i" -eq $((total / 2)) ] && { sleep 0.5; shot replay-middle; }
done
until_true 10 text_matches 'ReplayScreen/Window/Step' "Шаг $total из $total" || fail "the replay did not reach its end ($(text_of 'ReplayScreen/Window/Step'))"
shot replay-end
log "ok   the replay stepped through $total moments: $(text_of 'ReplayScreen/Window/Caption')"
key Escape; sleep 0.4

# --- Back to the menu, the statistics and the rules ----------------------------------------------------------
tabs=0
for b in ContinueButton DoubleButton MenuButton; do has_target "EndGameWindow/Panel/$b" && tabs=$((tabs + 1)); done
for _ in $(seq $tabs); do key Tab; done
key Return
until_true 20 has_target 'MainMenu/MainElements/PlayButton' || die "the menu did not come back"
sleep 0.6
for _ in 1 2 3 4 5 6; do key Tab; done
key Return
until_true 10 text_matches 'StatisticsScreen/Window/Total' 'Сыграно игр: 1' || fail "the statistics do not count the game ($(text_of 'StatisticsScreen/Window/Total'))"
sleep 0.4; shot statistics
log "ok   statistics: $(text_of 'StatisticsScreen/Window/Total' | tr '\n' ' ' | cut -c1-200)"
key Escape; sleep 0.4
key F1
until_true 10 has_target 'RulesScreen/Window/Close' || fail "F1 opened no rules"
sleep 0.4; shot rules
key End; sleep 0.6; shot rules-end
key Escape

kill -TERM "$GAME"; wait "$GAME" 2>/dev/null
log "screenshots: $SHOTS"
ls "$SHOTS"
exit $FAILED
