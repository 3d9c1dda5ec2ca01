#!/usr/bin/env bash
# Starts the game in a window; arguments are passed on to the game (see the README).
# The fonts for Hindi, Marathi and Gujarati are installed through apt when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/apt-ensure.sh fonts-dejavu-core fonts-noto-core
exec dotnet run --project src/Ludo.Desktop -c Release -- "$@"
