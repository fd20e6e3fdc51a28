#!/usr/bin/env bash
# Builds the solution and runs every test project; the last line is the totals. A failed run keeps its
# results (test result files with each failing test's output, crash dumps, the console log) under TestResults/.
set -uo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || exit 1
dotnet build Zelvo.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
results="TestResults/run-$(date -u +%Y%m%d-%H%M%S)-$$"
mkdir -p "$results"
log="$results/console.log"
# A random first display number keeps runs that start at the same time off each other's virtual display.
# The test hosts open and close windows on that one display at the same time; -noreset keeps it from
# resetting (and refusing clients meanwhile) whenever its last client leaves.
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -n $((100 + RANDOM % 9000)) -s "-screen 0 1280x800x24 -noreset" "$@"; fi
}
# --blame-crash names the test that was running when a test host crashed and keeps its dump.
run dotnet test Zelvo.sln -c Release --no-build -nologo --blame-crash --blame-crash-dump-type mini \
  --results-directory "$results" --logger trx 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# Totals come from the result files, one per test project that ran to its end. A project that crashed
# or did not run leaves none (or an unfinished one) and counts as at least one failure.
# A skipped test counts in the total but was not executed.
read -r passed failed skipped finished < <(
  find "$results" -name '*.trx' -print0 | xargs -0r cat | tr '\n' ' ' | grep -oE '<Counters [^>]*>' |
    awk '{
      for (i = 2; i <= NF; i++) { split($i, kv, "="); gsub(/[^0-9]/, "", kv[2]); v[kv[1]] = kv[2] + 0 }
      p += v["passed"]; f += v["failed"] + v["error"] + v["timeout"] + v["aborted"]; s += v["total"] - v["executed"]; n++
    } END { print p + 0, f + 0, s + 0, n + 0 }')
projects=$(dotnet sln Zelvo.sln list | grep -cE '\.Tests\.csproj$')
crashed=$(grep -c 'Test Run Aborted' "$log")
missing=$((projects > finished ? projects - finished : 0))
failed=$((failed + (crashed > missing ? crashed : missing)))
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
if [ "$failed" -gt 0 ]; then
  status=1
  echo "The run's results are kept in $results"
else
  rm -rf "$results"
fi
if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$status" -eq 0 ]
