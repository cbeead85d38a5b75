#!/usr/bin/env bash
# Plays the menu flow in the real window under a virtual X server and screenshots each screen:
# menu -> shop -> buy and equip a skin -> play (the new skin) -> pause -> menu, then a game played
# to its game-over panel, left through Quit, and a purchase followed by the window's close button. Coins
# come from a prepared prefs.json in a fresh data folder; the saved values after each part are checked,
# and the script exits with 1 if one is not what the clicks should have made.
#
#   tests/window/menu-session.sh [WIDTH HEIGHT] [OUT_DIR]      (default 1280 720 out/menu-session-WxH)
#
# The window is moved to the corner and sized to WIDTH x HEIGHT. Clicks are given on the 1280 x 720
# canvas and mapped to the window by each widget's anchor. Needs the .NET SDK (it builds the game, unless GRIDFALL_BIN names a
# build), Xvfb and xdpyinfo, xdotool, ImageMagick's import and convert, and gcc with the X11 headers for
# the close button (Debian: xvfb x11-utils xdotool imagemagick gcc libx11-dev).
set -euo pipefail

width=${1:-1280}
height=${2:-720}
out=${3:-out/menu-session-${width}x${height}}
root=$(cd "$(dirname "$0")/../.." && pwd)
missing=()
for tool in Xvfb xdpyinfo xdotool import convert gcc; do command -v "$tool" >/dev/null || missing+=("$tool"); done
if ((${#missing[@]} > 0)); then
    echo "missing: ${missing[*]} (Debian: apt-get install xvfb x11-utils xdotool imagemagick gcc libx11-dev)" >&2
    exit 2
fi
if [[ -n ${GRIDFALL_BIN:-} ]]; then
    game=$GRIDFALL_BIN
else
    dotnet build "$root/src/Gridfall/Gridfall.csproj" -c Debug -nologo -v quiet >/dev/null
    game=$root/src/Gridfall/bin/Debug/net10.0/Gridfall
fi
mkdir -p "$out"
out=$(cd "$out" && pwd)
data=$(mktemp -d)
if ! gcc -O1 -o "$data/close-window" "$root/tests/window/close-window.c" -lX11; then
    echo "close-window.c did not build: the X11 headers come with libx11-dev" >&2
    exit 2
fi
failures=0
display_number=$((200 + RANDOM % 300))
while [[ -e /tmp/.X11-unix/X$display_number || -e /tmp/.X$display_number-lock ]]; do display_number=$((display_number + 1)); done
display=":$display_number"

cleanup() {
    [[ -n "${game_pid:-}" ]] && kill "$game_pid" 2>/dev/null || true
    [[ -n "${xvfb_pid:-}" ]] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$data"
}
trap cleanup EXIT

# -noreset: a server that resets when its last client leaves refuses the next game for a moment.
Xvfb "$display" -screen 0 "${width}x${height}x24" -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=$display
for _ in $(seq 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done

scale=$(awk -v w="$width" -v h="$height" 'BEGIN { s = w / 1280; if (h / 720 < s) s = h / 720; print s }')
ox=$(awk -v w="$width" -v s="$scale" 'BEGIN { print (w - 1280 * s) / 2 }')
oy=$(awk -v h="$height" -v s="$scale" 'BEGIN { print (h - 720 * s) / 2 }')

# A press held over a few frames: a press and release inside one frame would not reach the game.
# Widgets hang from the window's own edges, so a point of a centred widget moves with the window's centre...
click() { press "$(awk -v c="$1" -v s="$scale" -v o="$ox" 'BEGIN { printf "%d", o + c * s }')" "$2" "${3:-0.4}"; }
# ...and one of the menu card, which hangs from the left edge, keeps its distance from that edge.
click_left() { press "$(awk -v c="$1" -v s="$scale" 'BEGIN { printf "%d", c * s }')" "$2" "${3:-0.4}"; }
press() {
    local y
    y=$(awk -v c="$2" -v s="$scale" -v o="$oy" 'BEGIN { printf "%d", o + c * s }')
    xdotool mousemove "$1" "$y" mousedown 1 sleep 0.08 mouseup 1
    sleep "$3"
}
key() { xdotool keydown "$1" sleep 0.08 keyup "$1"; sleep "${2:-0.4}"; }
shot() { import -window root "$out/$1.png"; echo "screenshot $out/$1.png"; }
stored() { grep -o "\"$1\": *[0-9.]*" "$data/prefs.json" | grep -o '[0-9.]*$' || echo "(none)"; }
expect() {
    if [[ "$2" == "$3" ]]; then echo "ok: $1 is $2"; else echo "FAILED: $1 is $2, expected $3"; failures=$((failures + 1)); fi
}

# raylib centres its new window itself, and a move made before that is undone: move the window, then read
# its real place and size back until they hold over two reads.
place() {
    local held=0 X Y WIDTH HEIGHT WINDOW SCREEN
    for _ in $(seq 50); do
        eval "$(xdotool getwindowgeometry --shell "$window")"
        if [[ $X == 0 && $Y == 0 && $WIDTH == "$width" && $HEIGHT == "$height" ]]; then
            held=$((held + 1))
            ((held >= 2)) && return 0
        else
            held=0
            xdotool windowmove "$window" 0 0 windowsize "$window" "$width" "$height"
        fi
        sleep 0.2
    done
    echo "the window would not stay at 0,0 ${width}x${height} (it is at $X,$Y ${WIDTH}x${HEIGHT})" >&2
    exit 1
}

start() {
    "$game" --data-dir "$data" "$@" >"$out/game.log" 2>&1 &
    game_pid=$!
    window=
    for _ in $(seq 150); do
        window=$(xdotool search --name '^Gridfall$' 2>/dev/null | head -1) && [[ -n "$window" ]] && break
        sleep 0.1
    done
    if [[ -z "$window" ]]; then echo "no game window appeared; its output:" >&2; cat "$out/game.log" >&2; exit 1; fi
    place
    sleep 1
}

finish() {
    local rc=0
    for _ in $(seq 50); do kill -0 "$game_pid" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$game_pid" 2>/dev/null; then echo "the game did not quit"; exit 1; fi
    wait "$game_pid" || rc=$?
    game_pid=
    expect "the game's exit code" "$rc" 0
}

echo '{"ints": {"money": 40}, "floats": {}}' >"$data/prefs.json"

start
shot menu
click_left 220 322                    # SHOP
shot shop
click 640 298                    # Mint, 10 coins: bought
shot shop-bought
click 640 298                    # Mint again: equipped
shot shop-equipped
click 348 490 0.25               # Rose, 50 coins with 30 left: refused
shot shop-refused
sleep 2
click 640 590                    # BACK
click_left 220 466                    # SETTINGS
shot settings
click 640 555                    # BACK
expect "money after buying Mint" "$(stored money)" 30
expect "the skin worn" "$(stored skin)" 1
expect "Mint owned" "$(stored has1)" 1
click_left 220 250 0.45               # PLAY
shot game-new-skin
sleep 0.1
shot game-new-skin-2
key Escape
shot pause
click 640 462 1                  # MENU
shot menu-again
click_left 220 538                    # QUIT
finish
expect "the skin after quitting" "$(stored skin)" 1

# A late game: every hazard is in play, so the game ends soon and the best medal shows.
start --scene game --score 420
key Up 0.1                       # a new game waits for the first move
# The game-over panel is up once its RESTART button (the accent blue) shows where no other screen has blue.
probe=$(awk -v s="$scale" -v x="$ox" -v y="$oy" 'BEGIN { printf "%dx%d+%d+%d", 200 * s, 16 * s, x + 540 * s, y + 472 * s }')
over=no
for _ in $(seq 90); do
    sleep 1
    import -window root "$out/.probe.png"
    read -r red blue < <(convert "$out/.probe.png" -crop "$probe" -format '%[fx:mean.r] %[fx:mean.b]\n' info:)
    if awk -v r="$red" -v b="$blue" 'BEGIN { exit !(r < 0.45 && b > 0.75) }'; then over=yes; break; fi
done
rm -f "$out/.probe.png"
expect "the game-over panel shown" "$over" yes
shot game-over
click 722 620                    # QUIT
finish
# The best score moves only when a point is scored, and a late game can end before the first one.
echo "after the late game: bestscore $(stored bestscore)"

# The window's close button: a coin change made in the menu must be on disk after the window closes.
money=$(stored money)
start
click_left 220 322                    # SHOP
click 932 298                    # Violet, 25 coins: bought
"$data/close-window" "$window"
finish
expect "money after buying Violet and closing" "$(stored money)" $((money - 25))
expect "Violet owned" "$(stored has2)" 1
if ((failures > 0)); then echo "menu session at ${width}x${height}: $failures checks failed (screenshots in $out)"; exit 1; fi
echo "menu session at ${width}x${height}: every check passed (screenshots in $out)"
