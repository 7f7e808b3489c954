#!/usr/bin/env bash
# Records autoplay runs with the development host (it takes --start-score) and plays every kept replay again with
# the game's Debug build, Release build and ReadyToRun publish: each must reach the same score, stars and frame.
# Run by hand:
#   bash tools/replay-across-builds.sh [SESSIONS]
set -euo pipefail
cd "$(dirname "$0")/.."
sessions=${1:-6}
work=$(mktemp -d /tmp/featherstorm-replays-XXXXXX)
trap 'rm -rf "$work"' EXIT

dotnet build src/Featherstorm.Desktop -c Debug -v q -nologo >/dev/null
dotnet build src/Featherstorm.Desktop -c Release -v q -nologo >/dev/null
dotnet build src/Featherstorm.DevHost -c Release -v q -nologo >/dev/null
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n1)
dotnet publish src/Featherstorm.Desktop -c Release -r "$rid" --self-contained -v q -nologo -o "$work/publish" >/dev/null

debug=(dotnet src/Featherstorm.Desktop/bin/Debug/net10.0/Featherstorm.dll)
release=(dotnet src/Featherstorm.Desktop/bin/Release/net10.0/Featherstorm.dll)
r2r=("$work/publish/Featherstorm")
recorder=(dotnet src/Featherstorm.DevHost/bin/Release/net10.0/Featherstorm.DevHost.dll)

for i in $(seq 1 "$sessions"); do
  # Half the sessions start in the late game, so runs end (and revive) within the minutes played.
  start=(); (( i % 2 == 0 )) && start=(--start-score 1500)
  "${recorder[@]}" --headless --autoplay --minutes 4 --seed "$((i * 101))" "${start[@]}" --data-dir "$work/data$i" >/dev/null
done

failed=0; played=0
for file in "$work"/data*/replays/run-*.fsreplay; do
  for build in debug release r2r; do
    declare -n cmd=$build
    if ! line=$("${cmd[@]}" --replay "$file" --headless 2>&1 | head -n1); then failed=1; fi
    echo "$build $(basename "$(dirname "$(dirname "$file")")")/$(basename "$file"): $line"
  done
  played=$((played + 1))
done
echo "$played replays, each played by three builds."
exit $failed
