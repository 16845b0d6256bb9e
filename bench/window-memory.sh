#!/usr/bin/env bash
# Memory of the game in the window over many levels of the autoplay bot.
# Usage: DISPLAY=:N bench/window-memory.sh [LEVELS] [GAME_DLL]
# Every tenth level, once the garage is up, prints the process memory (VmRSS) and, when
# dotnet-gcdump is installed (dotnet tool install -g dotnet-gcdump), the live managed heap
# after a full collection. Levels run in real time: 30 levels take about half an hour.
set -euo pipefail
levels=${1:-30}
root=$(cd "$(dirname "$0")/.." && pwd)
dll=${2:-$root/src/App/bin/Release/net10.0/IronRails.dll}
[ -n "${DISPLAY:-}" ] || { echo "window-memory: DISPLAY is not set (start Xvfb first)" >&2; exit 2; }
[ -f "$dll" ] || dotnet build -c Release -v q -nologo "$root/src/App" >&2
data=$(mktemp -d /tmp/ironrails-window-memory.XXXXXX)
out="$data/out.txt"
gcdump=$(command -v dotnet-gcdump || ls "$HOME/.dotnet/tools/dotnet-gcdump" 2>/dev/null || true)
# One level more than sampled, so that the last tenth level also reaches the garage.
DOTNET_gcServer=0 dotnet "$dll" --data-dir "$data/game" --autoplay $((levels + 1)) --seed 7 > "$out" 2>&1 &
pid=$!
trap 'kill $pid 2>/dev/null || true' EXIT
sampled=0
while kill -0 $pid 2>/dev/null && [ $sampled -lt "$levels" ]; do
    sleep 2
    played=$(grep -c '^autoplay: level=' "$out" || true)
    if [ $((played % 10)) -eq 0 ] && [ "$played" -gt "$sampled" ]; then
        # The result screen, then the garage: wait for the level to be gone.
        sleep 12
        sampled=$played
        rss=$(awk '/^VmRSS/ {printf "%.0f", $2 / 1024}' /proc/$pid/status)
        heap="?"
        if [ -n "$gcdump" ]; then
            "$gcdump" collect -p $pid -o "$data/heap-$played.gcdump" > /dev/null 2>&1 || true
            heap=$("$gcdump" report "$data/heap-$played.gcdump" 2>/dev/null | awk '/GC Heap bytes/ {gsub(",", "", $1); printf "%.1f", $1 / 1048576; exit}' || echo "?")
        fi
        echo "memory: host=window levels=$played heap_mb=$heap rss_mb=$rss"
    fi
done
grep '^autoplay:' "$out" | tail -n 1 || true
rm -rf "$data"
