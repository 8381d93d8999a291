#!/usr/bin/env bash
# Takes the README's screenshots with the game itself: a fresh data folder, real X input under Xvfb, and the
# game's own F12 screenshots, copied into docs/screenshots/. Needs xvfb and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
data=$(mktemp -d)
dotnet build -v q src/Desktop >/dev/null
exe=src/Desktop/bin/Debug/net10.0/Popforge.Desktop

Xvfb :77 -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=:77
"$exe" --data-dir "$data" >"$data/out.txt" 2>&1 &
game=$!
for _ in $(seq 50); do win=$(xdotool search --name '^Popforge$' 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.2; done
sleep 3

click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
shot() {
  xdotool mousemove --window "$win" 5 5; xdotool keydown F12; sleep 0.1; xdotool keyup F12; sleep 0.6
  cp "$(ls -t "$data"/*.png | head -1)" "$out/$1.png"
}
drag() {
  xdotool mousemove --window "$win" "$1" "$2"; sleep 0.08; xdotool mousedown 1; sleep 0.12
  for i in 1 2 3 4 5 6 7 8; do xdotool mousemove --window "$win" $(( $1 + ($3 - $1) * i / 8 )) $(( $2 + ($4 - $2) * i / 8 )); sleep 0.06; done
  sleep 0.15; xdotool mouseup 1
}

shot start-tutorial
click 402 872            # DROP!
sleep 0.7
shot fall
sleep 6
click 137 872            # BUY
sleep 4
# Hold holder 1 over holder 0 for the picture of a merge in the making, then let go.
xdotool mousemove --window "$win" 185 170; sleep 0.08; xdotool mousedown 1; sleep 0.12
for i in 1 2 3 4 5 6; do xdotool mousemove --window "$win" $(( 185 - 20 * i )) $(( 170 + 4 * i )); sleep 0.06; done
shot merge
xdotool mouseup 1
sleep 4
# Play on until the first win screen.
for _ in $(seq 8); do
  click 402 872; sleep 0.4
  xdotool mousemove --window "$win" 270 480; xdotool mousedown 1; sleep 1.5; xdotool mouseup 1
  sleep 7
  if grep -q '"VisualCurrentLevel": *2\|"VisualCurrentLevel":2' "$data/settings.json" 2>/dev/null; then break; fi
  click 137 872; sleep 0.3; drag 185 170 60 170; sleep 2
done
sleep 1
shot win
kill $game 2>/dev/null || true
echo "screenshots in $out:"; ls "$out"
