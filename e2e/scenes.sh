#!/usr/bin/env bash
# The game in a real window under a virtual display:
#  1. every visual scene opens, settles and writes a screenshot that is not blank;
#  2. the default start takes a click and F12 (two screenshots that differ), survives a resize;
#  3. numbers: launch to first frame, CPU share of the still screen over 10 s, widgets frame time.
# Installs nothing: .ci/run brings xvfb, xdotool, imagemagick, x11-utils and pulseaudio.
# Prints one line per check and exits non-zero if any failed.
set -uo pipefail
cd "$(dirname "$0")/.."

MAX_IDLE_CPU=${MAX_IDLE_CPU:-2.0}     # percent of one core
WORK=$(mktemp -d /tmp/durak-e2e.XXXXXX)
. e2e/lib.sh

require_tools Xvfb xdotool xdpyinfo convert compare
build_if_missing
start_display
start_sound
[ $SOUND -eq 1 ] && log "sound: null sink ready" || log "sound: no server (the game runs silent)"

colours() { convert "$1" -format %k info: 2>/dev/null || echo 0; }

# 1. Every registered scene.
SCENES=$("$EXE" --help | awk '/^Scenes:/ { on = 1; next } on && NF { print $1 }')
[ -n "$SCENES" ] || fail "no scenes listed by --help"
for scene in $SCENES; do
    shot="$WORK/scene-$scene.png"
    start=$(date +%s%N)
    timeout 90 "$EXE" --data-dir "$WORK/data-$scene" --scene "$scene" --screenshot "$shot" >"$WORK/scene-$scene.log" 2>&1
    rc=$?
    # A native crash (signal) has been seen once under a loaded software-GL display; it is reported
    # loudly and the scene gets one more try, so a crash that repeats still fails the run.
    if [ $rc -ge 128 ] && [ $rc -ne 137 ]; then
        log "WARN scene $scene: crashed with exit code $rc; its log:"; tail -n 20 "$WORK/scene-$scene.log"
        cp "$WORK/scene-$scene.log" "$WORK/scene-$scene.crash.log"
        timeout 90 "$EXE" --data-dir "$WORK/data-$scene-retry" --scene "$scene" --screenshot "$shot" >"$WORK/scene-$scene.log" 2>&1
        rc=$?
    fi
    ms=$(( ($(date +%s%N) - start) / 1000000 ))
    if [ $rc -ne 0 ]; then
        fail "scene $scene: exit code $rc"; tail -n 20 "$WORK/scene-$scene.log"
    elif [ ! -s "$shot" ]; then
        fail "scene $scene: no screenshot"
    else
        n=$(colours "$shot")
        first=$(grep -o 'First frame on screen [0-9]* ms' "$WORK/scene-$scene.log" | grep -o '[0-9]*' | head -n1)
        if [ "$n" -gt 16 ]; then
            log "ok   scene $scene: $n colours, first frame ${first:-?} ms, run ${ms} ms"
        else
            fail "scene $scene: blank screenshot ($n colours)"
        fi
    fi
done

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

tap_key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; }

click_at() {
    xdotool mousemove --window "$1" "$2" "$3"; sleep 0.1
    xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
}

# Waits until a file exists; true if it appeared.
wait_file() { for _ in $(seq 100); do [ -s "$1" ] && return 0; sleep 0.05; done; return 1; }

# 2. The default start, driven as a person would.
DATA="$WORK/data-start"
if ! launch "$WORK/start.log" --data-dir "$DATA"; then
    fail "default start: no window"; tail -n 20 "$WORK/start.log"
else
    xdotool windowfocus --sync "$WID" 2>/dev/null
    # The whole game signs in and installs its composition root behind the first frame; still once that is done.
    for _ in $(seq 300); do grep -q 'Composition root on App/Account installed' "$WORK/start.log" && break; sleep 0.05; done
    sleep 3
    first=$(grep -o 'First frame on screen [0-9]* ms' "$WORK/start.log" | grep -o '[0-9]*' | head -n1)
    log "ok   launch to first frame: ${first:-?} ms"

    # The screen is still: measure what it costs.
    clk=$(getconf CLK_TCK 2>/dev/null || echo 100)
    t0=$(cpu_ticks $GAME); sleep 10; t1=$(cpu_ticks $GAME)
    cpu=$(awk -v d=$((t1 - t0)) -v hz="$clk" 'BEGIN { printf "%.2f", d * 100 / (hz * 10) }')
    if awk -v c="$cpu" -v m="$MAX_IDLE_CPU" 'BEGIN { exit !(c <= m) }'; then
        log "ok   still screen CPU share: $cpu % of a core over 10 s"
    else
        fail "still screen CPU share: $cpu % of a core over 10 s (limit $MAX_IDLE_CPU %)"
    fi

    # F12, a click into the first start's name field and a name typed, F12 again: two screenshots that differ.
    eval "$(xdotool getwindowgeometry --shell "$WID")"
    tap_key F12
    wait_file "$DATA/screenshots/shot-1.png" || fail "default start: F12 wrote no screenshot"
    click_at "$WID" $((WIDTH / 2)) $((HEIGHT * 46 / 100))
    sleep 0.2
    xdotool type --delay 60 "Igrok"
    sleep 0.3
    tap_key F12
    if wait_file "$DATA/screenshots/shot-2.png"; then
        diff=$(compare -metric AE "$DATA/screenshots/shot-1.png" "$DATA/screenshots/shot-2.png" null: 2>&1 | awk '{ print int($1) }')
        n=$(colours "$DATA/screenshots/shot-2.png")
        if [ "${diff:-0}" -gt 500 ] && [ "$n" -gt 16 ]; then
            log "ok   default start takes input: click changed $diff pixels, F12 screenshots written"
        else
            fail "default start: the click changed nothing on screen ($diff pixels differ, $n colours)"
        fi
    else
        fail "default start: second F12 wrote no screenshot"
    fi

    # A taller window letterboxes the design screen: bars above and below.
    xdotool windowsize "$WID" 900 800; sleep 0.5
    tap_key F12
    if wait_file "$DATA/screenshots/shot-3.png"; then
        size=$(convert "$DATA/screenshots/shot-3.png" -format '%wx%h' info:)
        bar=$(convert "$DATA/screenshots/shot-3.png" -crop 900x100+0+0 -format %k info:)
        if [ "$size" = "900x800" ] && [ "$bar" -le 2 ]; then
            log "ok   resize to 900×800: letterboxed"
        else
            fail "resize: screenshot $size, top bar has $bar colours"
        fi
    else
        fail "resize: F12 wrote no screenshot"
    fi

    kill -TERM $GAME
    wait $GAME; rc=$?
    [ $rc -eq 0 ] && log "ok   default start ends cleanly on SIGTERM" || fail "default start: exit code $rc after SIGTERM"
fi

# 3. Frame time of the widgets scene while the pointer sweeps over its buttons; its live button
#    plays a click, recorded from the null sink when there is one.
if launch "$WORK/widgets.log" --data-dir "$WORK/data-widgets-live" --scene widgets; then
    sleep 1
    eval "$(xdotool getwindowgeometry --shell "$WID")"
    for i in $(seq 0 40); do
        xdotool mousemove --window "$WID" $((WIDTH / 2 + i * WIDTH / 90)) $((HEIGHT * 26 / 100)); sleep 0.05
    done
    REC=""
    if [ -n "${PULSE_SERVER:-}" ] && command -v parecord >/dev/null && command -v sox >/dev/null && pactl info >/dev/null 2>&1; then
        parecord -d null.monitor --latency-msec=20 --file-format=wav --channels=1 "$WORK/click.wav" >/dev/null 2>&1 &
        REC=$!
        PIDS+=($REC)
        sleep 0.3
    fi
    click_at "$WID" $((WIDTH * 58 / 100)) $((HEIGHT * 37 / 100))
    sleep 0.6
    if [ -n "$REC" ]; then
        kill -INT $REC; wait $REC 2>/dev/null
        rms=$(sox "$WORK/click.wav" -n stat 2>&1 | awk '/RMS +amplitude/ { print $3 }')
        if awk -v r="${rms:-0}" 'BEGIN { exit !(r > 0.001) }'; then
            log "ok   widgets click sound reached the sound server (RMS $rms)"
        else
            fail "widgets click: nothing heard on the null sink (RMS ${rms:-none})"
        fi
    fi
    # Typed Cyrillic reaches the focused text field through the window's character queue.
    WDATA="$WORK/data-widgets-live/screenshots"
    tap_key F12
    wait_file "$WDATA/shot-1.png"
    # Under a Russian layout, so that xdotool needs no spare key remapped around each letter.
    setxkbmap -display "$DISPLAY" ru 2>/dev/null; sleep 0.3
    xdotool type --delay 60 ' Дурак'
    sleep 0.3
    setxkbmap -display "$DISPLAY" us 2>/dev/null
    tap_key F12
    if wait_file "$WDATA/shot-2.png"; then
        field="$((WIDTH * 23 / 100))x$((HEIGHT * 7 / 100))+$((WIDTH * 51 / 100))+$((HEIGHT * 72 / 100))"
        convert "$WDATA/shot-1.png" -crop "$field" +repage "$WORK/field-1.png"
        convert "$WDATA/shot-2.png" -crop "$field" +repage "$WORK/field-2.png"
        diff=$(compare -metric AE "$WORK/field-1.png" "$WORK/field-2.png" null: 2>&1 | awk '{ print int($1) }')
        if [ "${diff:-0}" -gt 100 ]; then
            log "ok   typed Cyrillic shows in the text field ($diff pixels changed)"
        else
            fail "typing: the text field did not change ($diff pixels)"
        fi
    else
        fail "typing: F12 wrote no screenshot"
    fi

    kill -TERM $GAME; wait $GAME
    stats=$(grep -o 'Frames: .*' "$WORK/widgets.log" | tail -n1)
    log "ok   widgets scene under a moving pointer: ${stats:-no frame statistics}"
else
    fail "widgets scene: no window"
fi

if [ $FAILED -ne 0 ]; then
    log "e2e: FAILED (logs and screenshots in $WORK)"
    exit 1
fi
log "e2e: all passed (screenshots in $WORK)"
