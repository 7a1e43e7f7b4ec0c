# Sourced by the scripts that need a PostgreSQL server of their own: start_throwaway_postgres makes a new
# cluster in a temporary folder with Debian's postgresql package, starts it on a free loopback port and sets
# throwaway_postgres (a connection string with a password made for this run); stop_throwaway_postgres stops
# it and removes the folder. As root, the cluster runs as the postgres user, as initdb and postgres refuse root.
# A caller that takes interrupts should call stop_throwaway_postgres from its EXIT trap.

throwaway_postgres=""
throwaway_postgres_folder=""

postgres_bin() {
    local folder
    for folder in /usr/lib/postgresql/*/bin; do
        if [[ -x "$folder/initdb" && -x "$folder/pg_ctl" ]]; then
            echo "$folder"
            return
        fi
    done
    return 1
}

as_cluster_owner() {
    if [[ "$(id -u)" -eq 0 ]]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

# start_throwaway_postgres [extra postgres settings...], each as -c NAME=VALUE
start_throwaway_postgres() {
    local bin
    if ! bin="$(postgres_bin)"; then
        echo "$(basename "$0"): PostgreSQL is not installed (Debian's postgresql package): scripts/setup.sh installs it" >&2
        return 1
    fi
    throwaway_postgres_folder="$(mktemp -d "${TMPDIR:-/tmp}/tavrina-postgres.XXXXXX")"
    local password
    password="$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')"
    printf '%s\n' "$password" >"$throwaway_postgres_folder/password"
    chmod 600 "$throwaway_postgres_folder/password"
    if [[ "$(id -u)" -eq 0 ]]; then
        chown -R postgres: "$throwaway_postgres_folder"
    fi
    if ! as_cluster_owner "$bin/initdb" -D "$throwaway_postgres_folder/data" -U tavrina --pwfile="$throwaway_postgres_folder/password" \
        --auth=scram-sha-256 -E UTF8 --no-locale >"$throwaway_postgres_folder/initdb.log" 2>&1; then
        echo "$(basename "$0"): initdb failed:" >&2
        cat "$throwaway_postgres_folder/initdb.log" >&2
        return 1
    fi
    local attempt port
    for attempt in 1 2 3 4 5 6 7 8; do
        # Below the range the system hands out to outgoing connections.
        port=$((20000 + RANDOM % 12000))
        if as_cluster_owner "$bin/pg_ctl" -D "$throwaway_postgres_folder/data" -l "$throwaway_postgres_folder/server.log" -w -t 30 \
            -o "-p $port -k $throwaway_postgres_folder -c listen_addresses=127.0.0.1 $*" start >/dev/null 2>&1; then
            throwaway_postgres="Host=127.0.0.1;Port=$port;Username=tavrina;Password=$password;Database=postgres"
            return 0
        fi
    done
    echo "$(basename "$0"): the throwaway PostgreSQL did not start:" >&2
    cat "$throwaway_postgres_folder/server.log" >&2 || true
    return 1
}

stop_throwaway_postgres() {
    if [[ -z "$throwaway_postgres_folder" ]]; then
        return 0
    fi
    local bin
    if bin="$(postgres_bin)" && [[ -f "$throwaway_postgres_folder/data/postmaster.pid" ]]; then
        as_cluster_owner "$bin/pg_ctl" -D "$throwaway_postgres_folder/data" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$throwaway_postgres_folder"
    throwaway_postgres_folder=""
    throwaway_postgres=""
}
