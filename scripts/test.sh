#!/usr/bin/env bash
# Sets the machine up, builds and runs every test project, checks the tree's style (.editorconfig), and ends
# with one line: "N passed, N failed, N skipped". Exits non-zero when a test fails, the build fails, no test
# ran or a file is not formatted.
# Extra arguments go to dotnet test, e.g. scripts/test.sh --filter Tavrina.App.Tests.Shell
# With --package first, it then also builds the Debian package and tests it (scripts/package.sh --test), as CI does.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$repo_root"

with_package=false
if [[ "${1:-}" == "--package" ]]; then
    with_package=true
    shift
fi

bash scripts/setup.sh

output="$(mktemp)"
# The server's tests run against both stores: a throwaway PostgreSQL for this run, stopped and removed at the end.
source scripts/postgres-cluster.sh
trap 'rm -f "$output"; stop_throwaway_postgres' EXIT
trap 'exit 130' INT TERM
if ! start_throwaway_postgres -c fsync=off -c max_connections=400; then
    echo "the server's PostgreSQL tests cannot run without a PostgreSQL server"
    exit 1
fi
export TAVRINA_TEST_POSTGRES="$throwaway_postgres"

# The window tests start their own virtual display when there is no screen, so nothing is wrapped here.
# The plain console logger keeps each project's "Passed!/Failed!" summary line, which is counted below.
test_status=0
dotnet test Tavrina.slnx -c Release --nologo -tl:off "$@" 2>&1 | tee "$output" || test_status=$?

# Summary lines look like: "Failed!  - Failed:     1, Passed:    42, Skipped:     0, Total:    43, Duration: ..."
read -r passed failed skipped < <(awk '
    function count(name,    found) {
        if (match($0, name ": *[0-9]+")) {
            found = substr($0, RSTART, RLENGTH)
            sub(/^[^0-9]*/, "", found)
            return found + 0
        }
        return 0
    }
    /^(Passed|Failed)! +- +Failed: / {
        failed += count("Failed"); passed += count("Passed"); skipped += count("Skipped")
    }
    END { printf "%d %d %d\n", passed, failed, skipped }
' "$output")

exit_status=0
if [[ $test_status -ne 0 && $failed -eq 0 ]]; then
    echo "dotnet test exited with $test_status without a failing test: see the build or test host errors above"
    exit_status=$test_status
elif [[ $failed -gt 0 ]]; then
    exit_status=1
elif [[ $((passed + failed)) -eq 0 ]]; then
    echo "no test ran"
    exit_status=1
fi

# One style for the whole tree: "dotnet format Tavrina.slnx" mends whatever this reports.
if ! dotnet format Tavrina.slnx --verify-no-changes --no-restore; then
    echo "some files are not formatted as .editorconfig says: run dotnet format Tavrina.slnx"
    [[ $exit_status -ne 0 ]] || exit_status=1
fi

if $with_package && [[ $exit_status -eq 0 ]]; then
    bash scripts/package.sh --test || exit_status=$?
fi

echo "$passed passed, $failed failed, $skipped skipped"
exit $exit_status
