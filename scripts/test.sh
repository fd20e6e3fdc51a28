#!/usr/bin/env bash
# Builds the solution and runs every test project; the last line is the totals.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1
dotnet build Zelvo.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
log=$(mktemp)
# A random first display number keeps runs that start at the same time off each other's virtual display.
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -n $((100 + RANDOM % 9000)) -s "-screen 0 1280x800x24" "$@"; fi
}
run dotnet test Zelvo.sln -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$log" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
passed=${passed:-0}; failed=${failed:-0}; skipped=${skipped:-0}
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$status" -eq 0 ]
