#!/usr/bin/env bash
# Runs every test of the solution on a fresh Debian machine with the .NET SDK,
# installing through apt what the window and text tests need when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth fonts-dejavu-core fonts-noto-core xdotool imagemagick pulseaudio pulseaudio-utils)
missing=()
for package in "${packages[@]}"; do
  dpkg -s "$package" >/dev/null 2>&1 || missing+=("$package")
done
if ((${#missing[@]})); then
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  echo "Installing ${missing[*]}"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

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
