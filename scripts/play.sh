#!/usr/bin/env bash
# Starts the game in a window; arguments are passed on to the game (see the README).
# The game is published ReadyToRun (compiled ahead) into artifacts/play, apart from the build that the
# tests use, so it starts faster and the two never rebuild each other.
# The fonts for Hindi, Marathi and Gujarati are installed through apt when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/apt-ensure.sh fonts-dejavu-core fonts-noto-core
case "$(uname -m)" in
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
game=artifacts/play/publish/Ludo.Desktop/release_$rid/Ludo.Desktop.dll
if [ ! -e "$game" ]; then
  echo "Building the game (first run only, under a minute)…" >&2
elif [ -n "$(find src Directory.Build.props Directory.Packages.props -newer "$game" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]; then
  echo "Building the game again after changes…" >&2
fi
dotnet publish src/Ludo.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  --artifacts-path artifacts/play -nologo -v quiet -clp:ErrorsOnly >&2
exec dotnet "$game" "$@"
