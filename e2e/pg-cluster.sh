# Sourced: a throw-away PostgreSQL cluster in a temporary folder on a loopback port.
#   pg_cluster_start PORT   sets PG_DIR and PG_URL (an Npgsql connection string to the "postgres" database)
#   pg_cluster_stop
# initdb refuses to run as root: then the cluster belongs to the "postgres" user (made by the apt package).

pg_bin() {
    if command -v pg_config >/dev/null 2>&1 && [ -x "$(pg_config --bindir)/initdb" ]; then pg_config --bindir; return; fi
    ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1
}

pg_as_owner() {
    if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

pg_cluster_start() {
    local port=$1 bin
    bin=$(pg_bin)
    [ -x "$bin/initdb" ] || { echo "PostgreSQL binaries not found (apt-get install postgresql)" >&2; return 1; }
    PG_DIR=$(mktemp -d /tmp/durak-pg.XXXXXX)
    chmod 755 "$PG_DIR"
    [ "$(id -u)" -eq 0 ] && chown postgres "$PG_DIR"
    pg_as_owner "$bin/initdb" -D "$PG_DIR/data" -U durak --auth=trust -E UTF8 --no-locale >"$PG_DIR/initdb.log" 2>&1 \
        || { cat "$PG_DIR/initdb.log" >&2; return 1; }
    pg_as_owner "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 \
        -o "-p $port -k $PG_DIR -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=128MB" start >/dev/null \
        || { cat "$PG_DIR/server.log" >&2; return 1; }
    PG_BIN=$bin
    PG_URL="Host=127.0.0.1;Port=$port;Username=durak;Database=postgres"
    export PG_DIR PG_URL PG_BIN
}

pg_cluster_stop() {
    [ -n "${PG_DIR:-}" ] || return 0
    pg_as_owner "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m immediate -w stop >/dev/null 2>&1 || true
    rm -rf "$PG_DIR"
    PG_DIR=""
}
