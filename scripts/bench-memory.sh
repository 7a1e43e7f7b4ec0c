#!/usr/bin/env bash
# Measures the app's peak resident memory against hostile hosts, side by side with the same screens against
# the honest local server in the same run:
#   - the shop's toy list, whose eight pictures are PNGs of 8192x8192 pixels (about 260 KB each on the wire);
#   - the colouring scene's first visit, against an asset host whose bundles are bodies without end.
# Each run opens the window under a virtual display with its own state folder and is measured with
# /usr/bin/time (installed when missing). Prints one line per run and each hostile run's ratio to its
# honest one. Set BENCH_MEMORY_SHOTS=DIR to keep a screenshot of each run's last frame there.
# Usage: scripts/bench-memory.sh
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

source "$(dirname "${BASH_SOURCE[0]}")/as-root.sh"

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
[[ -x /usr/bin/time ]] || missing+=(time)
command -v python3 >/dev/null 2>&1 || missing+=(python3)
if [[ ${#missing[@]} -gt 0 ]]; then
    echo "bench-memory: installing ${missing[*]}"
    as_root env DEBIAN_FRONTEND=noninteractive apt-get update -q
    as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Tavrina.Desktop/Tavrina.Desktop.csproj -c Release --nologo -v quiet
dotnet build src/Tavrina.Server/Tavrina.Server.csproj -c Release --nologo -v quiet
app="src/Tavrina.Desktop/bin/Release/net10.0/tavrina.dll"

work_dir="$(mktemp -d)"
pids=()
stop_servers() {
    for pid in "${pids[@]}"; do
        if kill -0 "$pid" 2>/dev/null; then
            kill -TERM "$pid"
            wait "$pid" 2>/dev/null || true
        fi
    done
    rm -rf "$work_dir"
}
trap stop_servers EXIT

# The honest server: the local shop server with a new database, serving the repository's bundles.
dotnet src/Tavrina.Server/bin/Release/net10.0/tavrina-server.dll \
    --port 0 --db "$work_dir/tavrina.db" --quiet >"$work_dir/server.log" 2>&1 &
pids+=($!)

# The hostile one: the toy list names eight pictures of 8192x8192, and every bundle is a body without end.
cat >"$work_dir/hostile.py" <<'EOF'
import json, socketserver, struct, sys, zlib
from http.server import BaseHTTPRequestHandler

def png(width, height):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data))
    packer = zlib.compressobj(9)
    row = b"\0" + b"\xc8\x80\x40\xff" * width
    data = b"".join(packer.compress(row) for _ in range(height)) + packer.flush()
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", data) + chunk(b"IEND", b"")

HUGE = png(8192, 8192)

class Hostile(BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.1"

    def do_GET(self):
        origin = "http://" + self.headers["Host"]
        if self.path.startswith("/Tavrina_app/gettoys.php"):
            toys = [{"code": f"H-{n}", "price": "10", "description": "لعبة كبيرة جدا", "id": str(n),
                     "image": f"{origin}/huge/toy-{n}.png"} for n in range(1, 9)]
            self.answer(json.dumps(toys, ensure_ascii=False).encode("utf-8"))
        elif self.path.startswith("/huge/"):
            self.answer(HUGE)
        elif self.path.startswith("/TavrinaAssets/"):
            self.send_response(200)
            self.send_header("Connection", "close")
            self.end_headers()
            piece = b"\0" * 65536
            try:
                while True:
                    self.wfile.write(piece)
            except OSError:
                pass
            self.close_connection = True
        else:
            self.answer(b"[]")

    def answer(self, body):
        self.send_response(200)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)

    def log_message(self, *args):
        pass

class Server(socketserver.ThreadingMixIn, socketserver.TCPServer):
    daemon_threads = True
    allow_reuse_address = True

with Server(("127.0.0.1", 0), Hostile) as server:
    print(f"Listening on http://127.0.0.1:{server.server_address[1]}", flush=True)
    server.serve_forever()
EOF
python3 "$work_dir/hostile.py" >"$work_dir/hostile.log" 2>&1 &
pids+=($!)

wait_for_address() {
    local log="$1" address=""
    for _ in $(seq 1 300); do
        address="$(sed -n 's#^Listening on http://\([^ ]*\)$#\1#p' "$log" | head -n 1)"
        if [[ -n "$address" ]]; then
            echo "$address"
            return 0
        fi
        sleep 0.1
    done
    echo "bench-memory: no server ready in $log:" >&2
    cat "$log" >&2
    return 1
}
honest="$(wait_for_address "$work_dir/server.log")"
hostile="$(wait_for_address "$work_dir/hostile.log")"

# From the home carousel's first page, four swipes reach the shopping page; then "enter the shop".
cat >"$work_dir/shop.json" <<'EOF'
{ "events": [
    { "frame": 30, "type": "swipe", "from": [300, 360], "to": [900, 360], "frames": 5 },
    { "frame": 70, "type": "swipe", "from": [300, 360], "to": [900, 360], "frames": 5 },
    { "frame": 110, "type": "swipe", "from": [300, 360], "to": [900, 360], "frames": 5 },
    { "frame": 150, "type": "swipe", "from": [300, 360], "to": [900, 360], "frames": 5 },
    { "frame": 200, "type": "down", "x": 640, "y": 452 },
    { "frame": 202, "type": "up", "x": 640, "y": 452 }
] }
EOF
echo '{ "events": [] }' >"$work_dir/none.json"

# run NAME HOST FRAMES REPLAY [FLAGS...]: one run of the app with every host of the settings at HOST.
run() {
    local name="$1" host="$2" frames="$3" replay="$4"
    shift 4
    local home="$work_dir/home-$name" shot=()
    if [[ -n "${BENCH_MEMORY_SHOTS:-}" ]]; then
        mkdir -p "$BENCH_MEMORY_SHOTS"
        shot=(--screenshot-at "$frames:$BENCH_MEMORY_SHOTS/$name.png")
    fi
    TAVRINA_HOME="$home" TAVRINA_ASSET_HOST="$host" TAVRINA_ACCOUNTS_HOST="$host" TAVRINA_CATALOGUE_HOST="$host" \
        TAVRINA_SHOP_HOST="$host" TAVRINA_SHARE_LINK_HOST="$host" TAVRINA_CAMERA_SOURCE=virtual \
        xvfb-run -a -s "-screen 0 1280x720x24" \
        /usr/bin/time -f "%M" -o "$work_dir/$name.rss" \
        dotnet "$app" --fixed-step --replay "$replay" --quit-after "$frames" "${shot[@]}" "$@" \
        >"$work_dir/$name.out" 2>&1 || {
            echo "bench-memory: the run $name failed:" >&2
            tail -n 20 "$work_dir/$name.out" >&2
            exit 1
        }
    tail -n 1 "$work_dir/$name.rss"
}

shop_frames=600
coloring_frames=2400
echo "bench-memory: shop against $honest and $hostile ($shop_frames frames each)"
shop_honest="$(run shop-honest "$honest" "$shop_frames" "$work_dir/shop.json")"
shop_hostile="$(run shop-hostile "$hostile" "$shop_frames" "$work_dir/shop.json")"
echo "bench-memory: colouring scene against $honest and $hostile ($coloring_frames frames each)"
coloring_honest="$(run coloring-honest "$honest" "$coloring_frames" "$work_dir/none.json" --scene ColoringScene)"
coloring_hostile="$(run coloring-hostile "$hostile" "$coloring_frames" "$work_dir/none.json" --scene ColoringScene)"

broken="$(grep -c 'is shown as broken' "$work_dir/home-shop-hostile/state/tavrina.log" || true)"
refused="$(grep -c 'ran past the' "$work_dir/home-coloring-hostile/state/tavrina.log" || true)"

report() {
    local what="$1" honest_kb="$2" hostile_kb="$3" note="$4"
    awk -v what="$what" -v a="$honest_kb" -v b="$hostile_kb" -v note="$note" 'BEGIN {
        printf "%-44s honest %7.1f MB   hostile %7.1f MB   ratio %.2f   (%s)\n", what, a / 1024, b / 1024, b / a, note
    }'
}
echo
echo "Peak resident memory of the app (/usr/bin/time, maximum resident set size):"
report "shop, eight 8192x8192 toy pictures" "$shop_honest" "$shop_hostile" "$broken pictures shown as broken"
report "colouring scene, endless bundle bodies" "$coloring_honest" "$coloring_hostile" "$refused bundles stopped at their limit"
