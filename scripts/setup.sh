#!/usr/bin/env bash
# Brings a Debian machine up to what building, running and testing Tavrina needs:
# the window's system libraries, a virtual display for headless runs, and the NuGet packages.
# Safe to run again: it installs only what is missing.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

# xvfb and xauth give xvfb-run, a virtual display for the window on a machine without a screen;
# the GL libraries are Mesa's, which the window draws through; libgtk-3-0 is linked by the camera library;
# time gives /usr/bin/time, which the bench scripts read a run's peak resident memory from;
# libespeak-ng1 and its data are the voice that reads the story aloud, sox checks a narration written to a file.
debian_packages=(xvfb xauth libgtk-3-0 libgl1 libglx-mesa0 libgl1-mesa-dri time libespeak-ng1 espeak-ng-data sox)
# scripts/package.sh builds the .deb with dpkg-dev's tools and checks it with lintian, appstreamcli and desktop-file-validate.
debian_packages+=(dpkg-dev lintian appstream desktop-file-utils)
# postgresql gives initdb and postgres for the throwaway database the server's tests run against.
debian_packages+=(postgresql)

is_installed() {
    [[ "$(dpkg-query -W -f='${Status}' "$1" 2>/dev/null)" == "install ok installed" ]]
}

source "$(dirname "${BASH_SOURCE[0]}")/as-root.sh"

install_debian_packages() {
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "setup: not a Debian system; make sure these are installed: ${debian_packages[*]}" >&2
        return
    fi
    local missing=()
    local package
    for package in "${debian_packages[@]}"; do
        is_installed "$package" || missing+=("$package")
    done
    if [[ ${#missing[@]} -eq 0 ]]; then
        return
    fi
    echo "setup: installing ${missing[*]}"
    as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
}

restore_packages() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "setup: the .NET 10 SDK is needed (dotnet is not on PATH)" >&2
        exit 1
    fi
    dotnet restore "$repo_root/Tavrina.slnx" --nologo -v quiet
}

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
install_debian_packages
restore_packages
