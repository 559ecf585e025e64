#!/usr/bin/env bash
# The whole game in the real window, through real mouse and key events only:
#   a fresh data folder → sign-in → the name popup (a Cyrillic name typed) and the avatar popup → the tutorial
#   game with its finger, played to its end → the end-of-game window → continue with the backend cut off
#   ("Нет подключения" and "Повтор" until it is back, one stake taken) → the next game left by Esc → the menu
#   → another league on the carousel → the options popup set to 4 players and 52 cards → short of coins: the
#   shop, a crystal pack through the store dialog and a purse of coins for crystals → the game of four dealt
#   and a few moves, left by Esc → the shop: an avatar for crystals (first with the backend cut off: nothing
#   spent) → the quest screen and its video quest → the daily chest → quit; then a relaunch on the same data
#   folder, which must keep the name, the avatar, the balances, the owned items, the quests and the chest; then a
#   long name (the field scrolls, the header cuts it with "…"). On the way: an empty name refused with a message,
#   quick key taps (BackSpace, the arrow keys) and the carousel turned by the wheel.
# A whole game of four with 52 cards takes longer at the opponents' pace than this run may; e2e/table.sh
# plays whole games of four.
# The game writes debug lines with the buttons the pointer can reach and the texts on screen (ScreenTargetsLog)
# and the table's targets (TableTargetsLog); the script reads them to know where to click and what is shown,
# and acts only through xdotool. Every screen and popup is kept as a numbered PNG in $SHOTS. It measures the
# launch to an interactive main menu and the CPU share of a still menu. Exits non-zero on any failure.
# Installs nothing: .ci/run brings xvfb (with setxkbmap), xdotool, imagemagick, x11-utils, pulseaudio and sox.
set -uo pipefail
cd "$(dirname "$0")/.."

GAME_LIMIT=${GAME_LIMIT:-420}          # seconds one whole game may take
NAME="Игорь"
WORK=$(mktemp -d /tmp/durak-menus.XXXXXX)
SHOTS=${SHOTS:-$WORK/shots}
DATA="$WORK/data"
mkdir -p "$SHOTS"
. e2e/lib.sh
GAMELOG="$DATA/logs/durak.log"

require_tools Xvfb xdotool xdpyinfo convert import compare
build_if_missing
start_display
STARTED=$SECONDS

# --- Input -----------------------------------------------------------------------------------------------

click() { move_to "$1"; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; sleep 0.05; }

double_click() { click "$1"; sleep 0.12; click "$1"; }

key() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep 0.05; }

# --- Screens ---------------------------------------------------------------------------------------------

SHOT_NO=0
LAST_SHOT=""

# shot NAME: the window as it is now, kept as NN-NAME.png; a nearly blank frame fails the run.
shot() {
    local file colours
    SHOT_NO=$((SHOT_NO + 1))
    file="$SHOTS/$(printf %02d $SHOT_NO)-$1.png"
    import -window root "$WORK/root.png" 2>/dev/null && convert "$WORK/root.png" -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$file" \
        || { fail "$1: no screenshot"; return; }
    LAST_SHOT=$file
    colours=$(convert "$file" -format %k info: 2>/dev/null || echo 0)
    [ "${colours:-0}" -ge 200 ] || fail "$1: a blank frame ($colours colours)"
}

# die MESSAGE: the run cannot go on; the last screen and the log's tail tell why.
die() {
    shot "failed"
    log "FAIL $*"
    log "     last targets: $(last_line_of 'Screen targets:' | cut -c1-600)"
    since_launch | grep -v "Table targets\|Screen t" | tail -n 15
    log "screenshots in $SHOTS"
    exit 1
}

# press REGEX [SECONDS]: waits for the target and clicks it; the run ends when it never shows.
# Then it waits (up to 2 s) for the screen's lines to change, so the next look sees what the click did: the
# lines are written only once a picture has held still, so a scrolling list is read where it stops.
press() {
    local before
    wait_target "$1" "${2:-15}" || die "no button '$1' on screen"
    before=$(screen_lines)
    click "$AT"
    for _ in $(seq 20); do [ "$(screen_lines)" != "$before" ] && break; sleep 0.1; done
}

screen_lines() { since_launch | grep -c 'Screen t'; }

# gone REGEX SECONDS: until no reachable target matches.
target_absent() { [ -z "$(target_of "$1")" ]; }
gone() { poll "$2" target_absent "$1"; }

# wait_text PATH_REGEX VALUE_REGEX SECONDS: until a visible text at that path reads as asked; sets TEXT.
text_reads() { TEXT=$(text_of "$1"); grep -qE -- "$2" <<<"$TEXT"; }
wait_text() { poll "$3" text_reads "$1" "$2"; }

# wait_log PATTERN SECONDS: until this launch's log has a matching line.
# Not "grep -q": it stops reading at the first match, and the log's reader, cut off, fails the pipeline.
log_has() { since_launch | grep -cE -- "$1" >/dev/null && return 0; game_gone && return 2; return 1; }
wait_log() { poll "$2" log_has "$1"; }

# The balances as the menu's bar shows them, digits only.
coins() { text_of 'MainMenu/MainElements/CoinsPanel/Coins' | tr -cd 0-9; }
crystals() { text_of 'MainMenu/MainElements/CrystalsPanel/Crystals' | tr -cd 0-9; }

# menu_settled: the main menu answers (the play button is reachable) and its balances are shown.
menu_settled() {
    wait_target 'MainMenu/MainElements/PlayButton' "${1:-20}" || die "the main menu did not come back"
    wait_text 'MainMenu/MainElements/CoinsPanel/Coins' '[0-9]' 10 || die "the menu shows no coins"
    sleep 0.3
}

# 12700 → "12 700", as the balances print.
grouped() { sed ':a;s/\B[0-9]\{3\}\>/ &/;ta' <<<"$1"; }

expect() {
    local what=$1 got=$2 want=$3
    if [ "$got" = "$want" ]; then log "ok   $what: $got"; else fail "$what: '$got', expected '$want'"; fi
}

# type_name TEXT: types into the focused name field a letter at a time, under a Russian keyboard layout.
# Without one, xdotool maps a spare key to each Cyrillic letter and back at once; a busy window reads both
# map changes before the key and gets no letter. A letter that still comes out wrong (or twice) is rubbed
# out with BackSpace and typed again. The layout goes back to "us" afterwards, whatever happened.
name_field() { text_of 'NameInputPopup/Window/Field/Text'; }

type_name() {
    local text=$1 typed="" i letter now status
    setxkbmap -display "$DISPLAY" ru 2>/dev/null || log "     no Russian layout; xdotool remaps keys for the name"
    sleep 0.3
    for ((i = 0; i < ${#text}; i++)); do
        letter=${text:i:1}
        for _ in 1 2 3 4 5 6; do
            xdotool type --delay 40 "$letter"
            wait_text 'NameInputPopup/Window/Field/Text' "^$typed$letter\$" 1 && break
            for _ in 1 2 3 4 5 6; do
                now=$(name_field)
                [ "$now" = "$typed" ] && break
                if [ "${#now}" -gt "${#typed}" ] || [ "${typed:0:${#now}}" != "$now" ]; then key BackSpace; sleep 0.3
                else break; fi
            done
        done
        typed+=$letter
    done
    wait_text 'NameInputPopup/Window/Field/Text' "^$text\$" 2
    status=$?
    setxkbmap -display "$DISPLAY" us 2>/dev/null
    sleep 0.3
    return $status
}

# --- The table -------------------------------------------------------------------------------------------

# Lines of the table's targets since the current game was asked for.
TABLE_MARK=0
table_line() { lines_after "$TABLE_MARK" | grep -F 'Table targets:' | tail -n1 | sed 's/.*Table targets: //'; }
new_game() { TABLE_MARK=$({ wc -l <"$GAMELOG"; } 2>/dev/null || echo 0); }

field() { tr ' ' '\n' <<<"$LINE" | sed -n "s/^$1=//p"; }

# wait_table_log PATTERN SECONDS: until a log line since the current game was asked for matches.
table_log_has() { lines_after "$TABLE_MARK" | grep -cE -- "$1" >/dev/null; }
wait_table_log() { poll "$2" table_log_has "$1"; }

# play_game NAME: plays seat 0 by the mouse until the human is out (finished or the durak) and the game is
# over; a move the room did not answer within 5 s is tried again.
# play_game NAME MOVES: the same, but only until MOVES moves were made; sets MOVES to the number made.
play_game() {
    local name=$1 most=${2:-0} start=$SECONDS last="" acted_at=0 moves=0 first="" state hand open button lit seats
    while [ "$most" -eq 0 ] || [ $moves -lt "$most" ]; do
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
        [ $moves -eq 1 ] && [ -z "$first" ] && { first=1; sleep 0.5; shot "$name-first-move"; }
        sleep 0.25
    done
    MOVES=$moves
    [ "$most" -eq 0 ] || return 0
    grep -q 'H' <<<"$seats" || fail "$name: the game is over but no seat wears the hat ($seats)"
    log "ok   $name: played to the end with $moves mouse moves in $((SECONDS - start)) s (seats $seats)"
}

# --- First launch: a fresh data folder --------------------------------------------------------------------

log "data folder $DATA"
launch "$WORK/game-1.log" --data-dir "$DATA" --debug-log --backend-switch || { tail -n 30 "$WORK/game-1.log"; log "FAIL no window"; exit 1; }
geometry
xdotool windowfocus "$WID" 2>/dev/null

# Signed in: the composition root runs and the menu starts by asking for a name.
wait_target 'NameInputPopup/Window/Field' 60 || die "no name popup after sign-in"
sleep 0.3; shot name-popup
since_launch | grep -c 'User signed in successfully' >/dev/null || fail "no sign-in line in the log"
FIRST_FRAME=$(since_launch | sed -n 's/.*First frame on screen \([0-9]*\) ms.*/\1/p' | head -n1)
[ -n "$(target_of 'NameInputPopup/Window/Close')" ] && fail "the first name popup offers a close button"

click "$AT"
# An empty name is refused, and the popup says why.
press 'NameInputPopup/Window/Ok'
wait_text 'NameInputPopup/Window/Message' 'пустым' 3 || fail "an empty name is refused without a message"
sleep 0.3; shot name-refused
click "$(target_of 'NameInputPopup/Window/Field')"
type_name "$NAME" || fail "the name field reads '$TEXT', not '$NAME'"
# A quick tap (pressed and released at once) of BackSpace rubs out a letter; the letter typed again.
xdotool key BackSpace
wait_text 'NameInputPopup/Window/Field/Text' "^${NAME%?}\$" 3 || fail "a quick tap of BackSpace left '$TEXT'"
setxkbmap -display "$DISPLAY" ru 2>/dev/null; sleep 0.3
xdotool type --delay 40 "${NAME: -1}"
wait_text 'NameInputPopup/Window/Field/Text' "^$NAME\$" 3 || fail "the name field reads '$TEXT' after the quick tap, not '$NAME'"
setxkbmap -display "$DISPLAY" us 2>/dev/null; sleep 0.3
shot name-typed
press 'NameInputPopup/Window/Ok'

# The avatar popup: the first portrait is chosen at first; pick the second one.
wait_target 'AvatarSelectorPopup/Window/Ok' 10 || die "no avatar popup after the name"
sleep 0.3; shot avatar-popup
press 'AvatarSelectorPopup/Window/Grid/Content/AvatarCell'
sleep 0.4; shot avatar-picked
press 'AvatarSelectorPopup/Window/Ok'

# The advert consent comes once, after the profile popups; "Нет" is an answer too.
wait_target 'DataColletionPopup/Window/No' 10 || die "no consent popup after the avatar"
[ -n "$(target_of 'MainMenu/MainElements/PlayButton')" ] && fail "the menu takes presses under the consent popup"
sleep 0.3; shot consent-popup
press 'DataColletionPopup/Window/No'
gone 'DataColletionPopup' 3 || fail "the consent popup stays after its answer"

menu_settled
wait_text 'MainMenu/MainElements/Name' "^$NAME\$" 5 || fail "the menu's bar reads the name '$TEXT'"
shot menu
COINS=$(coins); CRYSTALS=$(crystals)
log "ok   the menu after the profile popups: $NAME, $COINS coins, $CRYSTALS crystals"
expect "league at start" "$(text_of 'MainMenu/MainElements/LeagueName')" "Бриллиантовая лига"
STAKE=$(text_of 'MainMenu/MainElements/GameCost' | tr -cd 0-9)

# --- The tutorial game --------------------------------------------------------------------------------------

new_game
press 'MainMenu/MainElements/PlayButton'
wait_log 'Tutorial finger shown' 20 || die "the first game shows no tutorial finger"
sleep 2.8; shot tutorial-finger
wait_log 'Tutorial finger done' 15 || die "the tutorial finger never finished"
sleep 1.2
play_game tutorial
shot tutorial-over
wait_target 'EndGameWindow/Panel/MenuButton' 20 || die "no end-of-game window after the tutorial"
sleep 0.5; shot tutorial-end-window
log "     tutorial result: $(text_of 'EndGameWindow/Panel/Coins'); $(text_of 'EndGameWindow/Panel/Title') / $(text_of 'EndGameWindow/Panel/Caption')"
[ -n "$(target_of 'EndGameWindow/Panel/MenuButton')" ] || fail "the end-of-game window offers no way back to the menu"

# The whole game of four with 52 cards takes longer at the opponents' pace than this run may (e2e/table.sh
# plays whole games of four); so "continue" is taken here, after the tutorial.
# Continue with the backend cut off: the interstitial, then "Нет подключения" with "Повтор" until it is back.
RESULT=$(text_of 'EndGameWindow/Panel/Coins' | sed 's/−/-/' | tr -cd '0-9-')
POT=$(text_of 'Bank/Pot' | tr -cd 0-9)
kill -USR1 "$GAME"
wait_log 'Backend cut off by SIGUSR1' 5 || die "the backend switch did not answer SIGUSR1"
press 'EndGameWindow/Panel/ContinueButton'
if wait_target 'AdvertPanel/.*Close' 15; then
    sleep 0.2; shot interstitial
    click "$AT"
fi
wait_text 'DisconnectPopup/.*Text' 'Нет подключения' 20 || die "no 'Нет подключения' popup while the backend is cut off"
sleep 0.3; shot no-connection
expect "the popup's title" "$(text_of 'DisconnectPopup/.*Title')" "ОШИБКА"
press 'DisconnectPopup/.*\[Повтор\]'
gone 'DisconnectPopup/.*\[Повтор\]' 5
wait_text 'DisconnectPopup/.*Text' 'Нет подключения' 20 || die "the retry while cut off did not ask again"
wait_target 'DisconnectPopup/.*\[Повтор\]' 5 || die "the second popup has no 'Повтор'"
shot no-connection-again
# The stake was not taken: the table behind the popup keeps the finished game's pot.
expect "the pot while the stake is refused" "$(text_of 'Bank/Pot' | tr -cd 0-9)" "$POT"
new_game
kill -USR2 "$GAME"
wait_log 'Backend back by SIGUSR2' 5 || die "the backend switch did not answer SIGUSR2"
press 'DisconnectPopup/.*\[Повтор\]'
gone 'DisconnectPopup/' 20 || die "the popup stayed after the backend came back"
wait_table_log 'ChangeAttacker' 30 || die "no game after the backend came back"
sleep 1.5; shot next-game
expect "the pot of the next game of two, once its stake is taken" "$(text_of 'Bank/Pot' | tr -cd 0-9)" "$((2 * STAKE))"
log "ok   continue with the backend cut off: 'Нет подключения' twice, then the next game once it was back"

# Leave the table for the menu: the tutorial paid its result, and the next game took one stake, however many
# times it was asked for while the backend was away.
key Escape
wait_target '\[Выйти\]' 10 || die "Esc at the table shows no leave confirmation"
sleep 0.3; shot leave-popup
click "$AT"
menu_settled
shot menu-after-continue
expect "coins after the tutorial ($COINS, result $RESULT) and one more stake of $STAKE" "$(coins)" "$((COINS + RESULT - STAKE))"
COINS=$(coins)

# --- Another league and the options -------------------------------------------------------------------------

press 'MainMenu/MainElements/RightArrow'
wait_text 'MainMenu/MainElements/LeagueName' 'Изумрудная лига' 5 || fail "the right arrow shows '$TEXT', not the second league"
sleep 0.7; shot league-2
# The wheel over the carousel: up turns back, down turns on; quick taps of the arrow keys turn it too.
move_to 960,400; xdotool click 4
wait_text 'MainMenu/MainElements/LeagueName' 'Бриллиантовая лига' 5 || fail "the wheel up shows '$TEXT', not the first league"
sleep 0.5; xdotool click 5
wait_text 'MainMenu/MainElements/LeagueName' 'Изумрудная лига' 5 || fail "the wheel down shows '$TEXT', not the second league"
sleep 0.5; xdotool key Left
wait_text 'MainMenu/MainElements/LeagueName' 'Бриллиантовая лига' 5 || fail "a quick tap of Left shows '$TEXT', not the first league"
sleep 0.5; xdotool key Right
wait_text 'MainMenu/MainElements/LeagueName' 'Изумрудная лига' 5 || fail "a quick tap of Right shows '$TEXT', not the second league"
log "ok   the carousel turns by the wheel (down: on) and by quick taps of the arrow keys"
sleep 0.7
STAKE=$(text_of 'MainMenu/MainElements/GameCost' | tr -cd 0-9)
expect "the second league's stake" "$STAKE" 15000

press 'MainMenu/MainElements/SettingsBar/Open'
wait_target 'SettingsPopup/.*Ok' 10 || die "no options popup"
sleep 0.3; shot options-popup
press 'SettingsPopup/.*Players/Option4'
press 'SettingsPopup/.*Deck/Option52'
sleep 0.3
[ -n "$(target_of 'Players/Option4\[4\]\+')" ] || fail "4 players is not selected in the options popup"
[ -n "$(target_of 'Deck/Option52\[52\]\+')" ] || fail "52 cards is not selected in the options popup"
shot options-set
press 'SettingsPopup/.*Ok'
gone 'SettingsPopup/' 5 || fail "the options popup stayed open"
wait_text 'MainMenu/MainElements/SettingsBar/[A-Za-z]*Icons/Players' '^4$' 5 || fail "the options bar shows $TEXT players"
wait_text 'MainMenu/MainElements/SettingsBar/[A-Za-z]*Icons/Cards' '^52$' 5 || fail "the options bar shows $TEXT cards"
sleep 0.3; shot menu-4-players-52-cards

# The second league's stake is more than the tutorial can have won: the insufficient-coins popup leads to the
# shop, where a crystal pack bought through the store dialog pays for a purse of coins.
press 'MainMenu/MainElements/PlayButton'
wait_target 'InsufficientCoinsPopup/Window/Buy' 10 || die "no insufficient-coins popup with $COINS coins for a stake of $STAKE"
sleep 0.3; shot insufficient-coins
expect "the insufficient-coins popup" "$(text_of 'InsufficientCoinsPopup/Window/Numbers' | tr -s ' ' | sed 's/^ //')" \
    "$(grouped "$COINS") / $(grouped "$STAKE")"
press 'InsufficientCoinsPopup/Window/Buy'
wait_target 'Shop/Tabs/TabCrystal' 10 || die "'Купить' did not open the shop"
wait_target 'GroupCoin/Cells/ShopCell/PriceButton' 10 || die "the shop shows no coin packs"
sleep 0.5; shot shop-coins
press 'Shop/Tabs/TabCrystal'
press 'GroupCrystal/Cells/ShopCell/PriceButton\[149_RUB\]'
wait_target 'StoreDialog/Card/Buy' 10 || die "the crystal pack opens no store dialog"
sleep 0.3; shot store-dialog
expect "the store dialog" "$(text_of 'StoreDialog/Card/Title') / $(text_of 'StoreDialog/Card/Price')" "Пригоршня кристаллов / 149 RUB"
press 'StoreDialog/Card/Buy'
wait_text 'Shop/TopBar/Balances/Crystals' "^$((CRYSTALS + 22))\$" 10 || fail "the crystals read $TEXT after the pack of 22, not $((CRYSTALS + 22))"
CRYSTALS=$((CRYSTALS + 22))
shot shop-after-pack
press 'Shop/Tabs/TabCoin'
press 'GroupCoin/Cells/ShopCell/PriceButton\[45\]'
wait_target 'ShopDialog/Panel/ConfirmButton' 10 || die "the purse of coins opens no confirmation"
sleep 0.3; shot shop-confirm-coins
expect "the exchange text" "$(text_of 'Shop/ShopDialog/Panel/Text')" "Вы действительно хотите обменять 45 кристаллов на 25 000 монет?"
press 'ShopDialog/Panel/ConfirmButton'
wait_text 'Shop/TopBar/Balances/Coins' "^$(grouped $((COINS + 25000)))\$" 10 \
    || fail "the coins read $TEXT after the purse, not $((COINS + 25000))"
wait_text 'Shop/TopBar/Balances/Crystals' "^$((CRYSTALS - 45))\$" 10 || fail "the crystals read $TEXT after the purse"
COINS=$((COINS + 25000)); CRYSTALS=$((CRYSTALS - 45))
shot shop-after-coins
press 'Shop/TopBar/BackButton'
menu_settled
expect "the coins in the menu after the shop" "$(coins)" "$COINS"
expect "the league after the shop" "$(text_of 'MainMenu/MainElements/LeagueName')" "Изумрудная лига"

# --- A game of four -----------------------------------------------------------------------------------------

new_game
press 'MainMenu/MainElements/PlayButton'
wait_table_log 'ChangeAttacker' 20 || die "the game of four did not start"
for _ in $(seq 50); do LINE=$(table_line); [ -n "$LINE" ] && break; sleep 0.2; done
sleep 0.5; shot four-dealt
SEATS=$(field seats | tr ';' '\n' | grep -c :); STOCK=$(field stock)
expect "seats at the table" "$SEATS" 4
# 52 cards, six to each of four hands: 28 in the stock (the face-up trump among them).
expect "cards in the stock after the deal" "$STOCK" 28
play_game four 4
log "ok   the game of four: $MOVES mouse moves"
shot four-moves
key Escape
wait_target '\[Выйти\]' 10 || die "Esc at the table shows no leave confirmation"
click "$AT"
menu_settled
shot menu-after-four
expect "coins after leaving the game of four" "$(coins)" "$((COINS - STAKE))"
COINS=$(coins)

# --- The shop: a crystal pack through the store dialog and an avatar for crystals -------------------------

press 'MainMenu/MainElements/CrystalsPanel/Plus'
wait_target 'GroupCrystal/Cells/ShopCell/PriceButton\[149_RUB\]' 10 || die "the crystals' plus did not open the shop at the crystals"
sleep 0.4; shot shop-crystals
click "$AT"
wait_target 'StoreDialog/Card/Buy' 10 || die "the crystal pack opens no store dialog"
press 'StoreDialog/Card/Buy'
wait_text 'Shop/TopBar/Balances/Crystals' "^$((CRYSTALS + 22))\$" 10 || fail "the crystals read $TEXT after the pack, not $((CRYSTALS + 22))"
CRYSTALS=$((CRYSTALS + 22))
press 'Shop/Tabs/TabAvatar'
wait_target 'GroupAvatar/Cells/ShopCell/PriceButton\[20\]' 10 || die "no avatar for 20 crystals with $CRYSTALS crystals"
AVATAR_AT=$AT
sleep 0.4; shot shop-avatars
OWNED_BEFORE=$(last_line_of 'Owned items:')

# First with the backend cut off: "Нет подключения", and not a crystal goes.
kill -USR1 "$GAME"
wait_log 'Backend cut off by SIGUSR1' 5 || die "the backend switch did not answer SIGUSR1"
click "$AVATAR_AT"
wait_target 'ShopDialog/Panel/ConfirmButton' 10 || die "the avatar opens no confirmation"
sleep 0.3; shot shop-confirm-avatar
expect "the avatar's confirmation" "$(text_of 'Shop/ShopDialog/Panel/Text')" "Вы действительно хотите купить аватар за 20 кристаллов?"
press 'ShopDialog/Panel/ConfirmButton'
wait_text 'DisconnectPopup/.*Text' 'Нет подключения' 20 || die "no 'Нет подключения' when buying with the backend cut off"
sleep 0.3; shot shop-no-connection
expect "the shop popup's title" "$(text_of 'DisconnectPopup/.*Title')" "Ошибка"
press 'DisconnectPopup/.*\[ОК\]'
gone 'DisconnectPopup/' 5 || fail "the shop's disconnect popup stayed"
expect "crystals after the failed purchase" "$(text_of 'Shop/TopBar/Balances/Crystals')" "$CRYSTALS"
kill -USR2 "$GAME"
wait_log 'Backend back by SIGUSR2' 5 || die "the backend switch did not answer SIGUSR2"
sleep 0.5
press 'GroupAvatar/Cells/ShopCell/PriceButton\[20\]'
press 'ShopDialog/Panel/ConfirmButton'
wait_text 'Shop/TopBar/Balances/Crystals' "^$((CRYSTALS - 20))\$" 10 || fail "the crystals read $TEXT after the avatar, not $((CRYSTALS - 20))"
CRYSTALS=$((CRYSTALS - 20))
wait_text 'GroupAvatar/Cells/ShopCell/Purchased/Text' 'Куплено' 10 || fail "the bought avatar does not show as bought"
sleep 0.3; shot shop-avatar-bought
for _ in $(seq 50); do [ "$(last_line_of 'Owned items:')" != "$OWNED_BEFORE" ] && break; sleep 0.1; done
OWNED=$(last_line_of 'Owned items:')
[ -n "$OWNED" ] && [ "$OWNED" != "$OWNED_BEFORE" ] || fail "the log shows no new owned item (before: '$OWNED_BEFORE', after: '$OWNED')"
log "ok   shop: a pack of 22 crystals through the store dialog, then an avatar for 20 ($OWNED); $CRYSTALS crystals left"
press 'Shop/TopBar/BackButton'
menu_settled
expect "crystals in the menu after the shop" "$(crystals)" "$CRYSTALS"

# --- Quests and the daily chest -----------------------------------------------------------------------------

# The quest panels as the screen shows them (texts, progress, rewards), one a line.
quest_texts() { last_line_of 'Screen texts:' | sed 's/ | /\n/g' | grep '^QuestScreen/Window/List/'; }

press 'MainMenu/MainElements/QuestButton'
wait_target 'QuestScreen/Window/Close' 10 || die "the quest button opens no quest screen"
wait_text 'QuestScreen/Window/List/Content/Quest0/Text' '.' 5 || die "the quest screen lists no quest"
sleep 0.3; shot quests
log "     quests: $(quest_texts | grep -E '/Text=|/Current=|/Max=' | sed 's/.*\(Quest[0-9]\)\/\(Counts\/\)\?/\1 /' | tr '\n' ' ')"
VIDEO=$(quest_texts | grep -E '/Text=Посмотреть рекламу$' | sed 's/.*\(Quest[0-9]\).*/\1/' | head -n1)
CLAIMED=""
if [ -n "$VIDEO" ] && [ -n "$(target_of "$VIDEO/Claim")" ]; then
    # A video quest pays once its rewarded video has run to the end (the skip button pays nothing).
    REWARD=$(text_of "$VIDEO/Reward" | tr -cd 0-9)
    press "$VIDEO/Claim"
    wait_target 'AdvertPanel/.*Close' 10 || die "the video quest's claim shows no video"
    sleep 0.3; shot quest-video
    wait_target 'AdvertPanel/.*Close\[Закрыть\]' 25 || die "the rewarded video never let its reward go"
    shot quest-video-done
    press 'AdvertPanel/.*Close\[Закрыть\]'
    gone "$VIDEO/Claim" 10 || fail "the claimed quest's button stayed"
    sleep 1.5; shot quest-claimed
    CLAIMED=$VIDEO
    COINS=$((COINS + REWARD))
    log "ok   the video quest paid its video and hid its panel (reward $REWARD)"
else
    log "     no video quest to claim today"
fi
QUESTS=$(quest_texts)
press 'QuestScreen/Window/Close'
menu_settled
# The counter counts the flying coins up; the balance is read once they have landed.
wait_text 'MainMenu/MainElements/CoinsPanel/Coins' "^$(grouped "$COINS")\$" 8 \
    || fail "the menu's coins read '$TEXT' after the quest reward, not $(grouped "$COINS")"
shot menu-after-quests

wait_text 'MainMenu/MainElements/DailyChestButton/Text' 'Ежедневный' 5 || fail "the chest button reads '$TEXT' on the first day"
press 'MainMenu/MainElements/DailyChestButton/Chest'
wait_target 'DailyRewardsPopup/Window/Claim' 10 || die "the chest button opens no daily popup"
sleep 0.4; shot daily-chest
DAY=$(text_of 'DailyRewardsPopup/Window/Day0/Icons/Coins' | tr -cd 0-9)
press 'DailyRewardsPopup/Window/Claim'
if wait_target 'OpenChestScreen/' 3; then
    sleep 0.5; shot chest-items
    click "$AT"
else
    COINS=$((COINS + DAY))
fi
menu_settled
wait_text 'MainMenu/MainElements/CoinsPanel/Coins' "^$(grouped "$COINS")\$" 8 \
    || fail "the menu's coins read '$TEXT' after the chest's $DAY, not $(grouped "$COINS")"
wait_text 'MainMenu/MainElements/DailyChestButton/Text' '[0-9]' 5 || fail "after the claim the chest button reads '$TEXT', not a countdown"
CHEST=$TEXT
shot menu-after-chest
log "ok   the daily chest paid day 1 ($DAY coins); the button counts down: $CHEST"

# --- Quit, and the same data folder again -------------------------------------------------------------------

shot menu-before-quit
BEFORE_QUIT=$LAST_SHOT
PROGRESS=$(last_line_of 'Quest progress:')
kill -0 "$GAME" 2>/dev/null || die "the game exited before the quit"
# No window manager runs under Xvfb to send the window's close request; SIGTERM is taken the same way.
kill -TERM "$GAME"
for _ in $(seq 100); do kill -0 "$GAME" 2>/dev/null || break; sleep 0.1; done
kill -0 "$GAME" 2>/dev/null && die "the game did not quit"
wait "$GAME"; RC=$?
expect "the first run's exit code" "$RC" 0
since_launch | grep -c 'Closing' >/dev/null || fail "the first run did not close cleanly"
check_log() {
    if [ "$(since_launch | grep -cE " (ERROR|FATAL) |Unhandled")" -gt 0 ]; then
        since_launch | grep -E " (ERROR|FATAL) |Unhandled" | head -n 10
        fail "the $1 run's log has failures"
    fi
}
check_log first

MARK=$(wc -l <"$GAMELOG")
launch "$WORK/game-2.log" --data-dir "$DATA" --debug-log || die "no window on the relaunch"
geometry
xdotool windowfocus "$WID" 2>/dev/null
menu_settled 60
sleep 0.5
[ -n "$(target_of 'NameInputPopup|AvatarSelectorPopup|DataColletionPopup')" ] && fail "the relaunch asks for the name, avatar or consent again"
shot relaunch-menu
expect "name after the relaunch" "$(text_of 'MainMenu/MainElements/Name')" "$NAME"
expect "coins after the relaunch" "$(coins)" "$COINS"
expect "crystals after the relaunch" "$(crystals)" "$CRYSTALS"
# The profile (portrait and name) as pixels: what the first run showed last.
BAR=$(awk -v s="$SCALE" 'BEGIN { printf "%dx%d+0+0", 620 * s, 150 * s }')
convert "$BEFORE_QUIT" -crop "$BAR" +repage "$WORK/bar-1.png"; convert "$LAST_SHOT" -crop "$BAR" +repage "$WORK/bar-2.png"
AE=$(compare -metric AE -fuzz 8% "$WORK/bar-1.png" "$WORK/bar-2.png" null: 2>&1 | awk '{ print int($1) }')
if [ "${AE:-999999}" -le 200 ]; then log "ok   the portrait and the name look as before the quit ($AE pixels differ)"
else fail "the portrait and the name differ from before the quit in $AE pixels"; fi
wait_log 'Owned items:' 10
expect "owned items after the relaunch" "$(last_line_of 'Owned items:')" "$OWNED"
KEPT=$(last_line_of 'Quests kept from today:')
log "     the log's quests after the relaunch: $KEPT"
[ -n "$KEPT" ] || fail "the relaunch did not keep today's quests"
# The progress the games made, as the log had it last; a claim changes only its own quest.
[ -n "$PROGRESS" ] || fail "no quest progress was logged in the first run"
for quest in $(tr ';' '\n' <<<"$PROGRESS" | sed 's/^ *//; s/ /_/g'); do
    grep -qF "$(tr '_' ' ' <<<"$quest")" <<<"$KEPT" || grep -q 'Посмотреть_рекламу' <<<"$quest" \
        || fail "the quest '$(tr '_' ' ' <<<"$quest")' is not kept as it was"
done
[ -z "$CLAIMED" ] || grep -q 'Посмотреть рекламу 1/1 claimed' <<<"$KEPT" || fail "the claimed video quest is not kept as claimed"
expect "the chest button after the relaunch" "$(text_of 'MainMenu/MainElements/DailyChestButton/Text' | grep -c '[0-9]')" 1
press 'MainMenu/MainElements/QuestButton'
wait_target 'QuestScreen/Window/Close' 10 || die "no quest screen after the relaunch"
sleep 0.5
if [ "$(quest_texts)" = "$QUESTS" ]; then log "ok   the quest screen shows the same panels and progress after the relaunch"
else fail "the quest screen differs after the relaunch: $(diff <(echo "$QUESTS") <(quest_texts) | tr '\n' ' ')"; fi
shot relaunch-quests
press 'QuestScreen/Window/Close'
menu_settled

# The bought avatar still shows as bought.
press 'MainMenu/MainElements/CrystalsPanel/Plus'
press 'Shop/Tabs/TabAvatar'
wait_text 'GroupAvatar/Cells/ShopCell/Purchased/Text' 'Куплено' 10 || fail "after the relaunch the bought avatar is not shown as bought"
sleep 0.3; shot relaunch-shop
press 'Shop/TopBar/BackButton'
menu_settled

# A long name: the field scrolls to its caret and the menu's header shows it cut with an ellipsis.
LONG="Konstantin Konstantinopolsky-Vasilevsky"
press 'MainMenu/MainElements/EditName'
wait_target 'NameInputPopup/Window/Ok' 10 || die "no name popup from the menu's edit button"
xdotool key --delay 30 --repeat 12 BackSpace; sleep 0.2
xdotool type --delay 30 "$LONG"
wait_text 'NameInputPopup/Window/Field/Text' "^$LONG\$" 10 || fail "the name field reads '$TEXT', not the long name"
sleep 0.3; shot long-name-field
press 'NameInputPopup/Window/Ok'
wait_text 'MainMenu/MainElements/Name' '…$' 5 || fail "the menu's header shows the long name as '$TEXT'"
sleep 0.3; shot long-name-header
log "ok   a long name: the field scrolls to its caret, the header reads '$(text_of 'MainMenu/MainElements/Name')'"

# --- Measures -----------------------------------------------------------------------------------------------

READY=$(since_launch | sed -n 's/.*Main menu interactive \([0-9]*\) ms.*/\1/p' | head -n1)
FRAME=$(since_launch | sed -n 's/.*First frame on screen \([0-9]*\) ms.*/\1/p' | head -n1)
log "     launch → first frame: ${FIRST_FRAME:-?} ms (fresh data folder), ${FRAME:-?} ms (relaunch)"
log "     launch → interactive main menu (relaunch, signed in): ${READY:-?} ms"
[ -n "$READY" ] || fail "the relaunch wrote no 'Main menu interactive' line"
sleep 1
CLK=$(getconf CLK_TCK 2>/dev/null || echo 100)
T0=$(awk '{ print $14 + $15 }' "/proc/$GAME/stat"); sleep 10; T1=$(awk '{ print $14 + $15 }' "/proc/$GAME/stat")
log "     CPU share of the still main menu: $(awk -v d=$((T1 - T0)) -v hz="$CLK" 'BEGIN { printf "%.1f", d * 100 / (hz * 10) }') % of a core over 10 s"

kill -TERM "$GAME"
for _ in $(seq 100); do kill -0 "$GAME" 2>/dev/null || break; sleep 0.1; done
wait "$GAME"; RC=$?
expect "the relaunch's exit code" "$RC" 0
check_log second

log "screenshots in $SHOTS"
[ $FAILED -eq 0 ] && log "PASS menus ($((SECONDS - STARTED)) s)" || log "FAIL menus ($((SECONDS - STARTED)) s)"
exit $FAILED
