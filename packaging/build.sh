#!/usr/bin/env bash
# packaging/build.sh [VERSION]: the files a release publishes, under artifacts/packages/:
#   durak_<version>_amd64.deb         the native build for Debian and Ubuntu
#   durak-<version>-linux-x64.tar.gz  the same files for any Linux, to unpack anywhere (or into ~/.local)
#   durak-<version>-win-x64.zip       Windows, self-contained: unpack, double-click Durak.exe
#   durak-<version>-osx-arm64.zip     macOS on Apple silicon, self-contained Durak.app (untested)
# VERSION defaults to <Version> in Directory.Build.props, the one place the version lives; given, it replaces
# that for every build here, so the game's log and every file name still agree.
# Needs the .NET SDK, clang and zlib1g-dev (the native build), dpkg-dev, imagemagick, icnsutils and zip.
set -euo pipefail
cd "$(dirname "$0")/.."
. packaging/release.conf

die() { printf 'FAIL %s\n' "$*" >&2; exit 1; }

PROPS_VERSION=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
VERSION=${1:-$PROPS_VERSION}
[[ $VERSION =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]] || die "version '$VERSION' is not like 1.2.3 or 1.2.3-rc.1"
# Debian sorts "~" before the release, as SemVer sorts a pre-release before it.
DEB_VERSION=${VERSION/-/\~}
VERSION_ARGS=()
[ "$VERSION" = "$PROPS_VERSION" ] || VERSION_ARGS=(-p:Version="$VERSION")

for tool in dotnet clang dpkg-deb dpkg-shlibdeps convert png2icns zip gzip strip; do
    command -v "$tool" >/dev/null || die "missing tool: $tool"
done

OUT=artifacts/packages
WORK=artifacts/packaging
rm -rf "$WORK"
mkdir -p "$OUT" "$WORK"
rm -f "$OUT"/durak_*.deb "$OUT"/durak-*.tar.gz "$OUT"/durak-*.zip
# Files carry the last commit's time, so the same commit packs to the same bytes.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
DATE=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
step() { printf '\n--- %s (%s)\n' "$1" "$(date -u +%H:%M:%S)"; }

# --- The builds ----------------------------------------------------------------------------------------------

# The native (AOT) build for Linux, into the same intermediate folders as the README's publish command, so
# right after that command (as in CI) only the copy is left to do.
step "Linux x64, native"
dotnet publish src/Desktop -c Release "${VERSION_ARGS[@]}" -o "$WORK/publish/linux-x64" -v quiet -nologo
# Native AOT cannot cross-compile to Windows or macOS from here. The next fastest start is ReadyToRun: code
# compiled ahead for the target, JIT only for what that missed; here as one composite image with the runtime,
# trimmed to what the game reaches (its code passes the same trimming analysis as the native build), which
# halves the download and starts a little sooner than the runtime's own precompiled libraries beside ours.
portable() {
    step "$1, self-contained ReadyToRun"
    # Precompiled images left from a build with other settings are taken as current: start clean.
    rm -rf "src/Desktop/obj/Release/net10.0/$1" "src/Desktop/bin/Release/net10.0/$1"
    dotnet publish src/Desktop -c Release -r "$1" --self-contained "${VERSION_ARGS[@]}" -p:PublishAot=false \
        -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishTrimmed=true \
        -o "$WORK/publish/$1" -v quiet -nologo
    find "$WORK/publish/$1" \( -name '*.pdb' -o -name 'Durak.*.xml' \) -delete   # symbols and API docs: for us, not players
}
portable win-x64
portable osx-arm64

# --- Notices -------------------------------------------------------------------------------------------------

# The copyright file: ours, then the fonts' own (already in this format) for the folder they ship in.
copyright() {
    sed -e "s|@MAINTAINER@|$MAINTAINER|; s|@HOMEPAGE@|$HOMEPAGE|" packaging/linux/copyright.in
    printf '\n'
    sed -n '/^Files: \*/,$p' src/Desktop/Resources/Fonts/LICENSE-DejaVu.txt \
        | sed -e 's|^Files: \*|Files: usr/lib/durak/Resources/Fonts/*|' -e '/^Files: debian\/\*/,/^$/d'
}
DOTNET_NOTICES=$(ls -d ~/.nuget/packages/microsoft.netcore.app.runtime.linux-x64/*/THIRD-PARTY-NOTICES.TXT 2>/dev/null \
    | sort -V | tail -n1)
[ -f "$DOTNET_NOTICES" ] || die "no THIRD-PARTY-NOTICES.TXT of the .NET runtime in the NuGet cache"

# --- The Linux tree: what the .deb installs under /usr, and the archive holds under its folder -------------

step "Linux tree"
ROOT=$WORK/deb
USR=$ROOT/usr
LIB=$USR/lib/durak
install -d "$LIB" "$USR/games" "$USR/share/applications" "$USR/share/metainfo" "$USR/share/doc/durak" "$USR/share/man/man6"
cp -a "$WORK/publish/linux-x64/." "$LIB/"
find "$LIB" \( -name '*.pdb' -o -name '*.dbg' -o -name 'Durak.*.xml' \) -delete
for lib in "$LIB"/*.so; do strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib"; done
# Debian keeps games' commands in /usr/games, which its users' PATH holds.
ln -s ../lib/durak/Durak.Desktop "$USR/games/durak"
install -m 644 packaging/linux/durak.desktop "$USR/share/applications/durak.desktop"
sed -e "s|@APP_ID@|$APP_ID|g; s|@HOMEPAGE@|$HOMEPAGE|g; s|@VERSION@|$VERSION|g; s|@DATE@|$DATE|g" \
    -e "s|@DEVELOPER_ID@|${APP_ID%.*}|g" packaging/linux/durak.metainfo.xml.in >"$USR/share/metainfo/$APP_ID.metainfo.xml"
for size in 16 22 24 32 48 64 128 256; do
    install -d "$USR/share/icons/hicolor/${size}x${size}/apps"
    convert src/Desktop/Resources/icon.png -filter Lanczos -resize "${size}x${size}" -strip \
        "$USR/share/icons/hicolor/${size}x${size}/apps/durak.png"
done
copyright >"$USR/share/doc/durak/copyright"
gzip -9n <"$DOTNET_NOTICES" >"$USR/share/doc/durak/THIRD-PARTY-NOTICES-dotnet.txt.gz"
{
    printf 'durak (%s) unstable; urgency=medium\n\n  * Release %s.\n\n' "$DEB_VERSION" "$VERSION"
    printf ' -- %s  %s\n' "$MAINTAINER" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")"
} | gzip -9n >"$USR/share/doc/durak/changelog.gz"
sed "s|@VERSION@|$VERSION|" packaging/linux/durak.6 | gzip -9n >"$USR/share/man/man6/durak.6.gz"
find "$ROOT" -type d -exec chmod 755 {} +
find "$ROOT" -type f -exec chmod 644 {} +
chmod 755 "$LIB/Durak.Desktop"

# The archive's copy, before the package's own changes: ~/.local/bin, not games/, is on a user's PATH.
ARCHIVE=durak-$VERSION-linux-x64
cp -a "$USR" "$WORK/$ARCHIVE"
mv "$WORK/$ARCHIVE/games" "$WORK/$ARCHIVE/bin"

# --- durak_<version>_amd64.deb --------------------------------------------------------------------------------

step "Debian package"
# The fonts are Debian's own package's files: the package links to them rather than carrying copies.
for font in "$LIB"/Resources/Fonts/*.ttf; do
    ln -sf "../../../../share/fonts/truetype/dejavu/$(basename "$font")" "$font"
done
# The ELF files' own needs, as dpkg-shlibdeps reads them; raylib opens GL, X11 and the sound libraries with
# dlopen, and .NET opens ICU the same way, so those are named by hand.
SHLIBS=$(cd "$WORK" && mkdir -p debian && printf 'Source: durak\n\nPackage: durak\nArchitecture: amd64\n' >debian/control \
    && dpkg-shlibdeps -O -e deb/usr/lib/durak/Durak.Desktop -e deb/usr/lib/durak/libraylib.so -e deb/usr/lib/durak/libe_sqlite3.so 2>/dev/null \
    | sed -n 's/^shlibs:Depends=//p')
[ -n "$SHLIBS" ] || die "dpkg-shlibdeps found nothing"
DEPENDS="$SHLIBS, fonts-dejavu-core, libgl1, libx11-6, libx11-xcb1, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libasound2 | libpulse0, libicu72 | libicu76 | libicu74 | libicu70"
install -d "$ROOT/DEBIAN"
cat >"$ROOT/DEBIAN/control" <<EOF
Package: durak
Version: $DEB_VERSION
Architecture: amd64
Maintainer: $MAINTAINER
Installed-Size: $(du -sk --apparent-size "$USR" | cut -f1)
Depends: $DEPENDS
Recommends: libgl1-mesa-dri, pulseaudio | pipewire-pulse
Suggests: libssl3
Section: games
Priority: optional
Homepage: $HOMEPAGE
Description: Russian card game of Durak against computer opponents
 Durak is the traditional Russian shedding game: beat the cards played
 against you, throw in more, and do not be the last one left holding cards.
 The player sits at a table with one to five computer opponents, each with a
 name, a portrait and a temper of their own, in leagues with rising stakes.
 .
 Decks of 24, 36 or 52 cards, the transfer variant and throwing in by every
 player; daily quests, a daily chest and a shop of portraits, emotions and
 phrases. The game is in Russian and is played with the mouse.
EOF
(cd "$ROOT" && find usr -type f -print0 | sort -z | xargs -0 md5sum >DEBIAN/md5sums)
chmod 644 "$ROOT/DEBIAN/control" "$ROOT/DEBIAN/md5sums"
DEB="$OUT/durak_${DEB_VERSION}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$ROOT" "$DEB" >/dev/null

# --- durak-<version>-linux-x64.tar.gz ----------------------------------------------------------------------------

step "Linux archive"
NAME=$ARCHIVE
cat >"$WORK/$NAME/README" <<EOF
Durak $VERSION for Linux x64: run bin/durak from this folder (needs OpenGL, X11 and ALSA or PulseAudio).
To install it for yourself, with its entry in the applications menu: tar -xzf $NAME.tar.gz -C ~/.local --strip-components=1
EOF
chmod 644 "$WORK/$NAME/README"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$WORK" -cf - "$NAME" \
    | gzip -9n >"$OUT/$NAME.tar.gz"

# --- durak-<version>-win-x64.zip ---------------------------------------------------------------------------------

step "Windows archive"
NAME=durak-$VERSION-win-x64
mv "$WORK/publish/win-x64" "$WORK/$NAME"
mv "$WORK/$NAME/Durak.Desktop.exe" "$WORK/$NAME/Durak.exe"   # the launcher finds Durak.Desktop.dll by its own record
copyright | sed 's/$/\r/' >"$WORK/$NAME/COPYRIGHT.txt"
printf 'Durak %s for Windows x64: double-click Durak.exe. Nothing needs installing.\r\nThe game keeps its account, settings and log in %%APPDATA%%\\durak.\r\n' \
    "$VERSION" >"$WORK/$NAME/README.txt"
find "$WORK/$NAME" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
(cd "$WORK" && find "$NAME" | sort | zip -q -X -9 "$OLDPWD/$OUT/$NAME.zip" -@)

# --- durak-<version>-osx-arm64.zip (untested) ---------------------------------------------------------------------

step "macOS archive"
NAME=durak-$VERSION-osx-arm64
APP=$WORK/$NAME/Durak.app
install -d "$APP/Contents/Resources"
mv "$WORK/publish/osx-arm64" "$APP/Contents/MacOS"
mv "$APP/Contents/MacOS/Durak.Desktop" "$APP/Contents/MacOS/Durak"
png2icns "$APP/Contents/Resources/durak.icns" \
    "$USR/share/icons/hicolor/16x16/apps/durak.png" "$USR/share/icons/hicolor/32x32/apps/durak.png" \
    "$USR/share/icons/hicolor/128x128/apps/durak.png" "$USR/share/icons/hicolor/256x256/apps/durak.png" >/dev/null
cat >"$APP/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleExecutable</key><string>Durak</string>
  <key>CFBundleIdentifier</key><string>$APP_ID</string>
  <key>CFBundleName</key><string>Дурак</string>
  <key>CFBundleDisplayName</key><string>Дурак</string>
  <key>CFBundleIconFile</key><string>durak</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleShortVersionString</key><string>$VERSION</string>
  <key>CFBundleVersion</key><string>$VERSION</string>
  <key>CFBundleDevelopmentRegion</key><string>ru</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.card-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
copyright >"$WORK/$NAME/COPYRIGHT.txt"
printf 'Durak %s for macOS on Apple silicon: untested. Drag Durak.app into Applications; it is not notarised,\nso open it the first time with a right click and "Open" (or: xattr -dr com.apple.quarantine Durak.app).\n' \
    "$VERSION" >"$WORK/$NAME/README.txt"
find "$WORK/$NAME" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
(cd "$WORK" && find "$NAME" | sort | zip -q -X -y -9 "$OLDPWD/$OUT/$NAME.zip" -@)

step "packages of $VERSION"
(cd "$OUT" && for f in durak_*.deb durak-*.tar.gz durak-*.zip; do
    printf '%-36s %6.1f MiB\n' "$f" "$(stat -c %s "$f" | awk '{ print $1 / 1048576 }')"
done)
