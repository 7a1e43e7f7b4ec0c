#!/usr/bin/env bash
# Measures the shape verb, whole process, against the yardstick `fribidi --nopad --nobreak` (Debian's
# libfribidi-bin) on the same input: the story's lines repeated to SIZE. Each round runs the yardstick, the
# base build (with --base) and this tree's Release build in turn, RUNS times; it prints each one's mean time
# per round, then the median over the rounds of each build's ratio to the yardstick in the same round.
#
# Usage: scripts/bench-shape.sh [--rounds N] [--runs N] [--size BYTES] [--base DIR]
#   --rounds N    rounds (default 5)
#   --runs N      runs of each program per round (default 20)
#   --size BYTES  size of the input (default 1048576)
#   --base DIR    another tree whose Release build is done, or the folder that holds its tavrina.dll
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"
export LC_NUMERIC=C

rounds=5
runs=20
size=1048576
base=""

fail() {
    echo "bench-shape: $*" >&2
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
        --runs) runs="$2" ;;
        --size) size="$2" ;;
        --base) base="$2" ;;
        *) usage ;;
    esac
    shift 2
done
[[ "$rounds" =~ ^[1-9][0-9]*$ ]] || fail "--rounds must be a whole number from 1 up, not \"$rounds\""
[[ "$runs" =~ ^[1-9][0-9]*$ ]] || fail "--runs must be a whole number from 1 up, not \"$runs\""
[[ "$size" =~ ^[1-9][0-9]*$ ]] || fail "--size must be a whole number of bytes from 1 up, not \"$size\""
command -v fribidi >/dev/null || fail "fribidi is not on PATH (apt-get install libfribidi-bin)"

dll_of() {
    local dir="$1"
    for candidate in "$dir/tavrina.dll" "$dir/src/Tavrina.Desktop/bin/Release/net10.0/tavrina.dll"; do
        if [[ -f "$candidate" ]]; then
            echo "$candidate"
            return
        fi
    done
    fail "no Release build of tavrina.dll in $dir (dotnet build src/Tavrina.Desktop -c Release)"
}

dll="$(dll_of "$repo_root")"
base_dll=""
if [[ -n "$base" ]]; then
    base_dll="$(dll_of "$base")"
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export TAVRINA_HOME="${TAVRINA_HOME:-$work/home}"

# The story's lines, repeated to the size asked for, cut at a line's end.
python3 - "$size" "$work/input.txt" <<'PY'
import json, sys
size, path = int(sys.argv[1]), sys.argv[2]
story = json.load(open("assets/story/story.json", encoding="utf-8"))
lines = [story["title"]] + [line for page in story["pages"] for line in page["lines"]]
text = ("\n".join(lines) + "\n").encode("utf-8")
out = bytearray()
while len(out) < size:
    out += text
out = out[:size]
cut = out.rfind(b"\n")
open(path, "wb").write(out[:cut + 1] if cut > 0 else out)
PY

# Milliseconds one run of the command takes, its output thrown away (bash's own clock: no process to read it).
run_ms() {
    local start end
    start=$EPOCHREALTIME
    "$@" <"$work/input.txt" >/dev/null
    end=$EPOCHREALTIME
    echo "$start $end" | awk '{ printf "%.3f", ($2 - $1) * 1000 }'
}

mean() {
    printf '%s\n' "$@" | awk '{ s += $1 } END { printf "%.1f", s / NR }'
}

ratios=()
base_ratios=()
for ((round = 1; round <= rounds; round++)); do
    # The programs take turns run by run, so a change in the machine's load falls on all of them alike.
    yard_runs=()
    base_runs=()
    our_runs=()
    for ((i = 0; i < runs; i++)); do
        yard_runs+=("$(run_ms fribidi --nopad --nobreak)")
        if [[ -n "$base_dll" ]]; then
            base_runs+=("$(run_ms dotnet "$base_dll" shape)")
        fi
        our_runs+=("$(run_ms dotnet "$dll" shape)")
    done
    yard=$(mean "${yard_runs[@]}")
    ours=$(mean "${our_runs[@]}")
    line="round $round: fribidi ${yard} ms"
    if [[ -n "$base_dll" ]]; then
        base_ms=$(mean "${base_runs[@]}")
        base_ratios+=("$(awk -v a="$base_ms" -v b="$yard" 'BEGIN { printf "%.2f", a / b }')")
        line+=", base ${base_ms} ms"
    fi
    ratios+=("$(awk -v a="$ours" -v b="$yard" 'BEGIN { printf "%.2f", a / b }')")
    line+=", shape ${ours} ms"
    echo "$line"
done

median() {
    printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

echo "input: $(wc -c <"$work/input.txt") bytes, $runs runs a program a round"
if [[ -n "$base_dll" ]]; then
    echo "base / fribidi, median: $(median "${base_ratios[@]}")x"
fi
echo "shape / fribidi, median: $(median "${ratios[@]}")x"
