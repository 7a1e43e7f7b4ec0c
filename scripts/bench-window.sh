#!/usr/bin/env bash
# Measures the app's window against the floor of this machine: a tiny program (bench/Tavrina.WindowFloor) that
# opens the same window through the same library and draws one texture a frame. Each scene and the floor run in
# turn, several rounds, on one virtual display, each with --fixed-step --report-fps --quit-after FRAMES, a state
# folder of its own and the local shop server behind every host of the settings. Per scene it prints the frame
# time, the time from the process's start to its first frame drawn and the peak resident memory, each as the
# median over the rounds of its ratio to the floor's run in the same round, with the median absolute figures.
#
# Usage: scripts/bench-window.sh [--rounds N] [--frames N] [--size WxH] [--scenes A,B,...] [--port N] [--base DIR]
#   --rounds N     rounds of every scene and the floor (default 3)
#   --frames N     frames each run draws before it quits (default 600)
#   --size WxH     the window's size, and the virtual display's (default 1280x720)
#   --scenes LIST  the scenes, comma-separated (default Tavrina,StoryScene,ColoringScene,QA-Story,TavrinaGame,Selfies)
#   --port N       the local shop server's port (default 0: a free one)
#   --base DIR     another build of the app to set beside this tree's: a tree whose Release build is done, the
#                  folder that holds its tavrina.dll, or the tavrina.dll itself; each round then runs the floor,
#                  the base and this tree's build, in that order
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"
# The wall clock's seconds are read with a point before their fraction.
export LC_NUMERIC=C

rounds=3
frames=600
size=1280x720
scenes="Tavrina,StoryScene,ColoringScene,QA-Story,TavrinaGame,Selfies"
port=0
base=""

fail() {
    echo "bench-window: $*" >&2
    exit 1
}

usage() {
    sed -n 's/^# \{0,1\}//; /^Usage:/,/^set -euo/p' "${BASH_SOURCE[0]}" | sed '$d' >&2
    exit "${1:-2}"
}

while [[ $# -gt 0 ]]; do
    flag="$1"
    if [[ "$flag" == --help || "$flag" == -h ]]; then
        usage 0
    fi
    [[ $# -ge 2 ]] || usage
    case "$flag" in
        --rounds) rounds="$2" ;;
        --frames) frames="$2" ;;
        --size) size="$2" ;;
        --scenes) scenes="$2" ;;
        --port) port="$2" ;;
        --base) base="$2" ;;
        *) usage ;;
    esac
    shift 2
done
[[ "$rounds" =~ ^[1-9][0-9]*$ ]] || fail "--rounds must be a whole number from 1 up, not \"$rounds\""
[[ "$frames" =~ ^[1-9][0-9]*$ && "$frames" -ge 2 ]] || fail "--frames must be a whole number from 2 up, not \"$frames\""
[[ "$size" =~ ^[1-9][0-9]*x[1-9][0-9]*$ ]] || fail "--size must be WIDTHxHEIGHT, such as 1280x720, not \"$size\""
[[ "$port" =~ ^[0-9]+$ ]] || fail "--port must be a port number, not \"$port\""
IFS=, read -r -a scene_list <<<"$scenes"
[[ ${#scene_list[@]} -gt 0 ]] || fail "--scenes names no scene"

new_app="$repo_root/src/Tavrina.Desktop/bin/Release/net10.0/tavrina.dll"
floor="$repo_root/bench/Tavrina.WindowFloor/bin/Release/net10.0/tavrina-window-floor.dll"
server="$repo_root/src/Tavrina.Server/bin/Release/net10.0/tavrina-server.dll"

base_app=""
if [[ -n "$base" ]]; then
    for candidate in "$base" "$base/tavrina.dll" "$base/src/Tavrina.Desktop/bin/Release/net10.0/tavrina.dll"; do
        if [[ -f "$candidate" && "$(basename "$candidate")" == tavrina.dll ]]; then
            base_app="$(cd "$(dirname "$candidate")" && pwd)/tavrina.dll"
            break
        fi
    done
    [[ -n "$base_app" ]] || fail "--base $base: no built tavrina.dll there; build that tree first (dotnet build src/Tavrina.Desktop -c Release)"
    [[ "$base_app" != "$new_app" ]] || fail "--base $base is this tree's own build"
fi

bash scripts/setup.sh
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
for project in src/Tavrina.Desktop src/Tavrina.Server bench/Tavrina.WindowFloor; do
    dotnet build "$project" -c Release --nologo -v quiet -tl:off -clp:NoSummary >/dev/null ||
        fail "the build of $project failed: dotnet build $project -c Release says why"
done

work_dir="$(mktemp -d)"
display_pid=""
server_pid=""
run_pid=""
stamp_pid=""
stop_all() {
    # Each run is a process group of its own (the timer and the program under it).
    for group in "$run_pid"; do
        [[ -n "$group" ]] && kill -TERM -- "-$group" 2>/dev/null || true
    done
    for pid in "$stamp_pid" "$server_pid" "$display_pid"; do
        if [[ -n "$pid" ]] && kill -0 "$pid" 2>/dev/null; then
            kill -TERM "$pid" 2>/dev/null || true
            wait "$pid" 2>/dev/null || true
        fi
    done
    rm -rf "$work_dir"
}
trap stop_all EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# One virtual display for every run, told not to start over when a window closes; it picks a free number.
exec 3>"$work_dir/display"
Xvfb -displayfd 3 -screen 0 "${size}x24" -nolisten tcp -noreset >"$work_dir/xvfb.log" 2>&1 &
display_pid=$!
exec 3>&-
for _ in $(seq 1 100); do
    [[ -s "$work_dir/display" ]] && break
    kill -0 "$display_pid" 2>/dev/null || { cat "$work_dir/xvfb.log" >&2; fail "the virtual display did not start"; }
    sleep 0.1
done
[[ -s "$work_dir/display" ]] || fail "the virtual display did not start within 10 seconds"
export DISPLAY=":$(head -n 1 "$work_dir/display")"

dotnet "$server" --port "$port" --db "$work_dir/server.db" --quiet >"$work_dir/server.log" 2>&1 &
server_pid=$!
address=""
for _ in $(seq 1 300); do
    address="$(sed -n 's#^Listening on http://\([^ ]*\)$#\1#p' "$work_dir/server.log" | head -n 1)"
    [[ -n "$address" ]] && break
    kill -0 "$server_pid" 2>/dev/null || { cat "$work_dir/server.log" >&2; fail "the local shop server stopped before it was ready"; }
    sleep 0.1
done
[[ -n "$address" ]] || fail "the local shop server was not ready within 30 seconds"
for host in ASSET ACCOUNTS CATALOGUE SHOP SHARE_LINK; do
    export "TAVRINA_${host}_HOST=$address"
done
export TAVRINA_CAMERA_SOURCE=virtual

# Writes each line it reads after the wall-clock time it was read at.
stamp_lines() {
    local line
    while IFS= read -r line; do
        printf '%s %s\n' "$EPOCHREALTIME" "$line"
    done
}

# measure LABEL SCENE ROUND PROGRAM [ARGS...]: one run, in the state folder of its build and scene; appends
# "scene label round ms first-frame kb" to the results. A build whose report has no first-frame line is timed
# from outside: from its launch to its report line, less the report's seconds of frames after the first.
measure() {
    local label="$1" scene="$2" round="$3" program="$4"
    shift 4
    local name="$label-$scene-$round" status=0 home="$work_dir/home-$label-$scene"
    local out="$work_dir/$name.out" err="$work_dir/$name.err" rss="$work_dir/$name.rss" pipe="$work_dir/$name.pipe"
    mkdir -p "$home"
    mkfifo "$pipe"
    stamp_lines <"$pipe" >"$out" &
    stamp_pid=$!
    local launched="$EPOCHREALTIME"
    TAVRINA_HOME="$home" setsid /usr/bin/time -f %M -o "$rss" \
        dotnet "$program" "$@" --fixed-step --report-fps --quit-after "$frames" --size "$size" >"$pipe" 2>"$err" &
    run_pid=$!
    wait "$run_pid" || status=$?
    run_pid=""
    wait "$stamp_pid" || true
    stamp_pid=""
    rm -f "$pipe"
    local ms first kb
    ms="$(sed -n 's/^[0-9.]* frames .*average ms per frame \([0-9.]*\)$/\1/p' "$out" | tail -n 1)"
    first="$(sed -n 's/^[0-9.]* first frame drawn \([0-9.-]*\) s after the process started$/\1/p' "$out" | tail -n 1)"
    if [[ -z "$first" && -n "$ms" ]]; then
        first="$(awk -v launched="$launched" '/^[0-9.]+ frames [0-9]+, seconds / {
            seconds = $5; sub(/,$/, "", seconds); printf "%.3f~\n", $1 - launched - seconds
        }' "$out" | tail -n 1)"
    fi
    kb="$(grep -E '^[0-9]+$' "$rss" 2>/dev/null | tail -n 1 || true)"
    if [[ $status -ne 0 || -z "$ms" || -z "$kb" ]]; then
        echo "bench-window: the $label run of $scene (round $round) failed with exit code $status: dotnet $program $*" >&2
        echo "--- its output:" >&2
        tail -n 20 "$out" | cut -d' ' -f2- >&2
        echo "--- its errors:" >&2
        tail -n 30 "$err" >&2
        exit 1
    fi
    echo "$scene $label $round $ms $first $kb" >>"$work_dir/results"
    local reused
    reused="$(sed -n 's/^[0-9.]* \(frames reused [0-9]* of [0-9]*\)$/\1/p' "$out" | tail -n 1)"
    if [[ -n "$reused" && $round != warm-up ]]; then
        echo "$scene, $label build, round $round: $reused" >>"$work_dir/reused"
    fi
}

labels=(floor)
programs=("$floor")
if [[ -n "$base_app" ]]; then
    labels+=(base)
    programs+=("$base_app")
fi
labels+=(new)
programs+=("$new_app")

# One run of each build and scene first, unmeasured, in the state folder its rounds then share: it makes the
# printed pages next to the program on a build's first visit, fills the caches a first start fills (the
# colouring models' bundles among them) and brings the files into the page cache, so every round measures
# the same later start.
echo "bench-window: warming up on $DISPLAY at $size (server $address)"
for i in "${!labels[@]}"; do
    for scene in "${scene_list[@]}"; do
        if [[ ${labels[$i]} == floor ]]; then
            continue
        fi
        measure "${labels[$i]}" "$scene" warm-up "${programs[$i]}" --scene "$scene"
    done
done
measure floor floor warm-up "$floor"
: >"$work_dir/results"

for round in $(seq 1 "$rounds"); do
    for scene in "${scene_list[@]}"; do
        echo "bench-window: round $round of $rounds, $scene"
        for i in "${!labels[@]}"; do
            if [[ ${labels[$i]} == floor ]]; then
                measure floor "$scene" "$round" "$floor"
            else
                measure "${labels[$i]}" "$scene" "$round" "${programs[$i]}" --scene "$scene"
            fi
        done
    done
done

machine="$(lscpu 2>/dev/null | sed -n 's/^Model name: *//p' | head -n 1)"
memory="$(awk '/^MemTotal:/ { printf "%d GiB", $2 / 1048576 }' /proc/meminfo)"
system="$(sed -n 's/^PRETTY_NAME="\(.*\)"$/\1/p' /etc/os-release 2>/dev/null || true)"
runtime="$(dotnet --list-runtimes | sed -n 's/^Microsoft.NETCore.App \([^ ]*\) .*/\1/p' | tail -n 1)"
echo
echo "Window bench, $(date +%Y-%m-%d): $rounds rounds of $frames frames at $size, medians over the rounds;"
echo "${machine:-an unknown processor} with $(nproc) cores (nproc) and $memory of memory, ${system:-an unknown system}, .NET $runtime;"
echo "Mesa's software OpenGL under Xvfb; the floor is bench/Tavrina.WindowFloor."
echo
awk -v with_base="${base_app:+1}" -v scene_order="$scenes" '
    function median(values, n,    i, j, t) {
        for (i = 2; i <= n; i++) {
            for (j = i; j > 1 && values[j - 1] > values[j]; j--) {
                t = values[j]; values[j] = values[j - 1]; values[j - 1] = t
            }
        }
        return n % 2 ? values[(n + 1) / 2] : (values[n / 2] + values[n / 2 + 1]) / 2
    }
    # The median of a measure of label in scene, absolute (ratio 0) or as its ratio to the floor of its round.
    function figure(scene, label, measure, ratio,    r, n, values, key, floor_key) {
        n = 0
        for (r = 1; r <= rounds; r++) {
            key = scene SUBSEP label SUBSEP r
            floor_key = scene SUBSEP "floor" SUBSEP r
            if (!(key in value_ms)) {
                continue
            }
            if (measure == "ms") { v = value_ms[key]; f = value_ms[floor_key] }
            if (measure == "first") { v = value_first[key]; f = value_first[floor_key] }
            if (measure == "kb") { v = value_kb[key]; f = value_kb[floor_key] }
            values[++n] = ratio ? v / f : v + 0
        }
        return n == 0 ? "" : median(values, n)
    }
    function cell(scene, label, measure,    absolute, ratio) {
        absolute = figure(scene, label, measure, 0)
        if (absolute == "") {
            return "n/a"
        }
        ratio = figure(scene, label, measure, 1)
        if (measure == "ms") { return sprintf("%.1fx (%.2f ms)", ratio, absolute) }
        if (measure == "first") { return sprintf("%s%.1fx (%.2f s)", (label in outside) ? "~" : "", ratio, absolute) }
        return sprintf("%.1fx (%.0f MiB)", ratio, absolute / 1024)
    }
    function floor_cell(measure,    s, r, n, values, key) {
        n = 0
        for (s = 1; s <= scene_count; s++) {
            for (r = 1; r <= rounds; r++) {
                key = scene_names[s] SUBSEP "floor" SUBSEP r
                if (key in value_ms) {
                    values[++n] = (measure == "ms" ? value_ms[key] : measure == "first" ? value_first[key] : value_kb[key]) + 0
                }
            }
        }
        if (measure == "ms") { return sprintf("%.2f ms", median(values, n)) }
        if (measure == "first") { return sprintf("%.2f s", median(values, n)) }
        return sprintf("%.0f MiB", median(values, n) / 1024)
    }
    {
        key = $1 SUBSEP $2 SUBSEP $3
        value_ms[key] = $4; value_first[key] = $5; value_kb[key] = $6
        if ($3 > rounds) { rounds = $3 }
        if ($5 ~ /~$/) { outside[$2] = 1 }
    }
    END {
        scene_count = split(scene_order, scene_names, ",")
        if (with_base) {
            print "| Scene | Frame time, base | Frame time, new | First frame, base | First frame, new | Peak memory, base | Peak memory, new |"
            print "| --- | --- | --- | --- | --- | --- | --- |"
            printf "| floor | %s | | %s | | %s | |\n", floor_cell("ms"), floor_cell("first"), floor_cell("kb")
            for (s = 1; s <= scene_count; s++) {
                n = scene_names[s]
                printf "| `%s` | %s | %s | %s | %s | %s | %s |\n", n, cell(n, "base", "ms"), cell(n, "new", "ms"),
                    cell(n, "base", "first"), cell(n, "new", "first"), cell(n, "base", "kb"), cell(n, "new", "kb")
            }
        } else {
            print "| Scene | Frame time | First frame | Peak memory |"
            print "| --- | --- | --- | --- |"
            printf "| floor | %s | %s | %s |\n", floor_cell("ms"), floor_cell("first"), floor_cell("kb")
            for (s = 1; s <= scene_count; s++) {
                n = scene_names[s]
                printf "| `%s` | %s | %s | %s |\n", n, cell(n, "new", "ms"), cell(n, "new", "first"), cell(n, "new", "kb")
            }
        }
        for (label in outside) {
            printf "\n~ The %s build prints no first frame time (no \"first frame drawn\" line in its report): it is timed from\n", label
            print "  outside, from the launch to the report line less the report'"'"'s seconds, so its closing is in it too."
        }
    }
' "$work_dir/results"
# A frame that shows the last drawn picture again is cheap: how many did is part of the figure.
if [[ -s "$work_dir/reused" ]]; then
    echo
    cat "$work_dir/reused"
fi
