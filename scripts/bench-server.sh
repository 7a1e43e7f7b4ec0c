#!/usr/bin/env bash
# Measures how many toy-list requests per second the local shop server answers on loopback:
# builds it in Release, starts it on a free port with a new database in a temporary folder,
# loads it with wrk (installed when missing) and stops it again.
# Usage: scripts/bench-server.sh [seconds]   (default 10; threads and connections: 4 and 64)
# Exits 1 when the figure is below 5,000 requests per second.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

duration="${1:-10}"
if ! [[ "$duration" =~ ^[1-9][0-9]*$ ]]; then
    echo "bench-server: the duration must be a whole number of seconds, not \"$duration\"" >&2
    exit 2
fi
target_rate=5000

source "$(dirname "${BASH_SOURCE[0]}")/as-root.sh"

if ! command -v wrk >/dev/null 2>&1; then
    echo "bench-server: installing wrk"
    as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends wrk
fi

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Tavrina.Server/Tavrina.Server.csproj -c Release --nologo -v quiet

work_dir="$(mktemp -d)"
server_pid=""
stop_server() {
    if [[ -n "$server_pid" ]] && kill -0 "$server_pid" 2>/dev/null; then
        kill -TERM "$server_pid"
        wait "$server_pid" || true
    fi
    rm -rf "$work_dir"
}
trap stop_server EXIT

dotnet src/Tavrina.Server/bin/Release/net10.0/tavrina-server.dll \
    --port 0 --db "$work_dir/tavrina.db" >"$work_dir/server.log" 2>&1 &
server_pid=$!

address=""
for _ in $(seq 1 300); do
    address="$(sed -n 's/^Listening on \(http:[^ ]*\)$/\1/p' "$work_dir/server.log" | head -n 1)"
    [[ -n "$address" ]] && break
    if ! kill -0 "$server_pid" 2>/dev/null; then
        echo "bench-server: the server stopped before it was ready:" >&2
        cat "$work_dir/server.log" >&2
        exit 1
    fi
    sleep 0.1
done
if [[ -z "$address" ]]; then
    echo "bench-server: the server was not ready within 30 seconds" >&2
    exit 1
fi

url="$address/Tavrina_app/gettoys.php"
echo "bench-server: wrk -t4 -c64 -d${duration}s $url"
wrk -t4 -c64 -d"${duration}s" --latency "$url" | tee "$work_dir/wrk.txt"

rate="$(awk '/^Requests\/sec:/ { printf "%d", $2 }' "$work_dir/wrk.txt")"
echo "toy list: ${rate:-0} requests/s (target ${target_rate})"
[[ "${rate:-0}" -ge "$target_rate" ]]
