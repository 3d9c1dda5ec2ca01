#!/usr/bin/env bash
# Whole-process start of the game (--frames 1) from the plain build against the ReadyToRun build that
# scripts/play.sh runs, in paired turns on one virtual display: cold (the program's files dropped from the
# page cache first) and warm. Prints the median and the slowest run of each.
# Usage: bench/StartUp/measure.sh [ROUNDS] [GAME ARGUMENTS…]   (default: 10 --robots 4)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-10}
shift || true
arguments=("$@")
[ ${#arguments[@]} -gt 0 ] || arguments=(--robots 4)
case "$(uname -m)" in aarch64 | arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac

dotnet build src/Ludo.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >&2
dotnet publish src/Ludo.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  --artifacts-path artifacts/play -nologo -v quiet -clp:ErrorsOnly >&2
plain=src/Ludo.Desktop/bin/Release/net10.0
ready=artifacts/play/publish/Ludo.Desktop/release_$rid

display=:$((RANDOM % 400 + 500))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
data=$(mktemp -d)
trap 'kill $xvfb; rm -rf "$data"' EXIT
sleep 1

drop_from_cache() {
  python3 -c 'import os, sys
for root, _, files in os.walk(sys.argv[1]):
    for name in files:
        fd = os.open(os.path.join(root, name), os.O_RDONLY)
        os.posix_fadvise(fd, 0, 0, os.POSIX_FADV_DONTNEED)
        os.close(fd)' "$1"
}

run() {
  local started ended
  started=$(date +%s.%N)
  DISPLAY=$display XDG_DATA_HOME=$data dotnet "$1/Ludo.Desktop.dll" "${arguments[@]}" --frames 1 >/dev/null 2>&1
  ended=$(date +%s.%N)
  echo "$ended - $started" | bc
}

declare -A times
for round in $(seq "$rounds"); do
  for build in plain ready; do
    folder=$plain
    [ $build = ready ] && folder=$ready
    drop_from_cache "$folder"
    times[$build-cold]+="$(run "$folder") "
    times[$build-warm]+="$(run "$folder") "
  done
done

for key in plain-cold ready-cold plain-warm ready-warm; do
  # shellcheck disable=SC2086
  printf '%-11s median %.3f s, slowest %.3f s over %d runs\n' "$key" \
    "$(printf '%s\n' ${times[$key]} | sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}')" \
    "$(printf '%s\n' ${times[$key]} | sort -n | tail -1)" "$rounds"
done
