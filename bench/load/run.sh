#!/usr/bin/env bash
# The load benchmark as players' servers run: its own PostgreSQL cluster on disk with fsync and
# synchronous_commit on, then RUNS interleaved pairs of the same mix, once through the games
# server and once as pgbench running the server's main statements on the same database, with the
# session settings the server's connections start with, in the same round trips (the session
# check travels in the first batch: with the one statement for the page around a player, or after
# BEGIN in the first of an answer's two batches, whose second ends with COMMIT; pgbench sends each
# batch as a pipeline);
# each half warms up for 5 s before it counts. Prints each run, then the medians and the
# server-to-pgbench ratio. Pin it to cores of its own on a shared machine
# (taskset -c 0-7 bench/load/run.sh 2 20), so both halves get the same.
#   bench/load/run.sh [RUNS] [SECONDS] [CLIENTS] [PLAYERS]   (defaults 3, 60, 200, 100000)
set -euo pipefail

runs=${1:-3}
seconds=${2:-60}
clients=${3:-200}
players=${4:-100000}
root=$(cd "$(dirname "$0")/../.." && pwd)

bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
if [[ -z "$bindir" || ! -x "$bindir/initdb" ]] || ! command -v pgbench >/dev/null; then
    echo "load: needs the PostgreSQL server and pgbench (apt-get install postgresql)" >&2
    exit 1
fi

as_owner=()
if [[ $(id -u) -eq 0 ]]; then
    as_owner=(runuser -u postgres --)
fi

# On disk (not a tmpfs), so fsync costs what it costs players.
cluster=$(mktemp -d /var/tmp/historyquiz-load-pg.XXXXXX)
chmod 0755 "$cluster"
if ((${#as_owner[@]} > 0)); then
    chown postgres:postgres "$cluster"
fi

stop_cluster() {
    "${as_owner[@]}" "$bindir/pg_ctl" -D "$cluster/data" -m fast stop >/dev/null 2>&1 || true
    rm -rf "$cluster"
}
trap stop_cluster EXIT
trap "exit 130" INT TERM

"${as_owner[@]}" "$bindir/initdb" -D "$cluster/data" -U postgres --auth=trust -E UTF8 --locale=C.UTF-8 >"$cluster/initdb.log" 2>&1 \
    || { cat "$cluster/initdb.log" >&2; exit 1; }

port=""
for _ in $(seq 1 20); do
    candidate=$((20000 + RANDOM % 30000))
    if "${as_owner[@]}" "$bindir/pg_ctl" -D "$cluster/data" -l "$cluster/server.log" -w -t 30 \
        -o "-c listen_addresses=127.0.0.1 -c port=$candidate -c unix_socket_directories=$cluster -c fsync=on -c synchronous_commit=on -c full_page_writes=on -c max_connections=400" \
        start >/dev/null 2>&1; then
        port=$candidate
        break
    fi
done
if [[ -z "$port" ]]; then
    echo "load: the cluster would not start; its log:" >&2
    cat "$cluster/server.log" >&2 || true
    exit 1
fi

export HISTORYQUIZ_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
echo "load: PostgreSQL on 127.0.0.1:$port, fsync=$(psql -h 127.0.0.1 -p "$port" -U postgres -Atc 'SHOW fsync') synchronous_commit=$(psql -h 127.0.0.1 -p "$port" -U postgres -Atc 'SHOW synchronous_commit')"

dotnet build "$root/bench/HistoryQuiz.LoadBench" -c Release -v q -nologo >/dev/null
bench="$root/bench/HistoryQuiz.LoadBench/bin/Release/net10.0/HistoryQuiz.LoadBench.dll"

results=$(mktemp)
for run in $(seq 1 "$runs"); do
    echo "== run $run of $runs"
    dotnet "$bench" --players "$players" --clients "$clients" --seconds "$seconds" --steady-only --pgbench | tee -a "$results"
done

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
field() { grep "^RESULT $1 " "$results" | sed -E "s/.* $2=([0-9.]+).*/\1/"; }
rps=$(field server requests_per_s | median)
p99=$(field server p99_ms | median)
tps=$(field pgbench tps | median)
ratios=$(paste <(field server requests_per_s) <(field pgbench tps) | awk '{ printf "%.4f\n", $1 / $2 }' | median)
rm -f "$results"
echo
echo "medians of $runs runs ($clients clients, $seconds s each, fsync and synchronous_commit on):"
echo "  server   $rps requests/s, p99 $p99 ms"
echo "  pgbench  $tps transactions/s (the same main statements, same cluster and database)"
awk -v a="$rps" -v b="$tps" -v r="$ratios" 'BEGIN { printf "  server / pgbench = %.2f (of the medians), %.2f (median of each run'"'"'s ratio)\n", a / b, r }'
