#!/usr/bin/env bash
# The release's packages, checked as a player meets them:
#   the .deb: its desktop entry (desktop-file-validate), its AppStream metainfo (appstreamcli validate) and the
#   package itself (lintian, no errors); installed with dpkg -i, the game started as "durak" from a user's PATH
#   under Xvfb, through the first run's popups to a drawn menu, its data in the XDG folders; removed again;
#   the Linux archive: unpacked, bin/durak draws the start screen;
#   the Windows zip: the icon and the windowed (no console) flag in Durak.exe; unpacked and run under Wine
#   (Debian's wine64, a scratch prefix) to a drawn menu and a dealt game, by the mouse, its data in the prefix's
#   %APPDATA%; the macOS zip: only its layout (untested);
#   and prints every package's size and each build's time to its first frame.
# Builds the packages with packaging/build.sh when those of the current version are missing. Must run as root
# (or with sudo) for dpkg. Installs nothing else: .ci/run brings wine64, lintian, desktop-file-utils, appstream,
# icoutils, unzip, xvfb, xdotool, imagemagick and x11-utils. Exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")/.."

WORK=$(mktemp -d /tmp/durak-packages.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}
mkdir -p "$SHOTS"
. e2e/lib.sh

require_tools Xvfb xdotool xdpyinfo xprop convert import desktop-file-validate appstreamcli lintian dpkg-deb unzip wrestool
WINE=/usr/lib/wine/wine64
[ -x "$WINE" ] || { log "FAIL no Wine loader at $WINE (the wine64 package)"; exit 1; }
SUDO=""
[ "$(id -u)" -eq 0 ] || SUDO=sudo

VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
OUT=artifacts/packages
DEB=$OUT/durak_${VERSION/-/\~}_amd64.deb
TARBALL=$OUT/durak-$VERSION-linux-x64.tar.gz
WINZIP=$OUT/durak-$VERSION-win-x64.zip
MACZIP=$OUT/durak-$VERSION-osx-arm64.zip
if [ ! -f "$DEB" ] || [ ! -f "$TARBALL" ] || [ ! -f "$WINZIP" ] || [ ! -f "$MACZIP" ]; then
    packaging/build.sh >"$WORK/build.log" 2>&1 || { tail -n 30 "$WORK/build.log"; log "FAIL packaging/build.sh"; exit 1; }
fi

# --- Mouse and screen (the same reading of the game's "Screen targets:" lines as e2e/menus.sh) --------------

click() { move_to "$1"; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.05; }
double_click() { click "$1"; sleep 0.12; click "$1"; }

# poll SECONDS COMMAND...: until COMMAND succeeds, or the time is up.
poll() {
    local deadline=$((SECONDS + $1))
    shift
    while [ $SECONDS -le $deadline ]; do "$@" && return 0; sleep 0.1; done
    return 1
}
target_seen() { AT=$(target_of "$1"); [ -n "$AT" ]; }
wait_target() { poll "$2" target_seen "$1"; }
log_has() { since_launch | grep -cE -- "$1" >/dev/null; }
wait_log() { poll "$2" log_has "$1"; }
press() { wait_target "$1" "${2:-20}" || return 1; click "$AT"; sleep 0.4; }

# shot NAME: the game's window now; a frame of few colours (blank) fails the run.
shot() {
    local file=$SHOTS/$1.png colours
    import -window root "$WORK/root.png" 2>/dev/null && convert "$WORK/root.png" -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$file" \
        || { fail "$1: no screenshot"; return 1; }
    colours=$(convert "$file" -format %k info: 2>/dev/null || echo 0)
    [ "${colours:-0}" -ge 200 ] || { fail "$1: a blank frame ($colours colours)"; return 1; }
    log "ok   $1: $colours colours, $file"
}

# window_named: the game's window on our display (a Wine window carries no usable pid).
window_named() {
    for _ in $(seq 600); do
        WID=$(xdotool search --onlyvisible --name '^Дурак$' 2>/dev/null | head -n1)
        [ -n "$WID" ] && return 0
        kill -0 "$GAME" 2>/dev/null || return 1
        sleep 0.05
    done
    return 1
}

# first_run NAME LABEL: the first launch's popups by the mouse (name, portrait, advert consent) to the menu.
first_run() {
    wait_target 'NameInputPopup/Window/Field' 60 || { fail "$2: no name popup"; return 1; }
    sleep 0.3
    click "$AT"; sleep 0.2
    xdotool type --delay 60 "$1"; sleep 0.3
    press 'NameInputPopup/Window/Ok' || { fail "$2: no OK in the name popup"; return 1; }
    press 'AvatarSelectorPopup/Window/Ok' || { fail "$2: no avatar popup"; return 1; }
    press 'DataColletionPopup/Window/No' || { fail "$2: no consent popup"; return 1; }
    wait_target 'MainMenu/MainElements/PlayButton' 20 || { fail "$2: the menu does not answer"; return 1; }
    sleep 1
}

first_frame() { since_launch | sed -n 's/.*First frame on screen \([0-9]*\) ms.*/\1/p' | head -n1; }

# banner_has LABEL: the log's first line names this version.
banner_has() {
    local first
    first=$(head -n1 "$GAMELOG")
    if grep -qF "Durak $VERSION" <<<"$first"; then log "ok   $1's log opens with its version: ${first#*Durak: }"
    else fail "$1's log opens with '$first', not version $VERSION"; fi
}

start_display
start_sound

# --- The .deb: lint, install, run from the PATH ------------------------------------------------------------

log "--- $DEB"
X=$WORK/deb-files
dpkg-deb -x "$DEB" "$X"
desktop-file-validate "$X/usr/share/applications/durak.desktop" && log "ok   desktop-file-validate durak.desktop" \
    || fail "desktop-file-validate durak.desktop"
grep -qx 'StartupWMClass=durak' "$X/usr/share/applications/durak.desktop" || fail "the desktop entry's StartupWMClass is not the window's class"
METAINFO=$(ls "$X"/usr/share/metainfo/*.metainfo.xml)
appstreamcli validate --no-net "$METAINFO" >"$WORK/appstream.log" 2>&1 && log "ok   appstreamcli validate $(basename "$METAINFO")" \
    || { cat "$WORK/appstream.log"; fail "appstreamcli validate"; }
# The tree as installed: the metainfo's launchable is the desktop entry beside it, with its icon.
appstreamcli validate-tree --no-net "$X" >"$WORK/appstream-tree.log" 2>&1 && log "ok   appstreamcli validate-tree of the package" \
    || { cat "$WORK/appstream-tree.log"; fail "appstreamcli validate-tree"; }
lintian --tag-display-limit 0 "$DEB" >"$WORK/lintian.log" 2>&1
grep -v '^running with root' "$WORK/lintian.log" | sed 's/^/     lintian: /'
if grep -q '^E: ' "$WORK/lintian.log"; then fail "lintian reports errors"; else log "ok   lintian: no errors"; fi
for size in 16 22 24 32 48 64 128 256; do
    [ -f "$X/usr/share/icons/hicolor/${size}x${size}/apps/durak.png" ] || fail "no ${size}x${size} icon in the hicolor theme"
done

dpkg -s durak >/dev/null 2>&1 && log "WARN durak was installed before this run; it is replaced and removed"
remove_deb() { $SUDO dpkg -r durak >/dev/null 2>&1; }
trap 'remove_deb; cleanup' EXIT
$SUDO dpkg -i "$DEB" >"$WORK/dpkg.log" 2>&1 || { cat "$WORK/dpkg.log"; log "FAIL dpkg -i"; exit 1; }
log "ok   dpkg -i $(basename "$DEB")"
# A Debian user's PATH (from /etc/profile), with /usr/games; root's own lacks it.
USER_PATH=/usr/local/bin:/usr/bin:/bin:/usr/local/games:/usr/games
[ "$(PATH=$USER_PATH command -v durak)" = /usr/games/durak ] || fail "durak is not on the PATH at /usr/games/durak"

GAMELOG=$HOME/.local/state/durak/logs/durak.log
MARK=0
rm -rf "$HOME/.local/share/durak" "$HOME/.local/state/durak"
STARTED=$(date +%s%N)
(cd "$WORK" && exec env PATH=$USER_PATH LP_NUM_THREADS=1 durak --debug-log) >"$WORK/deb-game.log" 2>&1 &
GAME=$!; PIDS+=($GAME)
if window_named; then
    DEB_MAPPED=$((($(date +%s%N) - STARTED) / 1000000))
    geometry
    first_run "Debian" "the installed game" && shot deb-menu
    DEB_FIRST=$(first_frame)
    banner_has "the installed game"
    [ -f "$HOME/.local/share/durak/backend.db" ] && log "ok   its account is in \$XDG_DATA_HOME/durak" \
        || fail "no account in $HOME/.local/share/durak"
    CLASS=$(xprop -id "$WID" WM_CLASS 2>/dev/null | sed 's/.*= //')
    [ "$CLASS" = '"durak", "durak"' ] && log "ok   the window's class is the desktop entry's StartupWMClass: $CLASS" \
        || fail "the window's class is $CLASS, not durak"
else
    tail -n 20 "$WORK/deb-game.log"; fail "the installed durak shows no window"
fi
kill "$GAME" 2>/dev/null; wait "$GAME" 2>/dev/null
remove_deb && log "ok   dpkg -r durak"
trap cleanup EXIT

# --- The Linux archive: unpacked anywhere, it runs --------------------------------------------------------

log "--- $TARBALL"
tar -xzf "$TARBALL" -C "$WORK"
DIR=$WORK/durak-$VERSION-linux-x64
[ "$(wc -l <"$DIR/README")" -eq 2 ] || fail "the archive's README is not two lines"
if LP_NUM_THREADS=1 timeout 60 "$DIR/bin/durak" --data-dir "$WORK/tar-data" --scene title --screenshot "$SHOTS/tarball-title.png" \
    >"$WORK/tar-game.log" 2>&1; then
    colours=$(convert "$SHOTS/tarball-title.png" -format %k info: 2>/dev/null || echo 0)
    [ "$colours" -ge 200 ] && log "ok   the archive's bin/durak draws the start screen ($colours colours)" \
        || fail "the archive's start screen is blank"
else
    tail -n 20 "$WORK/tar-game.log"; fail "the archive's bin/durak"
fi

# --- The Windows zip under Wine ------------------------------------------------------------------------------

log "--- $WINZIP"
unzip -q "$WINZIP" -d "$WORK/win"
EXEDIR=$WORK/win/durak-$VERSION-win-x64
[ -f "$EXEDIR/Durak.exe" ] && [ -d "$EXEDIR/Resources" ] || fail "no Durak.exe with Resources beside it in the zip"
wrestool -l --type=group_icon "$EXEDIR/Durak.exe" 2>/dev/null | grep -q group_icon && log "ok   Durak.exe carries its icon" \
    || fail "Durak.exe has no icon"
SUBSYSTEM=$(od -An -tu2 -j $(($(od -An -tu4 -j 60 -N4 "$EXEDIR/Durak.exe") + 92)) -N2 "$EXEDIR/Durak.exe" | tr -d ' ')
[ "$SUBSYSTEM" = 2 ] && log "ok   Durak.exe opens no console window" || fail "Durak.exe is a console program (subsystem $SUBSYSTEM)"

export WINEPREFIX=$WORK/wine WINEDEBUG=-all
WINESERVER=/usr/lib/wine/wineserver
[ -x "$WINESERVER" ] || WINESERVER=/usr/lib/wine/wineserver64
BOOTED=$SECONDS
# Booted off the display, and without offering to install Wine Mono and Gecko (the overrides only for the
# boot: without mscoree Wine cannot load a .NET program's assemblies).
DISPLAY= WINEDLLOVERRIDES="mscoree,mshtml=" "$WINE" wineboot -i >"$WORK/wineboot.log" 2>&1 \
    || { tail "$WORK/wineboot.log"; fail "wineboot -i"; }
timeout 60 "$WINESERVER" -w
log "     wineboot -i: $((SECONDS - BOOTED)) s"
APPDATA_DIR=$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Roaming 2>/dev/null | head -n1)/durak
GAMELOG=$APPDATA_DIR/logs/durak.log
MARK=0
# .NET keeps its generated code write-xor-execute; Wine's memory mapping breaks that when the code of a dynamic
# method is freed ("Internal CLR error" in DynamicResolver's finalizer, seen as the table opens), so it is off
# under Wine. Windows itself needs no such setting.
STARTED=$(date +%s%N)
(cd "$EXEDIR" && LP_NUM_THREADS=1 DOTNET_EnableWriteXorExecute=0 exec "$WINE" Durak.exe --debug-log) >"$WORK/wine-game.log" 2>&1 &
GAME=$!; PIDS+=($GAME)
if window_named; then
    WINE_MAPPED=$((($(date +%s%N) - STARTED) / 1000000))
    geometry
    xdotool windowfocus "$WID" 2>/dev/null
    if first_run "Wine" "the Windows build"; then
        shot wine-menu
        WINE_FIRST=$(first_frame)
        banner_has "the Windows build"
        grep -q 'Windows' <(head -n1 "$GAMELOG") || fail "the Windows build's log does not say it ran on Windows"
        [ -f "$APPDATA_DIR/backend.db" ] && log "ok   its account is in the prefix's %APPDATA%\\durak" \
            || fail "no account in $APPDATA_DIR"
        # The first game: the tutorial deals, its finger points, then one move by the mouse.
        press 'MainMenu/MainElements/PlayButton' || fail "no play button"
        if wait_log 'Tutorial finger done' 40; then
            sleep 1.2
            LINE=$(since_launch | grep -F 'Table targets:' | tail -n1 | sed 's/.*Table targets: //')
            HAND=$(tr ' ' '\n' <<<"$LINE" | sed -n 's/^hand=//p')
            CARDS=$(tr ';' '\n' <<<"$HAND" | grep -c '@')
            [ "$CARDS" -eq 6 ] && log "ok   a dealt game under Wine: six cards in the hand" || fail "the dealt hand has $CARDS cards ($LINE)"
            LIT=$(tr ';' '\n' <<<"$HAND" | grep '\*@' | head -n1 | sed 's/.*@//')
            if [ -n "$LIT" ] && grep -q 'state=attacker' <<<"$LINE"; then
                BEFORE=$(since_launch | grep -c 'Table targets:')
                double_click "$LIT"
                poll 10 sh -c "[ \$(grep -c 'Table targets:' '$GAMELOG') -gt $BEFORE ]" && sleep 1
                shot wine-table
                NOW=$(since_launch | grep -F 'Table targets:' | tail -n1)
                [ "$(tr ' ' '\n' <<<"${NOW#*Table targets: }" | sed -n 's/^hand=//p' | tr ';' '\n' | grep -c '@')" -lt 6 ] \
                    && log "ok   a card played by a double click under Wine" || fail "the double-clicked card stayed in the hand"
            else
                shot wine-table
                log "     the human does not attack first ($LINE); the dealt table is kept"
            fi
        else
            fail "no tutorial game under Wine"
        fi
    fi
else
    tail -n 20 "$WORK/wine-game.log"; fail "Durak.exe shows no window under Wine"
fi
kill "$GAME" 2>/dev/null; wait "$GAME" 2>/dev/null
"$WINESERVER" -k 2>/dev/null

# --- The macOS zip: only its layout ----------------------------------------------------------------------------

log "--- $MACZIP (untested: no macOS here)"
unzip -l "$MACZIP" >"$WORK/mac.list"
for f in Durak.app/Contents/Info.plist Durak.app/Contents/MacOS/Durak Durak.app/Contents/MacOS/libraylib.dylib \
         Durak.app/Contents/MacOS/Resources/icon.png Durak.app/Contents/Resources/durak.icns; do
    grep -qF "$f" "$WORK/mac.list" || fail "the macOS zip has no $f"
done

# --- What a player downloads, and how soon each build draws -------------------------------------------------

log "--- packages"
for f in "$DEB" "$TARBALL" "$WINZIP" "$MACZIP"; do
    printf '     %-36s %6.1f MiB\n' "$(basename "$f")" "$(stat -c %s "$f" | awk '{ print $1 / 1048576 }')"
done
log "     first frame: the installed native build ${DEB_FIRST:-?} ms after process start (window mapped ${DEB_MAPPED:-?} ms after launch);"
log "     the Windows build under Wine ${WINE_FIRST:-?} ms after process start (window mapped ${WINE_MAPPED:-?} ms after launch, Wine's start included)"
log "screenshots in $SHOTS"
[ $FAILED -eq 0 ] && log "packages: all checks passed" || log "packages: FAILED"
exit $FAILED
