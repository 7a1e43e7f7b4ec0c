#!/usr/bin/env bash
# Tests a built package as a family gets it: lintian, the menu entry and the AppStream metadata checked, the
# dependencies resolved by apt, then the installed files run with a fresh home: the help, shape and track
# verbs, screenshots of the home and colouring scenes (the colouring models downloaded from the server the app
# starts itself), the menu entry's command run as it stands, and the server gone once the app is killed.
# The install folder must not change. Installs with apt-get when run as root with TAVRINA_PACKAGE_INSTALL=yes
# (a throwaway machine such as CI's; the package is removed again afterwards), else unpacks into a folder.
# The screenshots go to $TAVRINA_TEST_PICTURES when set, else to a new folder it names.
#   scripts/package-test.sh tavrina_VERSION_amd64.deb
set -euo pipefail

deb="$(realpath "$1")"
work="$(mktemp -d)"
pictures="${TAVRINA_TEST_PICTURES:-$(mktemp -d /tmp/tavrina-package-pictures.XXXXXX)}"
mkdir -p "$pictures"
installed_here=false
xvfb_pid=""
app_pid=""

cleanup() {
    [[ -z "$app_pid" ]] || kill -KILL "$app_pid" 2>/dev/null || true
    [[ -z "$xvfb_pid" ]] || kill "$xvfb_pid" 2>/dev/null || true
    if $installed_here; then
        DEBIAN_FRONTEND=noninteractive apt-get purge -y -q tavrina >/dev/null || true
    fi
    rm -rf "$work"
}
trap cleanup EXIT

fail() {
    echo "package test: $*" >&2
    exit 1
}

step() {
    echo "package test: $*"
}

port_answers() {
    (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
}

step "lintian"
lintian --fail-on error "$deb"

dpkg-deb -x "$deb" "$work/unpacked"
desktop_file="$work/unpacked/usr/share/applications/example.tavrina.Tavrina.desktop"
step "the menu entry and the AppStream metadata"
desktop-file-validate "$desktop_file"
appstreamcli validate --no-net --explain "$work/unpacked/usr/share/metainfo/example.tavrina.Tavrina.metainfo.xml"
for size in 16 22 24 32 48 64 128 256 512; do
    file "$work/unpacked/usr/share/icons/hicolor/${size}x${size}/apps/tavrina.png" | grep -q "PNG image data, $size x $size" \
        || fail "no ${size}x${size} icon"
done

step "apt resolves the dependencies"
apt-get install --simulate -q "$deb" >"$work/apt.txt" || { cat "$work/apt.txt" >&2; fail "apt cannot install the package"; }

if [[ $EUID -eq 0 && "${TAVRINA_PACKAGE_INSTALL:-}" == yes ]] && ! dpkg-query -W tavrina >/dev/null 2>&1; then
    step "installing with apt-get"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -q "$deb" >/dev/null
    installed_here=true
    root=""
else
    step "unpacked into $work/unpacked (set TAVRINA_PACKAGE_INSTALL=yes as root to install it)"
    root="$work/unpacked"
fi
lib="$root/usr/lib/tavrina"

# A family's fresh account: nothing of the developer's folders or settings.
unset TAVRINA_HOME XDG_CONFIG_HOME XDG_DATA_HOME XDG_STATE_HOME XDG_CACHE_HOME
export HOME="$work/home"
mkdir -p "$HOME"
export PATH="$root/usr/bin:$PATH"
# A free port of its own, so another server on this machine (a developer's, on the default port) is not the one tested.
port=""
for candidate in $(shuf -i 20000-60000 -n 50); do
    if ! port_answers "$candidate"; then
        port="$candidate"
        break
    fi
done
[[ -n "$port" ]] || fail "no free port"
for name in ACCOUNTS CATALOGUE SHOP ASSET SHARE_LINK; do
    export "TAVRINA_${name}_HOST=127.0.0.1:$port"
done
export TAVRINA_CAMERA_SOURCE=virtual

manifest() {
    (cd "$lib" && find . -printf '%p %s %T@ %m\n' | sort)
}
manifest >"$work/before.txt"

step "tavrina help, shape and track"
[[ "$(command -v tavrina)" == "$root/usr/bin/tavrina" ]] || fail "tavrina on PATH is $(command -v tavrina)"
tavrina help | grep -q '^usage: tavrina' || fail "tavrina help printed no usage"
[[ -n "$(tavrina shape 'تافرينا')" ]] || fail "tavrina shape printed nothing"
tavrina track --data "$lib/assets/raw/story-page-01.tvt" --image "$lib/assets/raw/story-page-01.png" >"$work/track.json"
grep -q '"corners"' "$work/track.json" || { cat "$work/track.json" >&2; fail "tavrina track did not find the shipped page"; }

exec_line="$(sed -n 's/^Exec=//p' "$desktop_file")"
window() {
    xvfb-run -a -s "-screen 0 1280x720x24" $exec_line "$@"
}

step "the home screen"
window --scene Tavrina --fixed-step --screenshot-at 90:"$pictures/home.png" --quit-after 90 >"$work/home.log" 2>&1 \
    || { cat "$work/home.log" >&2; fail "the home screen run failed"; }
! port_answers "$port" || fail "the server the app started outlived it"

step "the colouring scene, its models downloaded from the server the app starts"
window --scene ColoringScene --fixed-step --screenshot-at 600:"$pictures/coloring.png" --quit-after 600 >"$work/coloring.log" 2>&1 \
    || { cat "$work/coloring.log" >&2; fail "the colouring scene run failed"; }
grep -q "The local shop server answers on http://127.0.0.1:$port" "$HOME/.local/state/tavrina/tavrina.log" \
    || { cat "$HOME/.local/state/tavrina/tavrina.log" >&2; fail "the app did not start its server"; }
grep -q "GET /TavrinaAssets/ColoringAssets/pagecoloring1.model 200" "$HOME/.local/state/tavrina/server.log" \
    || { cat "$HOME/.local/state/tavrina/server.log" >&2; fail "the colouring models were not downloaded"; }
[[ -f "$HOME/.local/share/tavrina/server/tavrina.db" ]] || fail "the server's database is not in the user's data folder"
! port_answers "$port" || fail "the server the app started outlived it"

step "the menu entry's command as it stands, then the app killed"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
[[ -s "$work/display" ]] || fail "no virtual display"
DISPLAY=":$(cat "$work/display")" $exec_line >"$work/menu.log" 2>&1 &
app_pid=$!
for _ in $(seq 1 600); do port_answers "$port" && break; sleep 0.1; done
port_answers "$port" || { cat "$work/menu.log" >&2; fail "the app started from the menu entry did not start its server"; }
kill -0 "$app_pid" 2>/dev/null || { cat "$work/menu.log" >&2; fail "the app started from the menu entry ended"; }
kill -KILL "$app_pid"
wait "$app_pid" 2>/dev/null || true
app_pid=""
for _ in $(seq 1 100); do port_answers "$port" || break; sleep 0.1; done
! port_answers "$port" || fail "the server outlived the app that was killed"

manifest >"$work/after.txt"
diff "$work/before.txt" "$work/after.txt" >&2 || fail "the app changed its install folder"

step "passed; the screenshots are $pictures/home.png and $pictures/coloring.png"
