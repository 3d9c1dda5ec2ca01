#!/usr/bin/env bash
# Starts the game in a window; arguments are passed on to the game (see the README).
# The fonts for Hindi, Marathi and Gujarati are installed through apt when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/apt-ensure.sh fonts-dejavu-core fonts-noto-core
game=src/Ludo.Desktop/bin/Release/net10.0/Ludo.Desktop.dll
if [ ! -e "$game" ]; then
  echo "Building the game (first run only, under a minute)…" >&2
elif [ -n "$(find src Directory.Build.props Directory.Packages.props -newer "$game" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
  echo "Building the game again after changes…" >&2
fi
dotnet build src/Ludo.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >&2
exec dotnet "$game" "$@"
