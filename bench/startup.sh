#!/usr/bin/env bash
# Start-up and memory of the published native game next to a desktop solitaire (GNOME AisleRiot) and
# the floor (bench/Floor: a bare Raylib window, native like the game, one clear and one line of text a
# frame), in one run, interleaved, all in a 1280×720 window under Xvfb with software GL. Each launch is
# watched by bench/startup/probe.c (X DAMAGE): window mapped, first picture, screen settled, the
# process's CPU and RSS when settled, its CPU once the screen has been quiet for 1.5 s (and how much of
# that the rasteriser's threads spent drawing), its CPU share on the still screen afterwards and its RSS
# after that. Prints min/median/max of each and of the per-round ratios against the targets.
#   bench/startup.sh [--pairs N] [--binary PATH]     (default: 12 rounds, publishes artifacts/native)
# Installs what it lacks (aisleriot, sqlite3, X headers, a C compiler) with apt-get.
set -euo pipefail
cd "$(dirname "$0")/.."

PAIRS=12
BINARY=""
while (($#)); do
    case $1 in
        --pairs) PAIRS=$2; shift 2 ;;
        --binary) BINARY=$2; shift 2 ;;
        *) echo "usage: $0 [--pairs N] [--binary PATH]" >&2; exit 2 ;;
    esac
done

packages=(aisleriot xvfb x11-utils sqlite3 libx11-dev libxdamage-dev libxfixes-dev gcc libgl1-mesa-dri)
missing=()
for p in "${packages[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if ((${#missing[@]})); then
    sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

WORK=$(mktemp -d /tmp/durak-startup.XXXXXX)
PIDS=()
cleanup() {
    for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null; done
    for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null; done
}
trap cleanup EXIT

if [ -z "$BINARY" ]; then
    dotnet publish src/Desktop -c Release -o artifacts/native -nologo -v quiet >"$WORK/publish.log" 2>&1 \
        || { cat "$WORK/publish.log"; echo "FAIL publish" >&2; exit 1; }
    BINARY=artifacts/native/Durak.Desktop
fi
dotnet publish bench/Floor -c Release -o artifacts/floor -nologo -v quiet >"$WORK/publish-floor.log" 2>&1 \
    || { cat "$WORK/publish-floor.log"; echo "FAIL publish floor" >&2; exit 1; }
FLOOR=artifacts/floor/Durak.Floor
cc -O2 -o "$WORK/probe" bench/startup/probe.c -lX11 -lXdamage -lXfixes

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$WORK/display" 2>"$WORK/xvfb.log" &
PIDS+=($!)
for _ in $(seq 200); do [ -s "$WORK/display" ] && break; sleep 0.05; done
export DISPLAY=":$(head -n1 "$WORK/display")"
for _ in $(seq 200); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.05; done
export LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS=1

# A returning player: the account has a name and an avatar on the backend (set as an operator would: no
# client writes them for another) and the data-collection question is answered, so the menu opens bare.
DATA="$WORK/durak-data"
timeout 60 "$BINARY" --data-dir "$DATA" --frames 30 >"$WORK/first-run.log" 2>&1
UID_=$(sqlite3 "$DATA/backend.db" "select value from meta where key = 'anonymous_uid'")
sqlite3 "$DATA/backend.db" "insert or replace into nodes values ('users/$UID_/name', '\"Игрок\"');
    insert or replace into nodes values ('users/$UID_/avatar', '\"avatar_101\"');"
python3 - "$DATA/settings.json" <<'PY'
import json, sys
path = sys.argv[1]
settings = json.load(open(path, encoding="utf-8"))
settings["DataColletionPopupOk"] = 1
json.dump(settings, open(path, "w", encoding="utf-8"), ensure_ascii=False, indent=2)
PY
# The solitaire at the same window size, its settings in a key file instead of a session bus.
SOL_HOME="$WORK/sol-home"
mkdir -p "$SOL_HOME/.config/glib-2.0/settings"
printf '[org/gnome/solitaire/window-state]\nwidth=1280\nheight=720\n' >"$SOL_HOME/.config/glib-2.0/settings/keyfile"

# The still screen is read from 3 s after it settled, for 10 s.
PROBE=("$WORK/probe" --idle-after-ms 3000 --idle-ms 10000 --)
durak() { "${PROBE[@]}" "$BINARY" --data-dir "$DATA" 2>/dev/null | tail -n1; }
sol() { HOME="$SOL_HOME" GSETTINGS_BACKEND=keyfile NO_AT_BRIDGE=1 "${PROBE[@]}" /usr/games/sol 2>/dev/null | tail -n1; }
floor() { "${PROBE[@]}" "$FLOOR" 2>/dev/null | tail -n1; }

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)" >&2
# One of each first, unmeasured: the files are in the page cache for all three.
durak >/dev/null; sol >/dev/null; floor >/dev/null
: >"$WORK/pairs"
for i in $(seq "$PAIRS"); do
    # Each of the three goes first, second and third in turn.
    case $((i % 3)) in
        1) d=$(durak); s=$(sol); f=$(floor) ;;
        2) s=$(sol); f=$(floor); d=$(durak) ;;
        0) f=$(floor); d=$(durak); s=$(sol) ;;
    esac
    echo "$d | $s | $f" >>"$WORK/pairs"
    printf 'round %2d  durak: %s   solitaire: %s   floor: %s\n' "$i" "$d" "$s" "$f" >&2
done
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)" >&2

python3 - "$WORK/pairs" <<'PY'
import statistics, sys
rows = []
for line in open(sys.argv[1]):
    rows.append([[float(x) for x in part.split()] for part in line.split("|")])
# probe columns: map first settled cpu_ms rss_kib idle_pct width height idle_rss_kib quiet_cpu_ms frames draw_cpu_ms
MIB = (4, 8)
metrics = [
    ("launch → window mapped, ms", 0, None),
    ("launch → first frame, ms", 1, 1.0),
    ("launch → screen settled, ms", 2, None),
    ("CPU until settled, ms", 3, 1.0),
    ("CPU until quiet for 1.5 s, ms", 9, 2.0),
    ("… of it in the rasteriser (drawing), ms", 11, None),
    ("frames until quiet (damage reports)", 10, None),
    # Read when the first picture's damage arrives, which can be before that swap has touched all its buffers.
    ("RSS when settled, MiB", 4, None),
    ("RSS after the still screen, MiB", 8, 1.2),
    ("still screen, % of a core", 5, None),
]
def trio(values, digits=0):
    return " / ".join(f"{v:.{digits}f}" for v in (min(values), statistics.median(values), max(values)))
w = rows[0]
print(f"{len(rows)} rounds, windows " + " and ".join(f"{r[6]:.0f}×{r[7]:.0f}" for r in w))
print("| measure | Durak min / median / max | AisleRiot | floor (bare Raylib) | Durak ÷ AisleRiot | Durak ÷ floor | target |")
print("|---|---|---|---|---|---|---|")
for name, col, target in metrics:
    scale = 1 / 1024 if col in MIB else 1
    d, s, f = ([r[k][col] * scale for r in rows] for k in range(3))
    if col == 5:
        print(f"| {name} | {trio(d, 2)} | {trio(s, 2)} | {trio(f, 2)} | | | 0.0 % ({'met' if round(statistics.median(d), 1) == 0 else 'not met'}) |")
        continue
    ratio = lambda a, b: [x / y for x, y in zip(a, b) if y > 0]
    rs, rf = ratio(d, s), ratio(d, f)
    verdict = "" if target is None else (f"≤ {target}× AisleRiot " + ("met" if statistics.median(rs) <= target else "not met"))
    print(f"| {name} | {trio(d)} | {trio(s)} | {trio(f)} | {trio(rs, 2) if rs else ''} | {trio(rf, 2) if rf else ''} | {verdict} |")
grow = [r[0][8] / r[0][4] for r in rows if r[0][4] > 0]
print(f"Durak's RSS after the still screen ÷ RSS when settled: {trio(grow, 2)} (target ≤ 1.00: {'met' if statistics.median(grow) <= 1.0 else 'not met'})")
PY
