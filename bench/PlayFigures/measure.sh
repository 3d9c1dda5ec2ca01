#!/usr/bin/env bash
# The play figures in one run, printed as one table: bytes per played frame of whole robot games (4 and 2
# seats); simulated four-seat games per second per core on 1 and 8 threads with the bytes per game; the table
# frame under Xvfb (p50/p99, the engine's own CPU time, draw calls and texture switches) beside the least-work
# drawing loop; the whole-process start (--frames 1) cold and warm; the entity frame's two paths.
# Each part is bounded in time and the Xvfb displays it starts are its own. Run it on a quiet machine.
# Usage: bench/PlayFigures/measure.sh   (sizes through GAMES, SIM_GAMES, FRAMES, START_ROUNDS)
set -euo pipefail
cd "$(dirname "$0")/../.."
games=${GAMES:-20}
sim_games=${SIM_GAMES:-40000}
frames=${FRAMES:-1800}
start_rounds=${START_ROUNDS:-5}

dotnet build Ludo.slnx -c Release -nologo -v quiet -clp:ErrorsOnly >&2
benchmarks=bench/Ludo.Benchmarks/bin/Release/net10.0/Ludo.Benchmarks.dll
simulation=bench/Ludo.Simulation/bin/Release/net10.0/Ludo.Simulation.dll
desktop=src/Ludo.Desktop/bin/Release/net10.0/Ludo.Desktop.dll

out=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$out"' EXIT

step() { echo "== $1" >&2; }

step "played frames"
timeout 1200 dotnet "$benchmarks" played-frames 4 "$games" >"$out/played4"
timeout 1200 dotnet "$benchmarks" played-frames 2 "$games" >"$out/played2"

step "simulation"
timeout 600 dotnet "$simulation" --games "$sim_games" --seats 4 --threads 1 >"$out/sim1"
timeout 600 dotnet "$simulation" --games $((sim_games * 8)) --seats 4 --threads 8 >"$out/sim8"

step "table frame"
display=:$((RANDOM % 400 + 500))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
DISPLAY=$display XDG_DATA_HOME=$out/data timeout 900 dotnet "$desktop" --robots 4 --bench-frames "$frames" >"$out/frame" 2>"$out/frame.log"
kill "$xvfb"
xvfb=

step "start-up"
timeout 1200 bench/StartUp/measure.sh "$start_rounds" --robots 4 >"$out/start"

step "entity frame"
timeout 600 dotnet "$benchmarks" entity-rounds 10000 200 >"$out/entities"

# The number after KEY on the first line of FILE that matches LINE, or "?" when the tool printed something else.
field() {
  local v
  v=$(grep -m1 -E -- "$2" "$1" | grep -oE -- "$3 [0-9]+(\.[0-9]+)?" | head -1 | grep -oE '[0-9]+(\.[0-9]+)?$' || true)
  echo "${v:-?}"
}

row() { printf '| %-46s | %-62s |\n' "$1" "$2"; }
row "figure" "value"
row "----------------------------------------------" "--------------------------------------------------------------"
for seats in 4 2; do
  f=$out/played$seats
  row "played frames, $seats seats, $games games" \
    "$(grep -oE '[0-9.]+ bytes per frame on average' "$f" | grep -oE '^[0-9.]+' || echo '?') B/frame mean, worst frame $(field "$f" 'worst frame' 'worst frame') B"
done
for threads in 1 8; do
  f=$out/sim$threads
  row "simulation, 4 seats, $threads thread(s)" \
    "$(grep -oE '[0-9]+ games/s per thread' "$f" | grep -oE '^[0-9]+' || echo '?') games/s per core, $(field "$f" 'allocated' 'allocated') B/game, GC paused $(field "$f" 'paused' 'paused') ms"
done
f=$out/frame
row "table frame p50 / p99 (game)" "$(field "$f" '^Game frame' 'p50') / $(field "$f" '^Game frame' 'p99') ms"
row "  engine CPU p50 / p99" "$(field "$f" 'engine CPU' 'p50') / $(field "$f" 'engine CPU' 'p99') ms"
row "least-work loop p50 / p99 (same draw lists)" "$(field "$f" '^Bare frame' 'p50') / $(field "$f" '^Bare frame' 'p99') ms"
row "draw calls / texture switches per table frame" "$(field "$f" 'draw calls' 'draw calls') / $(field "$f" 'texture switches' 'texture switches')"
f=$out/start
for key in plain-cold ready-cold plain-warm ready-warm; do
  row "start-up --frames 1, $key" "median $(field "$f" "^$key" median) s, slowest $(field "$f" "^$key" slowest) s"
done
f=$out/entities
row "entity replace+collect+execute, 10k entities" "best $(field "$f" '^replace' best) ns, median $(field "$f" '^replace' median) ns per entity"
row "entity create+destroy" "best $(field "$f" '^create' best) ns, median $(field "$f" '^create' median) ns per entity"
echo
echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) at the end"
