#!/usr/bin/env bash
# A throwaway PostgreSQL cluster for the platform server's store tests.
#   start: initdb in a new temporary folder as an unprivileged user, serve on a free loopback port,
#          print RELICVALE_TEST_PG=<connection string>
#   stop:  stop that cluster and delete its folder
# Messages go to standard error; standard output carries only KEY=VALUE lines.
set -uo pipefail
state="$(cd "$(dirname "$0")" && pwd)/.postgres.state"

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u nobody -- "$@"; else "$@"; fi
}

start() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "postgres: no PostgreSQL server installed; its tests will be skipped" >&2
    return 0
  fi
  local dir port password
  dir=$(mktemp -d)
  chmod 700 "$dir"
  [ "$(id -u)" -eq 0 ] && chown nobody "$dir"
  password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
  printf '%s\n' "$password" > "$dir/pwfile"
  [ "$(id -u)" -eq 0 ] && chown nobody "$dir/pwfile"
  if ! as_owner "$bin/initdb" -D "$dir/data" -U postgres --auth=scram-sha-256 --pwfile="$dir/pwfile" \
      -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1; then
    echo "postgres: initdb failed:" >&2; cat "$dir/initdb.log" >&2; rm -rf "$dir"; return 0
  fi
  rm -f "$dir/pwfile"
  # Ports below the kernel's ephemeral range, which outgoing connections and servers on port 0 draw from; a port
  # free when probed can still be taken before the server binds it (other jobs share the machine), so a start
  # that found its port taken tries another.
  local low started=no
  low=$(cut -f1 /proc/sys/net/ipv4/ip_local_port_range 2>/dev/null || echo 32768)
  [ "$low" -gt 11000 ] 2>/dev/null || low=32768
  for _ in $(seq 1 5); do
    for _ in $(seq 1 50); do
      port=$(( 10000 + RANDOM % (low - 10000) ))
      (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null || break
    done
    if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=on -c max_connections=300" start >&2; then
      started=yes; break
    fi
    grep -q "could not bind" "$dir/server.log" 2>/dev/null || break
    echo "postgres: port $port was taken meanwhile; trying another" >&2
    : > "$dir/server.log"
  done
  if [ "$started" != yes ]; then
    echo "postgres: the server did not start:" >&2; cat "$dir/server.log" >&2; rm -rf "$dir"; return 0
  fi
  printf '%s\n%s\n' "$dir" "$bin" > "$state"
  echo "postgres: test cluster on 127.0.0.1:$port" >&2
  echo "RELICVALE_TEST_PG=Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=postgres"
}

stop() {
  [ -f "$state" ] || return 0
  local dir bin
  { read -r dir; read -r bin; } < "$state"
  as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1
  rm -rf "$dir" "$state"
}

case "${1:-}" in
  start) start ;;
  stop) stop ;;
  *) echo "usage: $0 start|stop" >&2; exit 2 ;;
esac
