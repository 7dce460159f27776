# Sourced by test.sh and .ci/run (bash): start_postgres starts a throwaway PostgreSQL cluster of its own and exports
# HOSTSERVICES_TEST_POSTGRES for the host services' tests and benchmarks (unless that already names a server);
# stop_postgres stops it and removes its folder. The cluster: initdb in a temporary folder, trust authentication,
# listening on 127.0.0.1 only on a free port, its socket in that folder. As root it runs as the package's "postgres"
# user (the server refuses root). Both return non-zero with a message on stderr when they cannot do their part.

pg_dir=""
pg_stop=()

start_postgres() {
  if [ -n "${HOSTSERVICES_TEST_POSTGRES:-}" ]; then
    echo "PostgreSQL tests use the server in HOSTSERVICES_TEST_POSTGRES."
    return 0
  fi
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$bin" ] || bin=$(dirname "$(command -v initdb 2>/dev/null || echo /nonexistent/initdb)")
  if [ ! -x "$bin/initdb" ] || [ ! -x "$bin/pg_ctl" ]; then
    echo "PostgreSQL's initdb and pg_ctl were not found; install the postgresql package." >&2
    return 1
  fi
  local as=()
  if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || { echo "Running as root, but there is no postgres user to run PostgreSQL as." >&2; return 1; }
    as=(runuser -u postgres --)
  fi
  # As root, under /tmp: the postgres user must be able to reach the folder.
  local base="${TMPDIR:-/tmp}"
  [ ${#as[@]} -eq 0 ] || base=/tmp
  pg_dir=$(mktemp -d "$base/corvane-pg.XXXXXX")
  [ ${#as[@]} -eq 0 ] || chown postgres "$pg_dir"
  if ! "${as[@]}" "$bin/initdb" -D "$pg_dir/data" -U postgres --auth=trust -E UTF8 --no-locale >"$pg_dir/initdb.log" 2>&1; then
    echo "initdb failed:" >&2; cat "$pg_dir/initdb.log" >&2
    return 1
  fi
  local port _
  for _ in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 40000))
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && continue
    if "${as[@]}" "$bin/pg_ctl" start -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_dir -c max_connections=300 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" >/dev/null; then
      export HOSTSERVICES_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
      echo "PostgreSQL for the tests on 127.0.0.1:$port"
      pg_stop=("${as[@]}" "$bin/pg_ctl" stop -D "$pg_dir/data" -m immediate -w)
      return 0
    fi
  done
  echo "PostgreSQL did not start:" >&2; cat "$pg_dir/server.log" >&2
  return 1
}

# Safe to call more than once, and when nothing was started.
stop_postgres() {
  [ ${#pg_stop[@]} -eq 0 ] || "${pg_stop[@]}" >/dev/null 2>&1
  [ -z "$pg_dir" ] || rm -rf "$pg_dir"
  pg_stop=()
  pg_dir=""
}
