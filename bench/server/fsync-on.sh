#!/bin/sh
# The bench against a PostgreSQL cluster of its own with fsync=on, as a school runs it (the CI cluster runs with
# fsync=off): started on 127.0.0.1:${PG_PORT:-55433} for the run and removed after. Needs root and the postgres user,
# as .ci/run does. Arguments go to the bench, e.g.  bench/server/fsync-on.sh --seconds 8 --requests 40000
set -eu
cd "$(dirname "$0")/../.."
PG_BIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
PG_PORT=${PG_PORT:-55433}
PG_DIR=$(mktemp -d /var/tmp/aula-bench-pg-XXXXXX)
chown postgres:postgres "$PG_DIR"
chmod 700 "$PG_DIR"
runuser -u postgres -- "$PG_BIN/initdb" -D "$PG_DIR" -U postgres --auth=trust -E UTF8 >/dev/null
trap 'runuser -u postgres -- "$PG_BIN/pg_ctl" -D "$PG_DIR" -m fast stop >/dev/null 2>&1 || true; rm -rf "$PG_DIR"' EXIT
runuser -u postgres -- "$PG_BIN/pg_ctl" -D "$PG_DIR" -l "$PG_DIR/server.log" -w -t 60 \
  -o "-c listen_addresses=127.0.0.1 -p $PG_PORT -k $PG_DIR -c fsync=on -c max_connections=300" start >/dev/null
runuser -u postgres -- "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U postgres -d postgres -qtA -v ON_ERROR_STOP=1 \
  -c "CREATE ROLE aula_bench LOGIN CREATEDB PASSWORD 'aula_bench'" >/dev/null
echo "PostgreSQL $("$PG_BIN/postgres" --version | awk '{print $3}') with fsync=on on port $PG_PORT"
dotnet run -c Release --project bench/server -- \
  --postgres "Host=127.0.0.1;Port=$PG_PORT;Username=aula_bench;Password=aula_bench;Database=postgres" "$@"
