# Sourced by bench-server.sh for its "stores" mode: the same two loads on four set-ups, side by side.
# Uses: work_dir, duration, and the built server.

source "$(dirname "${BASH_SOURCE[0]}")/postgres-cluster.sh"

bench_pids=()
nginx_prefix=""

stop_bench_servers() {
    local pid
    for pid in "${bench_pids[@]}"; do
        if kill -0 "$pid" 2>/dev/null; then
            kill -TERM "$pid"
            wait "$pid" 2>/dev/null || true
        fi
    done
    bench_pids=()
    if [[ -n "$nginx_prefix" && -f "$nginx_prefix/nginx.pid" ]]; then
        nginx -p "$nginx_prefix" -c "$nginx_prefix/nginx.conf" -s quit 2>/dev/null || true
        for _ in $(seq 1 50); do
            [[ -f "$nginx_prefix/nginx.pid" ]] || break
            sleep 0.1
        done
    fi
    nginx_prefix=""
}

stop_stores_bench() {
    stop_bench_servers
    stop_throwaway_postgres
}

# start_bench_server NAME [server options...] starts an instance on a port the system picks and sets
# bench_port to it; the PostgreSQL database, if any, comes through the environment.
start_bench_server() {
    local name="$1"
    shift
    dotnet src/Tavrina.Server/bin/Release/net10.0/tavrina-server.dll --port 0 --quiet --max-orders 1000000 "$@" \
        >"$work_dir/$name.log" 2>"$work_dir/$name.notices" &
    bench_pids+=($!)
    for _ in $(seq 1 300); do
        bench_port="$(sed -n 's/^Listening on http:.*:\([0-9]*\)$/\1/p' "$work_dir/$name.log" | head -n 1)"
        if [[ -n "$bench_port" ]]; then
            return 0
        fi
        sleep 0.1
    done
    echo "bench-server: $name did not start:" >&2
    cat "$work_dir/$name.log" "$work_dir/$name.notices" >&2
    return 1
}

# start_setup sqlite|postgres 1|2: sets address to where the load goes.
start_setup() {
    local store="$1" instances="$2" round="$3"
    local database=()
    unset TAVRINA_SERVER_POSTGRES
    if [[ "$store" == postgres ]]; then
        local name="shop_${round}_${instances}"
        PGPASSWORD="$(cat "$throwaway_postgres_folder/password")" psql -q -h 127.0.0.1 -p "$throwaway_postgres_port" -U tavrina -d postgres \
            -c "CREATE DATABASE $name" >/dev/null
        export TAVRINA_SERVER_POSTGRES="${throwaway_postgres/Database=postgres/Database=$name}"
    else
        database=(--db "$work_dir/$store-$instances-$round.db")
    fi
    if [[ "$instances" -eq 1 ]]; then
        start_bench_server "$store-1" "${database[@]}"
        address="http://127.0.0.1:$bench_port"
        return
    fi
    local first second front
    # The instances answer to the name the requests reach nginx by (127.0.0.1 on nginx's port), as the
    # shipped site passes it on.
    start_bench_server "$store-a" "${database[@]}" --allow-host 127.0.0.1 --trust-proxy 127.0.0.1
    first="$bench_port"
    start_bench_server "$store-b" "${database[@]}" --allow-host 127.0.0.1 --trust-proxy 127.0.0.1
    second="$bench_port"
    nginx_prefix="$work_dir/nginx"
    mkdir -p "$nginx_prefix"
    # Below the range the system hands out to outgoing connections, which the load's own are taken from.
    front=$((20000 + RANDOM % 12000))
    # The shipped site, with this run's ports.
    sed -e "s/127\.0\.0\.1:5081/127.0.0.1:$first/; s/127\.0\.0\.1:5082/127.0.0.1:$second/" \
        -e "s/listen 8080;/listen 127.0.0.1:$front;/" deploy/tavrina-shop.nginx.conf >"$nginx_prefix/site.conf"
    cat >"$nginx_prefix/nginx.conf" <<NGINX
worker_processes 4;
pid $nginx_prefix/nginx.pid;
error_log $nginx_prefix/error.log warn;
events { worker_connections 1024; }
http {
    client_body_temp_path $nginx_prefix/body;
    proxy_temp_path $nginx_prefix/proxy;
    fastcgi_temp_path $nginx_prefix/fastcgi;
    uwsgi_temp_path $nginx_prefix/uwsgi;
    scgi_temp_path $nginx_prefix/scgi;
    include $nginx_prefix/site.conf;
}
NGINX
    nginx -p "$nginx_prefix" -c "$nginx_prefix/nginx.conf"
    address="http://127.0.0.1:$front"
    for _ in $(seq 1 50); do
        curl -fsS "$address/Tavrina_app/gettoys.php" >/dev/null 2>&1 && return 0
        sleep 0.1
    done
    echo "bench-server: nginx did not pass requests on:" >&2
    cat "$nginx_prefix/error.log" >&2
    return 1
}

rate_of() {
    awk '/^Requests\/sec:/ { printf "%d", $2 }' "$1"
}

stores_bench() {
    start_throwaway_postgres -c max_connections=400 -c shared_buffers=128MB
    throwaway_postgres_port="$(sed 's/.*Port=\([0-9]*\).*/\1/' <<<"$throwaway_postgres")"
    cat >"$work_dir/inserts.lua" <<'LUA'
local counter = 0
function setup(thread) counter = counter + 1; thread:set("tid", counter) end
function init(args) n = 0; bad = 0 end
function request()
    n = n + 1
    return wrk.format("GET", "/Tavrina_app/insertOrder.php?price=89&image=http%3A%2F%2F127.0.0.1%2Ftoy-1.png&orderID=" .. tid .. "-" .. n .. "T&description=%D8%AF%D9%85%D9%8A%D8%A9")
end
function response(status, headers, body)
    if status ~= 200 or body ~= "Done" then bad = bad + 1 end
end
LUA
    local setups=("sqlite 1" "sqlite 2" "postgres 1" "postgres 2")
    local round setup results="$work_dir/results.txt"
    : >"$results"
    for round in 1 2 3; do
        for setup in "${setups[@]}"; do
            read -r store instances <<<"$setup"
            start_setup "$store" "$instances" "$round"
            wrk -t4 -c64 -d"${duration}s" "$address/Tavrina_app/gettoys.php" >"$work_dir/toys.txt"
            wrk -t4 -c64 -d"${duration}s" --timeout 30s -s "$work_dir/inserts.lua" "$address" >"$work_dir/inserts.txt"
            local orders
            orders="$(curl -sS "$address/Tavrina_app/getorders.php" | grep -o '"id":' | wc -l)"
            echo "round $round, $store x$instances: toy list $(rate_of "$work_dir/toys.txt") requests/s, order inserts $(rate_of "$work_dir/inserts.txt") requests/s ($orders orders kept)"
            echo "$store $instances $(rate_of "$work_dir/toys.txt") $(rate_of "$work_dir/inserts.txt")" >>"$results"
            if grep -q "Non-2xx" "$work_dir/inserts.txt" "$work_dir/toys.txt"; then
                echo "bench-server: some requests were not answered 200:" >&2
                grep -h "Non-2xx" "$work_dir/inserts.txt" "$work_dir/toys.txt" >&2
            fi
            stop_bench_servers
        done
    done
    echo
    echo "| store | instances | toy list, requests/s | order inserts, requests/s |"
    echo "| --- | --- | --- | --- |"
    for setup in "${setups[@]}"; do
        read -r store instances <<<"$setup"
        awk -v s="$store" -v i="$instances" '$1 == s && $2 == i { toys[++n] = $3; ins[n] = $4 }
            function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }; return a[int((n + 1) / 2)] }
            END { printf "| %s | %d | %d | %d |\n", s == "sqlite" ? "SQLite" : "PostgreSQL", i, median(toys, n), median(ins, n) }' "$results"
    done
}
