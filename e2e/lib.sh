# Shared by the e2e scripts: logging, clean-up of every process started, the build, a virtual
# display of our own and a sound server with a recordable null sink. Source it after setting
# WORK (a scratch folder); it sets EXE, FAILED, PIDS and, once the sound server is up, SOUND=1.
# BINARY=path runs that executable (the published native one) instead of the build's.

CONFIGURATION=${CONFIGURATION:-Debug}
EXE=${BINARY:-src/Desktop/bin/$CONFIGURATION/net10.0/Durak.Desktop}
FAILED=0
SOUND=0
PIDS=()

log() { printf '%s\n' "$*"; }
fail() { log "FAIL $*"; FAILED=1; }

cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null; done
    for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null; done
}
trap cleanup EXIT
# A timeout's SIGTERM (or Ctrl+C) ends the run through the EXIT trap too, so nothing started is left behind.
trap 'exit 143' TERM
trap 'exit 130' INT

# require_tools NAME...: ends the run when one is missing.
require_tools() {
    for tool in "$@"; do
        command -v "$tool" >/dev/null || { log "FAIL missing tool: $tool"; exit 1; }
    done
}

build_if_missing() {
    [ -x "$EXE" ] && return 0
    [ -n "${BINARY:-}" ] && { log "FAIL no executable at $BINARY"; exit 1; }
    dotnet build src/Desktop -c "$CONFIGURATION" -v quiet -nologo >"$WORK/build.log" 2>&1 \
        || { cat "$WORK/build.log"; log "FAIL build"; exit 1; }
}

# A display of our own, its number picked by the server.
start_display() {
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$WORK/display" 2>"$WORK/xvfb.log" &
    PIDS+=($!)
    for _ in $(seq 200); do [ -s "$WORK/display" ] && break; sleep 0.05; done
    [ -s "$WORK/display" ] || { log "FAIL Xvfb did not start"; exit 1; }
    export DISPLAY=":$(head -n1 "$WORK/display")"
    for _ in $(seq 200); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.05; done
}

# A sound server with a null sink, so the real audio device opens; without one the game must
# still run (silently), so a failure here only leaves SOUND=0.
start_sound() {
    command -v pulseaudio >/dev/null && command -v pactl >/dev/null || return 0
    export HOME="$WORK/home" XDG_RUNTIME_DIR="$WORK/xdg"
    export PULSE_SERVER="unix:$XDG_RUNTIME_DIR/pulse/native"
    mkdir -p "$HOME" "$XDG_RUNTIME_DIR/pulse" && chmod 700 "$XDG_RUNTIME_DIR"
    pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --use-pid-file=no \
        --log-target="file:$WORK/pulse.log" \
        --load="module-native-protocol-unix socket=$XDG_RUNTIME_DIR/pulse/native auth-anonymous=1" \
        --load="module-null-sink sink_name=null rate=44100 channels=2 norewinds=1" >/dev/null 2>&1 &
    PIDS+=($!)
    for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.05; done
    pactl info >/dev/null 2>&1 && SOUND=1
    return 0
}

# window_of PID: the id of the game's visible window, once it is mapped; fails if the process ends first.
window_of() {
    local pid=$1 wid=""
    for _ in $(seq 300); do
        wid=$(xdotool search --all --onlyvisible --pid "$pid" --name '^Дурак$' 2>/dev/null | head -n1)
        [ -n "$wid" ] && { echo "$wid"; return 0; }
        kill -0 "$pid" 2>/dev/null || return 1
        sleep 0.05
    done
    return 1
}

# launch LOG ARGS...: starts the game in the background and waits for its window, setting GAME and
# WID. A native crash before the window maps has been seen under a loaded software-GL display; it
# is reported loudly and tried once more, so a crash that repeats still fails.
launch() {
    local out=$1 attempt rc
    shift
    for attempt in 1 2; do
        "$EXE" "$@" >"$out" 2>&1 &
        GAME=$!
        PIDS+=($GAME)
        WID=$(window_of $GAME) && return 0
        kill -0 $GAME 2>/dev/null && return 1
        wait $GAME; rc=$?
        [ $rc -ge 128 ] && [ $attempt -eq 1 ] || return 1
        log "WARN the game crashed at start-up with exit code $rc; its log:"; tail -n 20 "$out"
        cp "$out" "$out.crash"
    done
    return 1
}

# Window geometry and the letterboxed design screen (1920×1080) inside it.
geometry() {
    eval "$(xdotool getwindowgeometry --shell "$WID")"
    SCALE=$(awk -v w="$WIDTH" -v h="$HEIGHT" 'BEGIN { s = w / 1920; if (h / 1080 < s) s = h / 1080; print s }')
    OFFX=$(awk -v w="$WIDTH" -v s="$SCALE" 'BEGIN { printf "%d", (w - 1920 * s) / 2 }')
    OFFY=$(awk -v h="$HEIGHT" -v s="$SCALE" 'BEGIN { printf "%d", (h - 1080 * s) / 2 }')
}

# Design point "x,y" → window "X Y".
to_window() {
    awk -v p="$1" -v s="$SCALE" -v ox="$OFFX" -v oy="$OFFY" \
        'BEGIN { split(p, a, ","); printf "%d %d", ox + a[1] * s, oy + a[2] * s }'
}

# --- The menus through the game's debug lines (see ScreenTargetsLog): every button the pointer can reach
# now, "Path[caption]@x,y" in design pixels, and the texts on screen, "Path=text". GAMELOG is the game's
# log; MARK the number of its lines before the current launch, so a relaunch reads only its own lines.
GAMELOG=""
MARK=0

# lines_after N: the log's lines after its first N; the log rolls over to durak.log.1 at 1 MB.
lines_after() {
    local n=$1 have
    have=$({ wc -l <"$GAMELOG"; } 2>/dev/null || echo 0)
    if [ "$have" -lt "$n" ]; then
        tail -n +$((n + 1)) "$GAMELOG.1" 2>/dev/null; cat "$GAMELOG" 2>/dev/null
    else
        tail -n +$((n + 1)) "$GAMELOG" 2>/dev/null
    fi
}

since_launch() { lines_after "$MARK"; }

last_line_of() { since_launch | grep -F "$1" | tail -n1 | sed "s/.*$1 //"; }

# target_of REGEX: "x,y" of the first reachable target whose "Path[caption]" matches, else nothing.
target_of() {
    last_line_of "Screen targets:" | sed 's/; /\n/g' | grep -E -- "^[^@]*$1" | head -n1 | sed 's/.*@//'
}

# text_of PATH_REGEX: the first visible text whose path ends with a match (from a whole name on).
text_of() {
    last_line_of "Screen texts:" | sed 's/ | /\n/g' | grep -E -- "^([^=]*/)?($1)=" | head -n1 | sed 's/^[^=]*=//'
}

# Pointer moves in design coordinates on the window $WID that the calling script found.
move_to() { local xy; xy=$(to_window "$1"); xdotool mousemove --window "$WID" $xy; sleep 0.06; }

# A drag from one design point to another: up first (a drag starts when the card rises), then across.
drag() {
    local from=$1 to=$2 fx fy tx ty
    IFS=, read -r fx fy <<<"$from"; IFS=, read -r tx ty <<<"$to"
    move_to "$from"; xdotool mousedown 1; sleep 0.08
    move_to "$fx,$((fy - 90))"; sleep 0.05
    for i in 1 2 3 4 5 6; do
        move_to "$((fx + (tx - fx) * i / 6)),$((fy - 90 + (ty - fy + 90) * i / 6))"; sleep 0.04
    done
    sleep 0.08; xdotool mouseup 1
}

# poll SECONDS COMMAND...: runs COMMAND every 0.1 s until it succeeds (0), gives up for good (2) or the
# time is up; succeeds only in the first case. COMMAND runs in this shell, so what it sets stays set.
poll() {
    local deadline=$((SECONDS + $1)) status
    shift
    while [ $SECONDS -le $deadline ]; do
        "$@"; status=$?
        [ $status -eq 0 ] && return 0
        [ $status -eq 2 ] && return 1
        sleep 0.1
    done
    return 1
}

# The game has exited: nothing more will come (status 2 for poll).
game_gone() { kill -0 "$GAME" 2>/dev/null && return 1; return 0; }

# wait_target REGEX SECONDS: until a reachable target matches; sets AT to its point.
target_seen() { AT=$(target_of "$1"); [ -n "$AT" ] && return 0; game_gone && return 2; return 1; }
wait_target() { poll "$2" target_seen "$1"; }
