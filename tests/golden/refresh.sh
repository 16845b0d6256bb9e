#!/usr/bin/env bash
# Stores the golden-image test's pictures again (tests/golden/*.png) after an intended change of
# what the garage, a fight, the result card or the boss arena look like. It draws them as the test
# does: the game's --golden run in a private Xvfb display with software OpenGL, built as
# `dotnet test` builds it. Open the new pictures before committing them.
set -euo pipefail
cd "$(dirname "$0")/../.."

for tool in Xvfb dotnet; do
    command -v "$tool" >/dev/null || { echo "refresh: $tool is missing (see the README's prerequisites)" >&2; exit 1; }
done

dotnet build src/App -nologo -v quiet >/dev/null
work=$(mktemp -d)
xvfb_pid=""
cleanup() {
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

# A private display on a free number: Xvfb picks it and writes it out once it is ready.
Xvfb -displayfd 1 -screen 0 1280x1400x24 -nolisten tcp >"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 30); do
    [ -s "$work/display" ] && break
    sleep 0.5
done
[ -s "$work/display" ] || { echo "refresh: Xvfb did not start" >&2; exit 1; }

DISPLAY=":$(head -1 "$work/display")" LIBGL_ALWAYS_SOFTWARE=1 \
    dotnet src/App/bin/Debug/net10.0/IronRails.dll --golden tests/golden --data-dir "$work/data"
ls tests/golden/*.png
