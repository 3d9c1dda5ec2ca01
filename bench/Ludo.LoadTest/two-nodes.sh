#!/usr/bin/env bash
# Measures the load tool on a cluster of two nodes on loopback, beside one node of the same cluster:
# a private PostgreSQL in a temp folder, two server nodes sharing one ledger file, then the load tool
# against node one alone and against both. Everything stops by itself and is removed at the end.
# Usage: bench/Ludo.LoadTest/two-nodes.sh [BOTS] [SECONDS]; NODE_LOGS=FOLDER keeps the nodes' logs there.
set -euo pipefail
cd "$(dirname "$0")/../.."
bots=${1:-1000}
seconds=${2:-60}
work=$(mktemp -d)
chmod 755 "$work"
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'; }
as_postgres() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
pg_port=$(free_port)
mkdir "$work/pg" && chown postgres "$work/pg" 2>/dev/null || true
nodes=()
cleanup() {
  # A node leaves the cluster cleanly on SIGTERM, which needs the database: so the nodes go first, SIGKILL after 30 s.
  for pid in "${nodes[@]}"; do kill "$pid" 2>/dev/null || true; done
  for _ in $(seq 150); do
    alive=0; for pid in "${nodes[@]}"; do kill -0 "$pid" 2>/dev/null && alive=1; done
    [ "$alive" = 0 ] && break; sleep 0.2
  done
  for pid in "${nodes[@]}"; do pkill -KILL -P "$pid" 2>/dev/null || true; kill -KILL "$pid" 2>/dev/null || true; done
  as_postgres "$pg_bin/pg_ctl" -D "$work/pg/data" -m fast -w stop >/dev/null 2>&1 || true
  if [ -n "${NODE_LOGS:-}" ]; then mkdir -p "$NODE_LOGS" && cp "$work"/node-*.log "$NODE_LOGS"/; fi
  rm -rf "$work"
}
trap cleanup EXIT
as_postgres "$pg_bin/initdb" -D "$work/pg/data" -A trust -U ludo >/dev/null
as_postgres "$pg_bin/pg_ctl" -D "$work/pg/data" -o "-p $pg_port -k $work/pg -c listen_addresses=127.0.0.1" -l "$work/pg/log" -w start >/dev/null

dotnet build src/Ludo.GameServer.Cluster -c Release -nologo -clp:ErrorsOnly >/dev/null
dotnet build bench/Ludo.LoadTest -c Release -nologo -clp:ErrorsOnly >/dev/null
start_node() {
  local name=$1 game=$2 http=$3 silo=$4
  timeout $((seconds * 3 + 600)) dotnet src/Ludo.GameServer.Cluster/bin/Release/net10.0/Ludo.GameServer.Cluster.dll \
    --GameServer:GamePort "$game" --GameServer:HttpPort "$http" --GameServer:DatabasePath "$work/ludo.db" \
    --GameServer:GuestSignUpsPerMinute 1000000 --GameServer:MessagesPerSecond 1000 --Tokens:SigningKeyPath "$work/key.pem" \
    --Cluster:ConnectionString "Host=127.0.0.1;Port=$pg_port;Username=ludo;Database=postgres" \
    --Cluster:NodeName "$name" --Cluster:SiloPort "$silo" --Logging:LogLevel:Default Warning >"$work/$name.log" 2>&1 &
  nodes+=($!)
  for _ in $(seq 300); do curl -sf "http://127.0.0.1:$http/health" >/dev/null && return; sleep 0.2; done
  echo "node $name did not start; its log:"; tail -20 "$work/$name.log"; exit 1
}
g1=$(free_port); h1=$(free_port); s1=$(free_port); start_node node-1 "$g1" "$h1" "$s1"
g2=$(free_port); h2=$(free_port); s2=$(free_port); start_node node-2 "$g2" "$h2" "$s2"
load=bench/Ludo.LoadTest/bin/Release/net10.0/Ludo.LoadTest
echo "== one node of the cluster, $bots bots"
"$load" --bots "$bots" --seconds "$seconds" --server "127.0.0.1:$g1" --sign-in "http://127.0.0.1:$h1" || echo "(the load tool counted errors)"
echo "== two nodes, $bots bots, every other one on each"
"$load" --bots "$bots" --seconds "$seconds" --server "127.0.0.1:$g1" --second-node "127.0.0.1:$g2" --sign-in "http://127.0.0.1:$h1" || echo "(the load tool counted errors)"
