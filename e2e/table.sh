#!/usr/bin/env bash
# Whole games at the table in the real window, played with real mouse events only (xdotool clicks,
# double clicks and drags): one of 2 players and one of 4, each to the game's end and the hat on the
# loser. The game writes a debug line with its targets after each settle (see TableTargetsLog); the
# script reads it to know where the cards are and acts only through the mouse. It checks that sounds
# reached the null sink and keeps screenshots of the moments named below in $SHOTS.
# Also: double clicks land on the cards' lower halves as quick taps (press and release at once), a pass
# button is pressed once by a quick tap of Space, the human sends a phrase (its bubble over the phrase
# button), the line over five or six cards down, the loser at the top seat, and in the game of 4 the
# human lets the turn timer run (its last 5 s and "Время вышло").
# Installs nothing: .ci/run brings xvfb, xdotool, imagemagick, x11-utils, pulseaudio and sox.
set -uo pipefail
cd "$(dirname "$0")/.."

GAME_LIMIT=${GAME_LIMIT:-600}          # seconds a whole game may take
WORK=$(mktemp -d /tmp/durak-table.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}
mkdir -p "$SHOTS"
. e2e/lib.sh

require_tools Xvfb xdotool xdpyinfo convert import
build_if_missing
start_display
start_sound
[ $SOUND -eq 1 ] && log "sound: null sink ready" || log "sound: no server; the sound check is skipped"

click() { move_to "$1"; xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; }

# Pressed and released at once, as a touchpad taps: both land between two frames of the game.
quick_click() { move_to "$1"; xdotool click 1; }

# The game's line gives each card's point on its lower half: the first click lifts the card, so the second
# lands where it lay.
double_click() { quick_click "$1"; sleep 0.15; quick_click "$1"; }

# played_from CARD: within 4 s (a held-back second card takes 3) CARD has left the human's hand. Asked by
# name, not by count: when the defender takes, the round can end and refill the hand between the clicks.
played_from() {
    local card=$1
    for _ in $(seq 40); do
        LINE=$(last_targets)
        tr ';' '\n' <<<"$(field hand)" | cut -d@ -f1 | tr -d '*-' | grep -qx "$card" || return 0
        sleep 0.1
    done
    return 1
}

# refused_since MARK: after log line MARK the room refused an attack, or the table showed a refusal it was not
# already showing.
refused_since() {
    local log="$DATA/logs/durak.log"
    tail -n +"$(($1 + 1))" "$log" | grep -q 'Attack failure' && return 0
    head -n "$1" "$log" | grep 'Screen texts:' | tail -n1 | grep -q 'RefusalNote/Text=' && return 1
    tail -n +"$(($1 + 1))" "$log" | grep 'Screen texts:' | grep -q 'RefusalNote/Text='
}

# A shown pass button: the first time by a quick tap of Space (its key), then by quick and by held clicks in turn.
press_shown() {
    local before=$LINE
    if [ "$KEYED" = 0 ]; then
        KEYED=1
        xdotool key space
        for _ in $(seq 30); do [ "$(last_targets)" != "$before" ] && { log "ok   game of $PREFIX: a quick tap of Space pressed ${1%%@*}"; return; }; sleep 0.1; done
        fail "game of $PREFIX: a quick tap of Space did not press ${1%%@*}"
    elif [ $((moves % 2)) -eq 0 ]; then
        quick_click "${1#*@}"
    else
        click "${1#*@}"
    fi
}

# The phrase button, right of the human's portrait (GameTableViews.PhraseButtonRect's centre).
PHRASE_BUTTON=300,920

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

MEASURED=0

shot() {
    local name=$1
    import -window root "$WORK/root.png" 2>/dev/null || return 1
    convert "$WORK/root.png" -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$SHOTS/$name.png"
}

# The first shot of a kind is kept; later ones of the same kind are not taken.
shot_once() { [ -s "$SHOTS/$PREFIX-$1.png" ] || shot "$PREFIX-$1"; }

last_targets() { grep 'Table targets:' "$DATA/logs/durak.log" 2>/dev/null | tail -n1 | sed 's/.*Table targets: //'; }

field() { tr ' ' '\n' <<<"$LINE" | sed -n "s/^$1=//p"; }

# The newest reachable target whose path matches (see ScreenTargetsLog), "x,y"; the phrase popup's cells.
screen_target() {
    grep 'Screen targets:' "$DATA/logs/durak.log" 2>/dev/null | tail -n1 | sed 's/.*Screen targets: //; s/; /\n/g' \
        | grep -E -- "^[^@]*$1" | head -n1 | sed 's/.*@//'
}

# Once a game: the human says something through the phrase button; the bubble must show whole, over the button.
say_phrase() {
    local cell=""
    click "$PHRASE_BUTTON"
    for _ in $(seq 40); do cell=$(screen_target 'PhraseCell'); [ -n "$cell" ] && break; sleep 0.1; done
    if [ -z "$cell" ]; then fail "game of $PREFIX: the phrase popup showed no phrase"; return; fi
    quick_click "$cell"; sleep 0.3
    local ok; ok=$(screen_target 'PhraseSelectorPopup/Window/Ok')
    [ -n "$ok" ] && quick_click "$ok"
    sleep 0.6
    shot_once own-bubble
    SAID=1
}

# Once a game of 4: the human lets the turn timer run. In its last 5 s the ring turns amber and pulses and a
# tick sounds; when it acts for the human the table says "Время вышло" (the line shows).
let_timer_run() {
    local mark
    mark=$(wc -l <"$DATA/logs/durak.log")
    sleep 26.5; shot_once timer-last-seconds
    # The timer acts 30 s after it started, about half a second before this line was written.
    sleep 4; shot_once time-ran-out
    sleep 1.5
    # Not "grep -q": it stops reading at the first match, and under pipefail the cut-off tail fails the test.
    if tail -n +"$((mark + 1))" "$DATA/logs/durak.log" | grep -c 'Screen texts:.*Время вышло' >/dev/null; then
        log "ok   game of $PREFIX: the timer acted for the human and the table said \"Время вышло\""
    else
        fail "game of $PREFIX: the timer acted for the human and the table said nothing of it"
    fi
    TIMED=1
}

# One game with $1 players; plays seat 0 until the hat is on the loser.
play_game() {
    local players=$1
    PREFIX="p$players"
    DATA="$WORK/data-$players"
    SAID=0; TIMED=$([ "$players" -ge 4 ] && echo 0 || echo 1); KEYED=0
    if ! launch "$WORK/game-$players.log" --data-dir "$DATA" --scene game --players "$players" --deck 36 \
        --transfer on --throw-in on --debug-log; then
        fail "game of $players: no window"; tail -n 20 "$WORK/game-$players.log"; return
    fi
    xdotool windowfocus --sync "$WID" 2>/dev/null
    geometry
    local rec=""
    if [ $SOUND -eq 1 ]; then
        parecord -d null.monitor --latency-msec=20 --file-format=wav --channels=1 "$WORK/sound-$players.wav" >/dev/null 2>&1 &
        rec=$!
        PIDS+=($rec)
    fi

    # The deal starts once the account has signed in and the stake is taken; the first attacker's
    # lowest trump is shown about a second after the deal.
    for _ in $(seq 400); do grep -q 'signed in successfully' "$DATA/logs/durak.log" 2>/dev/null && break; sleep 0.03; done
    sleep 0.45; shot_once first-deal
    # The lowest trump is held up for 1.2 s at a moment the script cannot see: three tries.
    for i in 1 2 3; do sleep 0.45; shot_once "shown-trump-$i"; done

    local start=$SECONDS last="" same=0 moves=0 ended=0 acted=""
    while [ $((SECONDS - start)) -lt "$GAME_LIMIT" ]; do
        kill -0 $GAME 2>/dev/null || { fail "game of $players: the game exited"; break; }
        LINE=$(last_targets)
        if [ -z "$LINE" ] || [ "$LINE" = "$last" ]; then
            sleep 0.15; continue
        fi
        last=$LINE
        local state hand open zone button seats
        state=$(field state); hand=$(field hand); open=$(field open); zone=$(field zone)
        button=$(field button); seats=$(field seats)

        # What the table shows now.
        [ -n "$acted" ] && { shot_once "$acted"; acted=""; }
        grep -q 'C' <<<"$(tr ';' '\n' <<<"$seats" | cut -d: -f2)" && shot_once winnings
        # Five or six cards down: the line above them must still read (it sits on its plate).
        [ "$(field table)" -ge 5 ] 2>/dev/null && [ "$(field line)" = shown ] && shot_once many-cards-line
        # The hat on the loser, or no loser at all when the last seats went out together.
        if [ "$state" = over ] && { grep -q 'H' <<<"$seats" || ! tr ';' '\n' <<<"$seats" | grep -vq W; }; then
            sleep 1.5; shot_once end; ended=1
            # In a game of two the opponent sits at the top seat: its hat must not be cut by the window's edge.
            tr ';' '\n' <<<"$seats" | grep -q '^1:.*H' && [ "$players" = 2 ] && shot_once top-seat-hat
            break
        fi

        # Once a game: what the window costs while it waits on the human with only the turn timer running. The
        # human is waited on when a lit card may attack or an open card waits to be beaten; a defender before
        # the attack waits on the opponent. A table that moved meanwhile (a card thrown in) was not only the
        # timer: that share is shown and the next wait is measured again.
        if [ "$MEASURED" = 0 ] && { { [ "$state" = attacker ] && grep -q '\*@' <<<"$hand"; } || { [ "$state" = defender ] && [ -n "$open" ]; }; }; then
            sleep 0.6
            local clk t0 t1 share
            clk=$(getconf CLK_TCK 2>/dev/null || echo 100)
            t0=$(cpu_ticks $GAME); sleep 5; t1=$(cpu_ticks $GAME)
            share=$(awk -v d=$((t1 - t0)) -v hz="$clk" 'BEGIN { printf "%.1f", d * 100 / (hz * 5) }')
            LINE=$(last_targets)
            if [ "$LINE" != "$last" ]; then
                log "     CPU share while the table moved during a wait on the human: $share % of a core over 5 s (measured again)"
                last=""; continue
            fi
            MEASURED=1
            log "     CPU share while waiting on the human (turn timer only): $share % of a core over 5 s"
        fi

        local lit first_lit=""
        lit=$(tr ';' '\n' <<<"$hand" | grep '\*@' || true)
        [ -n "$lit" ] && first_lit=$(head -n1 <<<"$lit" | sed 's/.*@//')
        if [ "$SAID" = 0 ] && [ $moves -ge 2 ] && [ "$state" != over ]; then
            say_phrase; last=""; continue
        fi
        if [ "$TIMED" = 0 ] && [ -n "$first_lit" ] && { [ "$state" = attacker ] || [ "$state" = defender ]; }; then
            let_timer_run; last=""; continue
        fi
        case "$state" in
            attacker)
                if [ -n "$first_lit" ] && [ "${button%%@*}" != BeatButton ]; then
                    local card mark; card=$(head -n1 <<<"$lit" | cut -d@ -f1 | tr -d '*-'); mark=$(wc -l <"$DATA/logs/durak.log")
                    double_click "$first_lit"; acted=attack; moves=$((moves + 1))
                    # A card refused because the round moved on meanwhile was still played by the clicks: the room
                    # logs its refusal, and the table says why it refused one of its own.
                    played_from "$card" || refused_since "$mark" \
                        || fail "game of $players: a quick double click on a card's lower half played nothing"
                elif [ "$button" != - ]; then
                    [ "${button%%@*}" = BeatButton ] && acted=beaten
                    press_shown "$button"; moves=$((moves + 1))
                fi ;;
            defender)
                if [ "$zone" != - ] && [ -n "$first_lit" ]; then
                    shot_once transfer-offer
                fi
                if [ -n "$first_lit" ] && [ -n "$open" ]; then
                    drag "$first_lit" "${open%%;*}"; acted=defence; moves=$((moves + 1))
                elif [ "$button" != - ]; then
                    [ "${button%%@*}" = TakeButton ] && acted=take
                    press_shown "$button"; moves=$((moves + 1))
                fi ;;
        esac
        sleep 0.25
    done

    if [ $ended -eq 1 ]; then
        log "ok   game of $players: played to the end with $moves mouse moves in $((SECONDS - start)) s; the loser wears the hat"
    else
        fail "game of $players: no end within $GAME_LIMIT s (last: $LINE)"; shot "$PREFIX-timeout"
    fi

    if [ -n "$rec" ]; then
        kill -INT $rec; wait $rec 2>/dev/null
        local rms
        rms=$(sox "$WORK/sound-$players.wav" -n stat 2>&1 | awk '/RMS +amplitude/ { print $3 }')
        if awk -v r="${rms:-0}" 'BEGIN { exit !(r > 0.01) }'; then
            log "ok   game of $players: sounds reached the null sink (RMS $rms)"
        else
            fail "game of $players: no sound recorded (RMS ${rms:-?})"
        fi
    fi
    kill -TERM $GAME; wait $GAME 2>/dev/null
    # Written as the window closes.
    grep 'Frames:' "$DATA/logs/durak.log" | tail -n1 | sed 's/.*Frames:/     window frames:/'
}

play_game 2
play_game 4

log "screenshots: $SHOTS"
ls "$SHOTS"
exit $FAILED
