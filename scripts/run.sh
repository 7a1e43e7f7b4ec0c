#!/usr/bin/env bash
# Sets the machine up, builds the desktop app in Release and opens its window.
# Arguments go to the app, e.g. scripts/run.sh --scene Tavrina --report-fps
# With no screen (neither DISPLAY nor WAYLAND_DISPLAY set) the window opens on a virtual display,
# which is how automation flags such as --screenshot-at work on a headless machine.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

desktop_project=src/Tavrina.Desktop/Tavrina.Desktop.csproj
app_dll=src/Tavrina.Desktop/bin/Release/net10.0/tavrina.dll

build_app() {
    dotnet build "$desktop_project" -c Release --nologo -v quiet -tl:off -clp:NoSummary
}

launch_app() {
    if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
        xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app_dll" "$@"
    else
        dotnet "$app_dll" "$@"
    fi
}

bash scripts/setup.sh
build_app
launch_app "$@"
