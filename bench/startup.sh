#!/usr/bin/env bash
# Start-up and memory of the published native game next to a desktop solitaire (GNOME AisleRiot), in
# one run, interleaved, both in a 1280×720 window under Xvfb with software GL. Each launch is watched by
# bench/startup/probe.c (X DAMAGE): window mapped, first picture, screen settled, the process's CPU and
# RSS when settled, its CPU share on the still screen afterwards and its RSS after that. Prints min/median/max of each
# and of the per-pair ratios against the targets.
#   bench/startup.sh [--pairs N] [--binary PATH]     (default: 12 pairs, publishes artifacts/native)
# Installs what it lacks (aisleriot, X headers, a C compiler) with apt-get.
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

packages=(aisleriot xvfb x11-utils libx11-dev libxdamage-dev libxfixes-dev gcc libgl1-mesa-dri)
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
cc -O2 -o "$WORK/probe" bench/startup/probe.c -lX11 -lXdamage -lXfixes

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$WORK/display" 2>"$WORK/xvfb.log" &
PIDS+=($!)
for _ in $(seq 200); do [ -s "$WORK/display" ] && break; sleep 0.05; done
export DISPLAY=":$(head -n1 "$WORK/display")"
for _ in $(seq 200); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.05; done
export LIBGL_ALWAYS_SOFTWARE=1

# A returning player: the account exists and has a name, so the menu opens without the name popup.
DATA="$WORK/durak-data"
timeout 60 "$BINARY" --data-dir "$DATA" --frames 30 >"$WORK/first-run.log" 2>&1
python3 - "$DATA/settings.json" <<'PY'
import json, sys
path = sys.argv[1]
settings = json.load(open(path, encoding="utf-8"))
settings["user_data"] = json.dumps({"Name": "Игрок", "Avatar": "avatar_101"}, ensure_ascii=False)
json.dump(settings, open(path, "w", encoding="utf-8"), ensure_ascii=False, indent=2)
PY
# The solitaire at the same window size, its settings in a key file instead of a session bus.
SOL_HOME="$WORK/sol-home"
mkdir -p "$SOL_HOME/.config/glib-2.0/settings"
printf '[org/gnome/solitaire/window-state]\nwidth=1280\nheight=720\n' >"$SOL_HOME/.config/glib-2.0/settings/keyfile"

durak() { "$WORK/probe" --idle-after-ms 3000 --idle-ms 5000 -- "$BINARY" --data-dir "$DATA" 2>/dev/null | tail -n1; }
sol() { HOME="$SOL_HOME" GSETTINGS_BACKEND=keyfile NO_AT_BRIDGE=1 "$WORK/probe" --idle-after-ms 3000 --idle-ms 5000 -- /usr/games/sol 2>/dev/null | tail -n1; }

# One of each first, unmeasured: the files are in the page cache for both.
durak >/dev/null; sol >/dev/null
: >"$WORK/pairs"
for i in $(seq "$PAIRS"); do
    if ((i % 2)); then d=$(durak); s=$(sol); else s=$(sol); d=$(durak); fi
    echo "$d | $s" >>"$WORK/pairs"
    printf 'pair %2d  durak: %s   solitaire: %s\n' "$i" "$d" "$s" >&2
done

python3 - "$WORK/pairs" <<'PY'
import statistics, sys
rows = []
for line in open(sys.argv[1]):
    d, s = line.split("|")
    rows.append(([float(x) for x in d.split()], [float(x) for x in s.split()]))
# probe columns: map first settled cpu_ms rss_kib idle_pct width height idle_rss_kib
metrics = [
    ("launch → window mapped, ms", 0, None),
    ("launch → first frame, ms", 1, 1.5),
    ("launch → screen settled, ms", 2, 3.0),
    ("CPU until settled, ms", 3, 5.0),
    # Read when the first picture's damage arrives, which can be before that swap has touched all its buffers.
    ("RSS when settled, MiB", 4, None),
    ("RSS after the still screen, MiB", 8, 2.5),
    ("still screen, % of a core", 5, None),
]
def trio(values):
    return f"{min(values):.0f} / {statistics.median(values):.0f} / {max(values):.0f}"
def trio2(values):
    return f"{min(values):.2f} / {statistics.median(values):.2f} / {max(values):.2f}"
print(f"{len(rows)} pairs, windows {rows[0][0][6]:.0f}×{rows[0][0][7]:.0f} and {rows[0][1][6]:.0f}×{rows[0][1][7]:.0f}")
print("| measure | Durak min / median / max | AisleRiot min / median / max | ratio min / median / max | target |")
print("|---|---|---|---|---|")
for name, col, target in metrics:
    scale = 1 / 1024 if col in (4, 8) else 1
    d = [r[0][col] * scale for r in rows]
    s = [r[1][col] * scale for r in rows]
    if col == 5:
        print(f"| {name} | {trio2(d)} | {trio2(s)} | | < 1 % |")
        continue
    ratios = [a / b for a, b in zip(d, s) if b > 0]
    verdict = "" if target is None else (f"≤ {target}× " + ("met" if statistics.median(ratios) <= target else "not met"))
    print(f"| {name} | {trio(d)} | {trio(s)} | {trio2(ratios)} | {verdict} |")
PY
