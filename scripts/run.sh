#!/usr/bin/env bash
# Sets the machine up, builds the desktop app and the local shop server in Release, starts the server
# when the app's shop settings point at this machine, and opens the app's window.
# Arguments go to the app, e.g. scripts/run.sh --scene Tavrina --report-fps
# With no screen (neither DISPLAY nor WAYLAND_DISPLAY set) the window opens on a virtual display,
# which is how automation flags such as --screenshot-at work on a headless machine.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

desktop_project=src/Tavrina.Desktop/Tavrina.Desktop.csproj
server_project=src/Tavrina.Server/Tavrina.Server.csproj
app_dll=src/Tavrina.Desktop/bin/Release/net10.0/tavrina.dll
server_dll=src/Tavrina.Server/bin/Release/net10.0/tavrina-server.dll
server_pid=""

build() {
    for project in "$desktop_project" "$server_project"; do
        dotnet build "$project" -c Release --nologo -v quiet -tl:off -clp:NoSummary
    done
}

# The port of the local server when the accounts, catalogue and shop hosts all name this machine's
# loopback on one port; fails when they point at another server.
local_server_port() {
    local settings host port="" this_port
    settings="$(dotnet "$app_dll" settings)"
    for name in AccountsHost CatalogueHost ShopHost; do
        host="$(printf '%s\n' "$settings" | sed -n "s/^$name=//p")"
        case "$host" in
            127.0.0.1:*|localhost:*) this_port="${host##*:}" ;;
            127.0.0.1|localhost) this_port=80 ;;
            *) return 1 ;;
        esac
        [[ -z "$port" || "$port" == "$this_port" ]] || return 1
        port="$this_port"
    done
    printf '%s\n' "$port"
}

port_answers() {
    (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
}

state_folder() {
    if [[ -n "${TAVRINA_HOME:-}" ]]; then
        printf '%s\n' "$TAVRINA_HOME/state"
    else
        printf '%s\n' "${XDG_STATE_HOME:-$HOME/.local/state}/tavrina"
    fi
}

start_server() {
    local port server_log
    if ! port="$(local_server_port)"; then
        echo "run: the shop settings name another server, so the local one is not started"
        return
    fi
    if port_answers "$port"; then
        echo "run: a server already answers on port $port; the app uses it"
        return
    fi
    mkdir -p "$(state_folder)"
    server_log="$(state_folder)/server.log"
    dotnet "$server_dll" --port "$port" >"$server_log" 2>&1 &
    server_pid=$!
    trap stop_server EXIT
    for _ in $(seq 1 300); do
        if grep -q '^Listening on ' "$server_log" 2>/dev/null; then
            echo "run: the local shop server answers on http://127.0.0.1:$port (log: $server_log)"
            return
        fi
        if ! kill -0 "$server_pid" 2>/dev/null; then
            echo "run: the local shop server did not start; its log says:" >&2
            cat "$server_log" >&2
            exit 1
        fi
        sleep 0.1
    done
    echo "run: the local shop server took too long to start; see $server_log" >&2
    exit 1
}

stop_server() {
    if [[ -n "$server_pid" ]]; then
        kill -TERM "$server_pid" 2>/dev/null || true
        wait "$server_pid" 2>/dev/null || true
    fi
}

launch_app() {
    if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
        xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app_dll" "$@"
    else
        dotnet "$app_dll" "$@"
    fi
}

bash scripts/setup.sh
build
start_server
launch_app "$@"
