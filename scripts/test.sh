#!/usr/bin/env bash
# Runs every test of the solution on a fresh Debian machine with the .NET SDK,
# installing through apt what the window and text tests need when it is missing.
# Ends with one line "Tests: N passed, N failed" whatever happened; a build that fails counts as failed.
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/apt-ensure.sh xvfb xauth fonts-dejavu-core fonts-noto-core xdotool imagemagick pulseaudio pulseaudio-utils afl++ postgresql curl || exit 1

results=artifacts/test-results
rm -rf "$results"
mkdir -p "$results"

if ! dotnet build Ludo.slnx -c Release -nologo -clp:ErrorsOnly; then
  echo "The build failed; no test ran."
  echo "Tests: 0 passed, 1 failed"
  exit 1
fi

status=0
dotnet test Ludo.slnx -c Release --no-build -nologo --logger "trx" --results-directory "$results" || status=$?

passed=0
failed=0
for project in tests/*/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  # Each result file is renamed after the test project it came from, so a failure is found by name.
  trx=$(grep -il "storage=\"[^\"]*/$name.dll\"" "$results"/*.trx 2>/dev/null | head -1)
  if [ -z "$trx" ]; then
    echo "$name: no results (its test run did not finish)"
    failed=$((failed + 1))
    continue
  fi
  mv "$trx" "$results/$name.trx"
  counters=$(grep -o '<Counters [^>]*>' "$results/$name.trx" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
  if [ "${f:-0}" -ne 0 ]; then
    echo "$name: ${f} failed, see $results/$name.trx"
  fi
done
# Counted as one test: two minutes of bots playing on loopback against our own server in a child process, failing
# on any bot error, a stuck table, live memory grown by half after the warm-up, or coins that do not add up.
if timeout 600 dotnet bench/Ludo.LoadTest/bin/Release/net10.0/Ludo.LoadTest.dll --soak --bots 200 --seconds 120 --warm-up 30 --memory-growth 50 --think 50 \
  >"$results/soak.txt" 2>&1; then
  passed=$((passed + 1))
else
  echo "Soak: failed, see $results/soak.txt"
  failed=$((failed + 1))
fi
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  echo "The test run itself failed (exit code $status)."
  failed=1
fi

status=0
# A short fuzzing run of every reader of outside input, all at once; each target counts as one test.
bash fuzz/run.sh all 25 >"$results/fuzz.log" 2>&1 || status=$?
fuzzed=$(grep -c '^fuzz .*: passed,' "$results/fuzz.log")
unfuzzed=$(grep -c '^fuzz .*: failed,' "$results/fuzz.log")
grep '^fuzz ' "$results/fuzz.log"
passed=$((passed + fuzzed))
failed=$((failed + unfuzzed))
if [ "$status" -ne 0 ] && [ "$unfuzzed" -eq 0 ]; then
  echo "The fuzzing run itself failed (exit code $status, see $results/fuzz.log)."
  failed=$((failed + 1))
fi
echo "Tests: $passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
