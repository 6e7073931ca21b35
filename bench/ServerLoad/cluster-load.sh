#!/usr/bin/env bash
# Runs the load generator against N silos of a cluster on this machine, over a throw-away PostgreSQL cluster.
#   bench/ServerLoad/cluster-load.sh SILOS CLIENTS [SECONDS [LOAD-OPTIONS...]]     e.g. bench/ServerLoad/cluster-load.sh 3 3000 20
#   bench/ServerLoad/cluster-load.sh 3 1500 40 --kill-after 10     kills the first silo 10 s into the racing (see README.md)
# KEEP_LOGS=DIR keeps the silos' logs there.
# Builds both programs in Release, starts PostgreSQL in a temporary folder (a socket there only), the silos on free
# ports, waits until every silo sees the whole cluster, runs the load and prints its line (with each silo's CPU and
# memory over the racing), then stops everything it started and removes the folder.
set -euo pipefail
silos=${1:?silos}
clients=${2:?clients}
seconds=${3:-20}
shift $(( $# < 3 ? $# : 3 ))
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build "$root/src/Cluster" -c Release -v q -nologo >/dev/null
dotnet build "$root/bench/ServerLoad" -c Release -v q -nologo >/dev/null
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -x "$bin/pg_ctl" ] || { echo "PostgreSQL (initdb, pg_ctl) is needed: apt-get install postgresql" >&2; exit 1; }
work=$(mktemp -d /tmp/cluster-load-XXXXXX)
chmod 777 "$work"
pids=()
as_pg() { if [ "$(id -u)" = 0 ]; then runuser -u nobody -- "$@"; else "$@"; fi; }
cleanup() {
  if [ -n "${KEEP_LOGS:-}" ]; then mkdir -p "$KEEP_LOGS" && cp "$work"/silo*.log "$KEEP_LOGS"/ 2>/dev/null || true; fi
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  as_pg "$bin/pg_ctl" -D "$work/data" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT
as_pg "$bin/initdb" -D "$work/data" -U postgres -A trust -E UTF8 --no-locale --no-sync >/dev/null
as_pg "$bin/pg_ctl" -D "$work/data" -l "$work/pg.log" -w -t 60 \
  -o "-k $work -c listen_addresses='' -c fsync=off -c synchronous_commit=off -c max_connections=400" start >/dev/null
as_pg "$bin/createdb" -h "$work" -U postgres quiz
db="Host=$work;Username=postgres;Database=quiz"
dll=${CLUSTER_DLL:-$(ls "$root"/src/Cluster/bin/Release/net*/QuizGame.Cluster.dll | head -1)}
# The game port is any free one (read back from the log); silo and gateway ports are drawn below the range the
# system hands out for outgoing connections.
# Every racer comes from one loopback address: the per-address limits are lifted, as the in-process server lifts them.
open_limits=MaxConnectionsPerAddress=10000,ConnectionsPerAddressPerSecond=100000,ConnectionBurstPerAddress=10000,LoginsPerAddressPerSecond=100000,LoginBurstPerAddress=10000,NewPlayersPerAddressPerHour=1000000
ports=()
for i in $(seq 1 "$silos"); do
  silo=$((20000 + i * 1000 + RANDOM % 500)); gateway=$((silo + 500))
  dotnet "$dll" --cluster --postgres "$db" --port 0 --silo-port "$silo" --gateway-port "$gateway" \
    --bind 127.0.0.1 --status-seconds 5 --parent-pid $$ --game-options "$open_limits" >"$work/silo$i.log" 2>&1 &
  pids+=($!)
done
for i in $(seq 1 "$silos"); do
  for _ in $(seq 1 120); do grep -q "$silos silos active" "$work/silo$i.log" && break; sleep 1; done
  grep -q "$silos silos active" "$work/silo$i.log" || { echo "silo $i did not join:" >&2; tail -20 "$work/silo$i.log" >&2; exit 1; }
  ports+=("$(grep -o 'listening on [0-9.]*:[0-9]*' "$work/silo$i.log" | head -1 | sed 's/.*://')")
done
echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
dotnet "$root"/bench/ServerLoad/bin/Release/net*/QuizGame.ServerLoad.dll --clients "$clients" --seconds "$seconds" \
  --ports "$(IFS=,; echo "${ports[*]}")" --pids "$(IFS=,; echo "${pids[*]}")" "$@"
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq 1 "$silos"); do grep -E "Status of silo|Relay of silo" "$work/silo$i.log" | tail -4 | head -2 | sed "s/^/silo $i: /"; done
# After a kill: when each survivor's membership saw the silo die.
if [ $# -gt 0 ]; then
  for i in $(seq 2 "$silos"); do grep -iE "declar|dead" "$work/silo$i.log" | grep -v "Status of silo" | head -5 | cut -c1-300 | sed "s/^/silo $i: /"; done
fi
