#!/usr/bin/env bash
# Measures the local shop server on loopback: builds it in Release, starts it on a free port with a new
# database in a temporary folder, loads it with wrk (installed when missing, with curl) and stops it again.
#
# Usage: scripts/bench-server.sh [toys|writes|guessing|stores] [seconds]   (default: toys, 10 seconds)
#   toys      the toy list with 4 threads and 64 connections; exits 1 below 5,000 requests per second
#   writes    64 writers at once, each on a connection of its own: order inserts, cancels and sign-ups.
#             Then every acknowledged order must be in the list, every acknowledged cancel gone from it,
#             and no write refused; exits 1 otherwise
#   guessing  64 connections guessing passwords at sign-in while 4 others read the toy list; prints the
#             sign-ins answered and the passwords really checked per second, and the toy list's latency
#   stores    the toy list and order inserts on SQLite and on PostgreSQL, one instance and two behind
#             nginx (deploy/tavrina-shop.nginx.conf), side by side: three rounds, each running every
#             set-up in turn on a new database; prints each round and the median requests per second.
#             Starts its own throwaway PostgreSQL and nginx on free ports and removes them at the end
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

mode=toys
if [[ "${1:-}" =~ ^(toys|writes|guessing|stores)$ ]]; then
    mode="$1"
    shift
fi
duration="${1:-10}"
if ! [[ "$duration" =~ ^[1-9][0-9]*$ ]]; then
    echo "bench-server: the duration must be a whole number of seconds, not \"$duration\"" >&2
    exit 2
fi
target_rate=5000
writers=64

source "$(dirname "${BASH_SOURCE[0]}")/as-root.sh"

missing=()
command -v wrk >/dev/null 2>&1 || missing+=(wrk)
command -v curl >/dev/null 2>&1 || missing+=(curl)
if [[ "$mode" == stores ]]; then
    command -v nginx >/dev/null 2>&1 || [[ -x /usr/sbin/nginx ]] || missing+=(nginx)
    ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || missing+=(postgresql)
fi
if [[ ${#missing[@]} -gt 0 ]]; then
    echo "bench-server: installing ${missing[*]}"
    as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Tavrina.Server/Tavrina.Server.csproj -c Release --nologo -v quiet

work_dir="$(mktemp -d)"
server_pid=""

if [[ "$mode" == stores ]]; then
    source scripts/stores-bench.sh
    trap 'stop_stores_bench; rm -rf "$work_dir"' EXIT
    stores_bench
    exit
fi

stop_server() {
    if [[ -n "$server_pid" ]] && kill -0 "$server_pid" 2>/dev/null; then
        kill -TERM "$server_pid"
        wait "$server_pid" || true
    fi
    rm -rf "$work_dir"
}
trap stop_server EXIT

server_args=(--port 0 --db "$work_dir/tavrina.db")
# The writers add far more orders than a shop list holds; the cap is not what is measured.
if [[ "$mode" == writes ]]; then
    server_args+=(--max-orders 1000000)
fi
dotnet src/Tavrina.Server/bin/Release/net10.0/tavrina-server.dll "${server_args[@]}" \
    >"$work_dir/server.log" 2>"$work_dir/notices.log" &
server_pid=$!

address=""
for _ in $(seq 1 300); do
    address="$(sed -n 's/^Listening on \(http:[^ ]*\)$/\1/p' "$work_dir/server.log" | head -n 1)"
    [[ -n "$address" ]] && break
    if ! kill -0 "$server_pid" 2>/dev/null; then
        echo "bench-server: the server stopped before it was ready:" >&2
        cat "$work_dir/server.log" "$work_dir/notices.log" >&2
        exit 1
    fi
    sleep 0.1
done
if [[ -z "$address" ]]; then
    echo "bench-server: the server was not ready within 30 seconds" >&2
    exit 1
fi

toys() {
    local url="$address/Tavrina_app/gettoys.php"
    echo "bench-server: wrk -t4 -c64 -d${duration}s $url"
    wrk -t4 -c64 -d"${duration}s" --latency "$url" | tee "$work_dir/wrk.txt"

    local rate
    rate="$(awk '/^Requests\/sec:/ { printf "%d", $2 }' "$work_dir/wrk.txt")"
    echo "toy list: ${rate:-0} requests/s (target ${target_rate})"
    [[ "${rate:-0}" -ge "$target_rate" ]]
}

# One connection per wrk thread, so that each answer is known to belong to the request before it.
writes() {
    # Orders for the cancels to take: one connection adds them one after another, so their numbers run
    # from 1 without a gap, and no writer's own order is ever cancelled by another.
    cat >"$work_dir/victims.lua" <<'LUA'
local seeder
function setup(thread) seeder = thread end
function init(args) n, acked = 0, 0 end
function request()
    n = n + 1
    return wrk.format("GET", "/Tavrina_app/insertOrder.php?price=1&image=x&orderID=victim-" .. n .. "&description=to+cancel")
end
function response(status, headers, body)
    if status == 200 and body == "Done" then acked = acked + 1 end
end
function done(summary, latency, requests)
    local file = io.open(os.getenv("BENCH_OUT") .. "/victims.txt", "w")
    file:write(seeder:get("acked"), "\n")
    file:close()
end
LUA
    BENCH_OUT="$work_dir" wrk -t1 -c1 -d5s -s "$work_dir/victims.lua" "$address" >/dev/null
    local victims
    victims="$(cat "$work_dir/victims.txt")"

    cat >"$work_dir/writes.lua" <<'LUA'
local threads = {}
function setup(thread)
    thread:set("tid", #threads + 1)
    table.insert(threads, thread)
end
function init(args)
    victims = tonumber(os.getenv("BENCH_VICTIMS"))
    writers = tonumber(os.getenv("BENCH_WRITERS"))
    n, next_victim = 0, tid
    inserted, cancelled, created, refused, sample = 0, 0, 0, 0, ""
    acked, gone = {}, {}
    kind, ref = "", ""
end
function request()
    n = n + 1
    if n % 32 == 0 then
        kind, ref = "sign-up", ""
        return wrk.format("GET", "/tavrina_app/sign_up.php?name=Writer&email=w" .. tid .. "-" .. n .. "%40example.com&password=Writer-Password-1&is_update=0")
    elseif n % 4 == 1 and next_victim <= victims then
        kind, ref = "cancel", tostring(next_victim)
        next_victim = next_victim + writers
        return wrk.format("GET", "/Tavrina_app/deleteOrder.php?id=" .. ref)
    end
    kind, ref = "insert", tid .. "-" .. n .. "T"
    return wrk.format("GET", "/Tavrina_app/insertOrder.php?price=89&image=http%3A%2F%2F127.0.0.1%3A5080%2FTavrinaAssets%2Fproducts%2Ftoy-1.png&orderID=" .. ref .. "&description=%D8%AF%D9%85%D9%8A%D8%A9")
end
function response(status, headers, body)
    if status == 200 and kind == "insert" and body == "Done" then
        inserted = inserted + 1
        acked[#acked + 1] = ref
    elseif status == 200 and kind == "cancel" and body == "deleted" then
        cancelled = cancelled + 1
        gone[#gone + 1] = ref
    elseif status == 200 and kind == "sign-up" and body:find("successfully", 1, true) then
        created = created + 1
    else
        refused = refused + 1
        sample = kind .. ": " .. status .. " " .. body
    end
    kind = ""
end
function done(summary, latency, requests)
    local out = os.getenv("BENCH_OUT")
    local acked_file = io.open(out .. "/acked.txt", "w")
    local gone_file = io.open(out .. "/cancelled.txt", "w")
    local totals = { inserted = 0, cancelled = 0, created = 0, refused = 0, unanswered = 0 }
    for _, thread in ipairs(threads) do
        for _, name in ipairs({ "inserted", "cancelled", "created", "refused" }) do
            totals[name] = totals[name] + thread:get(name)
        end
        for _, r in ipairs(thread:get("acked")) do acked_file:write(r, "\n") end
        for _, r in ipairs(thread:get("gone")) do gone_file:write(r, "\n") end
        if thread:get("kind") ~= "" then totals.unanswered = totals.unanswered + 1 end
        if thread:get("sample") ~= "" then io.write("a refused write: ", thread:get("sample"), "\n") end
    end
    acked_file:close()
    gone_file:close()
    io.write(string.format("writes: %d orders added, %d cancelled, %d accounts made, %d refused; %d requests unanswered when the clients stopped\n",
        totals.inserted, totals.cancelled, totals.created, totals.refused, totals.unanswered))
    local file = io.open(out .. "/refused.txt", "w")
    file:write(totals.refused, "\n")
    file:close()
end
LUA
    echo "bench-server: $writers writers for ${duration}s against $address ($victims orders to cancel)"
    BENCH_OUT="$work_dir" BENCH_VICTIMS="$victims" BENCH_WRITERS="$writers" \
        wrk -t"$writers" -c"$writers" -d"${duration}s" --timeout 30s --latency -s "$work_dir/writes.lua" "$address" | tee "$work_dir/wrk.txt"

    curl -sS "$address/Tavrina_app/getorders.php" >"$work_dir/orders.json"
    grep -o '"orderID":"[^"]*","id":"[^"]*"' "$work_dir/orders.json" \
        | sed 's/^"orderID":"\([^"]*\)","id":"\([^"]*\)"$/\1 \2/' >"$work_dir/present.txt" || true
    awk '$1 !~ /^victim-/ { print $1 }' "$work_dir/present.txt" | sort >"$work_dir/present-orders.txt"
    awk '{ print $2 }' "$work_dir/present.txt" | sort >"$work_dir/present-ids.txt"
    sort "$work_dir/acked.txt" >"$work_dir/acked-sorted.txt"
    sort "$work_dir/cancelled.txt" >"$work_dir/cancelled-sorted.txt"

    local acked lost undone present unacknowledged refused
    acked="$(wc -l <"$work_dir/acked-sorted.txt")"
    present="$(wc -l <"$work_dir/present-orders.txt")"
    lost="$(comm -23 "$work_dir/acked-sorted.txt" "$work_dir/present-orders.txt" | wc -l)"
    unacknowledged="$(comm -13 "$work_dir/acked-sorted.txt" "$work_dir/present-orders.txt" | wc -l)"
    undone="$(comm -12 "$work_dir/cancelled-sorted.txt" "$work_dir/present-ids.txt" | wc -l)"
    refused="$(cat "$work_dir/refused.txt")"
    echo "orders: $acked acknowledged, $present in the list; $lost acknowledged ones missing, $unacknowledged added by requests still unanswered at the stop"
    echo "cancels: $(wc -l <"$work_dir/cancelled-sorted.txt") acknowledged, $undone of them still in the list"
    echo "database: $(du -k "$work_dir/tavrina.db" | cut -f1) KB; notices: $(grep -c . "$work_dir/notices.log" || true) lines"
    [[ "$refused" -eq 0 && "$lost" -eq 0 && "$undone" -eq 0 ]]
}

guessing() {
    cat >"$work_dir/guess.lua" <<'LUA'
local n = 0
function request()
    n = n + 1
    return wrk.format("GET", "/tavrina_app/sign_in.php?email=lina%40example.com&password=guess-" .. n)
end
LUA
    curl -sS "$address/tavrina_app/sign_up.php?name=Lina&email=lina%40example.com&password=Rosegarden7&is_update=0" >/dev/null
    echo "bench-server: 64 connections guessing at sign-in for ${duration}s, 4 reading the toy list"
    wrk -t4 -c64 -d"${duration}s" --timeout 30s -s "$work_dir/guess.lua" "$address" >"$work_dir/guess.txt" &
    local guess_pid=$!
    wrk -t2 -c4 -d"${duration}s" --latency "$address/Tavrina_app/gettoys.php" >"$work_dir/toys.txt"
    wait "$guess_pid"
    sed -n '/Latency Distribution/,/requests in/p' "$work_dir/toys.txt"

    local answered lockouts
    answered="$(awk '/^Requests\/sec:/ { print $2 }' "$work_dir/guess.txt")"
    # Each lock-out notice stands for five passwords checked; the window open at the stop adds at most four.
    lockouts="$(grep -c '^sign-in: 5 wrong passwords' "$work_dir/notices.log" || true)"
    echo "sign-in: $answered answers per second; $((lockouts * 5)) to $((lockouts * 5 + 4)) passwords checked in ${duration}s (lock-outs: $lockouts)"
    echo "toy list during the guessing: $(awk '/^ +Latency +[0-9]/ { print $2 " on average, " $4 " at most" }' "$work_dir/toys.txt"), $(awk '/^Requests\/sec:/ { print $2 }' "$work_dir/toys.txt") requests/s"
}

"$mode"
