#!/usr/bin/env bash
# For developers before they land: runs every test project with its test classes in reverse order, then every test
# class on its own, so that a test which relies on what another left behind fails here. The last line is the totals.
# TEST_ORDER_JOBS sets how many classes run at once (4 by default).
set -uo pipefail
cd "$(dirname "$0")/.."
# Window tests need a display: without one, the whole script runs on one virtual display (see scripts/test.sh).
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -n $((100 + RANDOM % 9000)) -s "-screen 0 1280x800x24 -noreset" bash "$0" "$@"
fi
bash scripts/setup.sh || exit 1
dotnet build Zelvo.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
log=$(mktemp -d)
trap 'rm -rf "$log"' EXIT
projects=$(dotnet sln Zelvo.sln list | grep -E '\.Tests\.csproj$')

# One test class of a project on its own: "project class"; prints the class when it fails.
alone() {
  local project=$1 class=$2
  if ! dotnet test "$project" -c Release --no-build -nologo --filter "FullyQualifiedName~$class." >"$3" 2>&1; then
    echo "$class"
  fi
}
export -f alone

reversed_failed=()
for project in $projects; do
  if ! ZELVO_TEST_ORDER=reverse dotnet test "$project" -c Release --no-build -nologo >"$log/reversed.txt" 2>&1; then
    reversed_failed+=("$project")
    grep -E '^\s+Failed ' "$log/reversed.txt" | head -20
  fi
done

classes=0
alone_failed=()
for project in $projects; do
  mapfile -t names < <(dotnet test "$project" -c Release --no-build --list-tests 2>/dev/null |
    sed -n '/The following Tests are available:/,$p' | tail -n +2 | sed 's/^ *//; s/(.*//; s/\.[^.]*$//' | sort -u)
  classes=$((classes + ${#names[@]}))
  mapfile -t failed < <(printf '%s\n' "${names[@]}" | xargs -P "${TEST_ORDER_JOBS:-4}" -I{} bash -c \
    'alone "$0" "$1" "$2/$1.txt"' "$project" {} "$log")
  for class in "${failed[@]}"; do
    [ -n "$class" ] || continue
    alone_failed+=("$class")
    grep -E '^\s+Failed ' "$log/$class.txt" | head -5
  done
done

for project in "${reversed_failed[@]}"; do echo "in reverse order: $project failed"; done
for class in "${alone_failed[@]}"; do echo "alone: $class failed"; done
echo "$(echo "$projects" | wc -w) projects in reverse order: ${#reversed_failed[@]} failed; $classes classes alone: ${#alone_failed[@]} failed"
[ ${#reversed_failed[@]} -eq 0 ] && [ ${#alone_failed[@]} -eq 0 ]
