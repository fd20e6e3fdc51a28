#!/usr/bin/env bash
# Builds and starts the player in a desktop window; extra arguments go to the player. The player runs in the
# caller's folder, so relative paths in its arguments mean what the caller typed.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
(cd "$root" && bash scripts/setup.sh && dotnet build src/Zelvo.Player/Zelvo.Player.csproj -c Release -nologo -v q)
player=(dotnet "$root/src/Zelvo.Player/bin/Release/net10.0/Zelvo.Player.dll" "$@")
if [ -n "${DISPLAY:-}" ]; then exec "${player[@]}"; else exec xvfb-run -a -n $((100 + RANDOM % 9000)) -s "-screen 0 1280x800x24 -noreset" "${player[@]}"; fi
