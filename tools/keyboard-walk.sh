#!/bin/bash
# Plays the game by keys alone in a real window on a private Xvfb display and writes a screenshot at the end:
# the sign-in and terms sheets, a Classic game to its end (always placing at the nearest cell that fits), the result
# page, the settings opened and closed with Esc, the level left through the settings, the map, and its next level.
# usage: tools/keyboard-walk.sh OUT.png   (after: dotnet build src/Corvane.Desktop -c Release)
set -euo pipefail
out=${1:-/tmp/keyboard-walk.png}
root=$(cd "$(dirname "$0")/.." && pwd)
game="$root/src/Corvane.Desktop/bin/Release/net10.0/Corvane.Desktop"
Xvfb :78 -screen 0 540x960x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb' EXIT
sleep 1
export DISPLAY=:78
data=$(mktemp -d)
"$game" --data-dir "$data" --mute --screenshot "$out" --frames 6000 > "$data/game.log" 2>&1 &
pid=$!
keys=("Up@5" "Return@0.5" "Tab@2" "Return@0.5" "Tab@4" "Return@0.5" "1@4" "Return@0.1")
for _ in $(seq 1 70); do for k in 2 Return 3 Return 1 Return; do keys+=("$k@0.1"); done; done
keys+=("Escape@1" "Escape@2" "Return@2" "Escape@4" "Escape@1.5" "Escape@1.5" "Down@1" "Down@0.2" "Down@0.2" "Down@0.2" "Down@0.2" "Down@0.2" "Return@0.3" "Down@4" "Return@0.5" "Return@2")
for step in "${keys[@]}"; do
  sleep "${step#*@}"
  xdotool key "${step%@*}"
done
wait $pid
tail -1 "$data/game.log"
echo "screenshot: $out"
