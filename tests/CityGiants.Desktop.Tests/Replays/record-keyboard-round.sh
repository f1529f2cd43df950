#!/usr/bin/env bash
# record-keyboard-round.sh OUT.cgreplay [SEED]
# Plays one round in a real window on a virtual display, steered by key presses sent with xdotool
# (holds, quick taps, a restart from the pause menu, a pause and a resize), with the window's real
# frame times, and records it.
# Needs xvfb-run and xdotool; builds the game in Release first.
set -euo pipefail
out=$(realpath -m "$1"); seed=${2:-7}
root=$(cd "$(dirname "$0")/../../.." && pwd)
dotnet build -c Release -v q -nologo "$root/src/CityGiants.Desktop" >/dev/null
game="$root/src/CityGiants.Desktop/bin/Release/net10.0/CityGiants.dll"
data=$(mktemp -d)
rm -f "$out"
xvfb-run -a -s "-screen 0 1280x720x24" bash -s "$game" "$data" "$out" "$seed" <<'DRIVE'
set -u
game=$1; data=$2; out=$3; seed=$4
dotnet "$game" --data-dir "$data" --seed "$seed" --no-analytics --record "$out" &
pid=$!
win=""
for _ in $(seq 120); do win=$(xdotool search --name "City Giants" 2>/dev/null | head -1) && [ -n "$win" ] && break; sleep 0.5; done
[ -n "$win" ] || { echo "no window"; kill $pid; exit 1; }
xdotool mousemove --window "$win" 1240 40
xdotool windowfocus --sync "$win" 2>/dev/null || true
sleep 12                                   # the loading card, then the start screen
hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
tap() { xdotool key --delay 0 "$1"; }
xdotool key space                          # play
sleep 2
hold w 2
tap Escape; sleep 1; xdotool key Down; sleep 0.3; xdotool key Return   # the pause menu's Restart
sleep 6                                    # the city loads again and the round starts by itself
for round in 1 2; do
  hold w 3; hold d 2.5; tap a; tap a; hold s 2
  xdotool keydown w keydown a; sleep 2; xdotool keyup a keyup w
  hold Right 2; hold Up 1.5; tap Left
done
tap Escape; sleep 1; tap Escape                               # pause, resume
xdotool windowsize "$win" 1100 640; sleep 0.5                 # the window is resized mid-round
tap F11; sleep 1; tap F11                                     # fullscreen and back
for round in 1 2; do hold w 2; hold a 2; hold s 1.5; hold d 2; tap w; tap w; done
xdotool windowsize "$win" 1280 720
for _ in $(seq 60); do [ -s "$out" ] && break; hold Up 1; hold Right 1; done
sleep 1
kill $pid 2>/dev/null; wait $pid 2>/dev/null
[ -s "$out" ] || { echo "the round did not end on its own"; exit 1; }
DRIVE
rm -rf "$data"
echo "recorded $out"
