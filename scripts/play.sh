#!/usr/bin/env bash
# Starts the game in a window; arguments are passed on to the game.
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/Ludo.Desktop -c Release -- "$@"
