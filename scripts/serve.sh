#!/usr/bin/env bash
# Runs the game server alone: the game protocol on 127.0.0.1:9933, sign-in and configuration on
# http://127.0.0.1:8080. Settings come from src/Ludo.GameServer/appsettings.json, then environment
# variables (GameServer__GamePort=9000), then the command line (--GameServer:GamePort 9000).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Ludo.GameServer -c Release -nologo -clp:ErrorsOnly
cd src/Ludo.GameServer
exec dotnet bin/Release/net10.0/Ludo.GameServer.dll "$@"
