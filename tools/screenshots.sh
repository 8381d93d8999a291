#!/usr/bin/env bash
# Takes the README's screenshots with the game itself: fresh data folders, real X input under Xvfb, and the
# game's own F12 screenshots, copied into docs/screenshots/. Needs xvfb and xdotool.
#   start-tutorial  the first launch with the tutorial's first hint
#   fall            a fall: pops bursting, amounts floating up
#   merge           the tutorial's merge step, with its spotlight, a weapon carried over an equal one
#   boss-pop        a boss balloon popping on level 5 (rings, its amount, coins flying to the label)
#   chest-open      a chest opening (lid, glow, coins to the label)
#   win             the win screen counting up its reward
# SCREENSHOT_DISPLAY picks the virtual display (:77 by default).
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
data=$(mktemp -d)
dotnet build -v q src/Desktop >/dev/null
exe=src/Desktop/bin/Debug/net10.0/Popforge.Desktop
display=${SCREENSHOT_DISPLAY:-:77}

Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
game=
trap 'kill $game $xvfb 2>/dev/null; rm -rf "$data"' EXIT
sleep 1
export DISPLAY=$display

# start DIR [OPTIONS]: starts the game on data folder DIR and waits for its window.
start() {
  local d=$1; shift
  "$exe" --data-dir "$d" "$@" >"$d/out.txt" 2>&1 &
  game=$!
  win=
  for _ in $(seq 50); do win=$(xdotool search --pid "$game" --name '^Popforge$' 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.2; done
  dir=$d
  sleep 3
}
stop() { kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; }
click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
shot() {
  xdotool keydown F12; sleep 0.1; xdotool keyup F12; sleep 0.6
  cp "$(ls -t "$dir"/*.png | head -1)" "$out/$1.png"
}
drag() {
  xdotool mousemove --window "$win" "$1" "$2"; sleep 0.08; xdotool mousedown 1; sleep 0.12
  for i in 1 2 3 4 5 6 7 8; do xdotool mousemove --window "$win" $(( $1 + ($3 - $1) * i / 8 )) $(( $2 + ($4 - $2) * i / 8 )); sleep 0.06; done
  sleep 0.15; xdotool mouseup 1
}
# seeded LEVEL HOLDERS: a data folder on level LEVEL, tutorial done, holders filled with the given levels.
seeded() {
  local d="$data/level$1" extra="" i=0
  mkdir -p "$d"
  for h in ${2//,/ }; do extra="$extra,\"WeaponHolder$i\":$h"; i=$((i+1)); done
  echo "{\"int\":{\"CurrentLevel\":$(( $1 - 1 )),\"VisualCurrentLevel\":$1,\"TutorIndex\":5,\"CoinsCount\":300$extra},\"float\":{},\"string\":{}}" > "$d/settings.json"
  echo "$d"
}

# The first launch: the tutorial, a fall, the merge step, then on to the first win.
mkdir -p "$data/fresh"
start "$data/fresh"
xdotool mousemove --window "$win" 5 5
shot start-tutorial
click 402 872            # DROP!
sleep "${FALL_DELAY:-2.3}"
shot fall
# BUY once the run is over and the first payout is in.
for _ in $(seq 20); do
  sleep 1
  click 137 872
  if grep -q '"BuyCounter": *1' "$data/fresh/settings.json" 2>/dev/null; then break; fi
done
sleep 3
# Hold holder 1 over holder 0 for the picture of a merge in the making, then let go.
xdotool mousemove --window "$win" 185 170; sleep 0.08; xdotool mousedown 1; sleep 0.12
for i in 1 2 3 4 5 6; do xdotool mousemove --window "$win" $(( 185 - 20 * i )) $(( 170 + 4 * i )); sleep 0.06; done
shot merge
xdotool mouseup 1
sleep 4
for _ in $(seq 8); do
  click 402 872; sleep 0.4
  xdotool mousemove --window "$win" 270 480; xdotool mousedown 1; sleep 1.5; xdotool mouseup 1
  sleep 7
  if grep -q '"VisualCurrentLevel": *2\|"VisualCurrentLevel":2' "$data/fresh/settings.json" 2>/dev/null; then break; fi
  click 137 872; sleep 0.3; drag 185 170 60 170; sleep 2
done
sleep 1.5
shot win
stop

# A boss pop: level 5 with eight battle axes, the boss on top of the pile.
start "$(seeded 5 7,7,7,7,7,7,7,7)" --seed 3
click 402 872
sleep "${BOSS_DELAY:-2.35}"
shot boss-pop
stop

# A chest opening: level 2 with eight halberds, which reach the chest at once.
start "$(seeded 2 8,8,8,8,8,8,8,8)" --seed 3
click 402 872
sleep "${CHEST_DELAY:-1.3}"
shot chest-open
stop

echo "screenshots in $out:"; ls "$out"
