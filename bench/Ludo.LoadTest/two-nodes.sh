#!/usr/bin/env bash
# Measures the load tool on a cluster of two nodes on loopback, beside one node of the same cluster:
# a private PostgreSQL in a temp folder that holds the store (both nodes' coins) and the cluster, two
# server nodes, then the load tool against node one alone and against both, and the books read back
# from PostgreSQL after each run. Everything stops by itself and is removed at the end.
# Usage: bench/Ludo.LoadTest/two-nodes.sh [BOTS] [SECONDS] [LOAD TOOL OPTIONS...], such as --think 1000;
# NODE_LOGS=FOLDER keeps the nodes' logs there.
set -euo pipefail
cd "$(dirname "$0")/../.."
bots=${1:-1000}
seconds=${2:-60}
shift $(($# < 2 ? $# : 2))
load_options=("$@")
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
# Each node keeps up to 30 connections for the cluster and 40 for the store: two nodes stay well under 300.
as_postgres "$pg_bin/pg_ctl" -D "$work/pg/data" -o "-p $pg_port -k $work/pg -c listen_addresses=127.0.0.1 -c max_connections=300" -l "$work/pg/log" -w start >/dev/null
psql_store() { "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U ludo -d store -Atq "$@"; }
"$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U ludo -d postgres -q -c "CREATE DATABASE store" >/dev/null
# The books in PostgreSQL: balances plus open pots against the coins rewards created and the shop took
# (the reasons of src/Ludo.GameServer/Store/CoinReasons.cs); both nodes write the one store.
books() {
  psql_store -c "SELECT in_play, created, in_play - created FROM (SELECT
      (SELECT COALESCE(SUM(coins), 0) FROM accounts) + (SELECT COALESCE(SUM(pot), 0) FROM hands WHERE closed_at IS NULL) AS in_play,
      (SELECT COALESCE(SUM(delta), 0) FROM coin_ledger WHERE reason IN ('welcome', 'spin', 'task', 'ad', 'share', 'purchase'))
      + (SELECT COALESCE(SUM(delta), 0) FROM coin_ledger WHERE reason IN ('unlock')) AS created) books" \
    | awk -F'|' '{ printf "books in PostgreSQL: balances + open pots %s, created %s, difference %s%s\n", $1, $2, $3, ($3 == 0 ? "" : "  <-- NOT EXACT") }'
}

dotnet build src/Ludo.GameServer.Cluster -c Release -nologo -clp:ErrorsOnly >/dev/null
dotnet build bench/Ludo.LoadTest -c Release -nologo -clp:ErrorsOnly >/dev/null
start_node() {
  local name=$1 game=$2 http=$3 silo=$4
  timeout $((seconds * 3 + 600)) dotnet src/Ludo.GameServer.Cluster/bin/Release/net10.0/Ludo.GameServer.Cluster.dll \
    --GameServer:GamePort "$game" --GameServer:HttpPort "$http" \
    --Store:Provider Postgres --Store:ConnectionString "Host=127.0.0.1;Port=$pg_port;Username=ludo;Database=store;Maximum Pool Size=40" \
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
# A node's process is the child of its timeout.
rss() { local n=1; for pid in "${nodes[@]}"; do awk -v n="$n" '/VmRSS/ { printf "node-%s %d MiB  ", n, $2 / 1024 }' "/proc/$(pgrep -P "$pid" | head -1)/status" 2>/dev/null; n=$((n + 1)); done; }
echo "== load average: $(cut -d' ' -f1-3 /proc/loadavg), $(nproc) cores"
echo "== one node of the cluster, $bots bots ${load_options[*]}"
"$load" --bots "$bots" --seconds "$seconds" --server "127.0.0.1:$g1" --sign-in "http://127.0.0.1:$h1" "${load_options[@]}" || echo "(the load tool counted errors)"
echo "resident memory of the nodes after it: $(rss)"
books
echo "== two nodes, $bots bots, every other one on each ${load_options[*]}"
"$load" --bots "$bots" --seconds "$seconds" --server "127.0.0.1:$g1" --second-node "127.0.0.1:$g2" --sign-in "http://127.0.0.1:$h1" "${load_options[@]}" || echo "(the load tool counted errors)"
echo "resident memory of the nodes after it: $(rss)"
books
echo "== load average at the end: $(cut -d' ' -f1-3 /proc/loadavg)"
