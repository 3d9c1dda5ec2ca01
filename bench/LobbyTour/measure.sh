#!/usr/bin/env bash
# Memory of the game after visiting every screen of the lobby: on a virtual display the offline lobby is
# driven with xdotool through each game-mode screen, the sound and links panel and the settings, then a robot
# table is opened and left again, ROUNDS times. Prints the resident memory after each round and the peak.
# Usage: bench/LobbyTour/measure.sh [ROUNDS]   (default 3)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-3}

dotnet build src/Ludo.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >&2
display=:$((RANDOM % 400 + 500))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data=$(mktemp -d)
log=$data/game.log
game=
trap '[ -n "$game" ] && kill "$game" 2>/dev/null; kill $xvfb; sleep 0.5; rm -rf "$data"' EXIT
sleep 1

export DISPLAY=$display
XDG_DATA_HOME=$data dotnet src/Ludo.Desktop/bin/Release/net10.0/Ludo.Desktop.dll --offline --robot-speed fast >"$log" 2>&1 &
game=$!

# Waits (at most 60 s) until the log holds TEXT at least COUNT times.
wait_for() {
  local text=$1 count=${2:-1} deadline=$((SECONDS + 60))
  until [ "$(grep -c -F -- "$text" "$log" || true)" -ge "$count" ]; do
    kill -0 "$game" 2>/dev/null || { echo "The game stopped before \"$text\"" >&2; tail -20 "$log" >&2; exit 1; }
    [ $SECONDS -lt $deadline ] || { echo "\"$text\" never came" >&2; tail -20 "$log" >&2; exit 1; }
    sleep 0.05
  done
}

wait_for "First frame shown"
window=$(xdotool search --sync --name '^Ludo$' | head -1)
click() { xdotool mousemove --window "$window" "$1" "$2" mousedown 1 sleep 0.05 mouseup 1; sleep 0.2; }
key() { xdotool keydown --window "$window" "$1" sleep 0.05 keyup --window "$window" "$1"; sleep 0.2; }
memory() { awk -v what="$1" '/^VmRSS|^VmHWM/ { v[$1] = $2 } END { printf "%-28s resident %6.1f MB, peak %6.1f MB\n", what, v["VmRSS:"] / 1024, v["VmHWM:"] / 1024 }' "/proc/$game/status"; }

memory "lobby at start"
for round in $(seq 1 "$rounds"); do
  menus=$(grep -c "The lobby shows its main menu" "$log" || true)
  for at in "420 305" "860 305" "420 445" "860 445"; do
    click $at
    key Escape
    menus=$((menus + 1))
    wait_for "The lobby shows its main menu" "$menus"
  done
  click 1062 54 && key Escape
  click 1222 54 && key Escape
  lobbies=$(grep -c "Screen shown: Dashboard" "$log" || true)
  offers=$(grep -c "can be rolled" "$log" || true)
  click 860 305
  click 640 490
  wait_for "can be rolled" $((offers + 1))
  sleep 2
  key Escape
  key Return
  wait_for "Screen shown: Dashboard" $((lobbies + 1))
  sleep 1
  memory "after round $round"
done
