#!/usr/bin/env bash
# Runs every test of the solution on a fresh Debian machine with the .NET SDK,
# installing through apt what the window and text tests need when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

bash scripts/apt-ensure.sh xvfb xauth fonts-dejavu-core fonts-noto-core xdotool imagemagick pulseaudio pulseaudio-utils

results=artifacts/test-results
rm -rf "$results"
dotnet build Ludo.slnx -c Release -nologo -clp:ErrorsOnly
status=0
dotnet test Ludo.slnx -c Release --no-build -nologo --logger "trx" --results-directory "$results" || status=$?

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
echo "Tests: $passed passed, $failed failed"
exit "$status"
