#!/usr/bin/env bash
# Remakes the README's screenshots in docs/: the garage, the merge table, a fight and the result
# card. Each is the game itself, run in a virtual X display (Xvfb) at 540 x 1170 and saved with
# --screenshot; xdotool presses what a player would press. Needs Xvfb and xdotool (see README).
set -euo pipefail
cd "$(dirname "$0")/.."

for tool in Xvfb xdotool dotnet; do
    command -v "$tool" >/dev/null || { echo "screenshots: $tool is missing (see the README's prerequisites)" >&2; exit 1; }
done

dotnet build src/App -c Release -nologo -v quiet >/dev/null
game=(dotnet src/App/bin/Release/net10.0/IronRails.dll --width 540 --height 1170)
work=$(mktemp -d)
xvfb_pid=""
cleanup() {
    status=$?
    [ "$status" -ne 0 ] && [ -f "$work/game.log" ] && cat "$work/game.log" >&2
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

# A private display on a free number (Xvfb picks it and writes it out once it is ready), unless
# IRONRAILS_DISPLAY names one to use.
if [ -n "${IRONRAILS_DISPLAY:-}" ]; then
    export DISPLAY="$IRONRAILS_DISPLAY"
else
    Xvfb -displayfd 1 -screen 0 1280x1400x24 -nolisten tcp >"$work/display" 2>/dev/null &
    xvfb_pid=$!
    for _ in $(seq 30); do
        [ -s "$work/display" ] && break
        sleep 0.5
    done
    [ -s "$work/display" ] || { echo "screenshots: Xvfb did not start" >&2; exit 1; }
    export DISPLAY=":$(head -1 "$work/display")"
fi

# Presses the left button at x,y of the game's window for a moment (a click the game sees as press and release).
press() {
    xdotool mousemove --window "$1" "$2" "$3" mousedown 1
    sleep 0.2
    xdotool mouseup 1
}

# The game's window, waited for at most 30 s.
window() {
    for _ in $(seq 60); do
        id=$(xdotool search --name '^IronRails$' 2>/dev/null | tail -1 || true)
        [ -n "$id" ] && { echo "$id"; return; }
        sleep 0.5
    done
    echo "screenshots: the game's window did not appear" >&2
    exit 1
}

# A player some levels in: a few tanks, some money.
"${game[@]}" --headless --data-dir "$work/garage" --level 9 --frames 5 >/dev/null
cp -r "$work/garage" "$work/merge"

echo "garage"
"${game[@]}" --data-dir "$work/garage" --frames 200 --screenshot docs/garage.png 2>>"$work/game.log" >/dev/null

echo "merge table"
"${game[@]}" --data-dir "$work/merge" --frames 420 --screenshot docs/merge.png 2>>"$work/game.log" >/dev/null &
game_pid=$!
id=$(window)
sleep 3
# A press on the table opens the merge screen.
press "$id" 270 600
wait "$game_pid"

echo "a fight"
"${game[@]}" --data-dir "$work/fight" --level 3 --autoplay 1 --frames 900 --screenshot docs/fight.png 2>>"$work/game.log" >/dev/null

echo "the result card"
"${game[@]}" --data-dir "$work/result" --scene Play_TankGreen --frames 600 --screenshot docs/result.png 2>>"$work/game.log" >/dev/null &
game_pid=$!
id=$(window)
sleep 3
press "$id" 270 700
sleep 1
# F8 is the developer key that wins the level at once.
xdotool key --window "$id" F8
wait "$game_pid"
echo "saved docs/garage.png docs/merge.png docs/fight.png docs/result.png"
