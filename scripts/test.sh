#!/usr/bin/env bash
# Builds the solution and runs every test project; the last line is the totals.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1
dotnet build Zelvo.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
log=$(mktemp)
results=$(mktemp -d)
# A random first display number keeps runs that start at the same time off each other's virtual display.
# The test hosts open and close windows on that one display at the same time; -noreset keeps it from
# resetting (and refusing clients meanwhile) whenever its last client leaves.
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -n $((100 + RANDOM % 9000)) -s "-screen 0 1280x800x24 -noreset" "$@"; fi
}
# --blame-crash names the test that was running when a test host crashed.
run dotnet test Zelvo.sln -c Release --no-build -nologo --blame-crash --blame-crash-dump-type mini --results-directory "$results" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
# A crashed test host may or may not print its project's totals, and a project that did not run prints none:
# each counts as at least one failure.
projects=$(dotnet sln Zelvo.sln list | grep -cE '\.Tests\.csproj$')
reported=$(grep -cE '^(Passed|Failed)! +- ' "$log")
aborted=$(grep -c 'Test Run Aborted' "$log")
unreported=$((projects > reported ? projects - reported : 0))
failed=$((failed + (aborted > unreported ? aborted : unreported)))
rm -rf "$log" "$results"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$failed" -gt 0 ]; then status=1; fi
if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$status" -eq 0 ]
