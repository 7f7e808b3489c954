#!/usr/bin/env bash
# Two builds side by side: the game's test suite wall time (three rounds, alternating), the verify request's cost
# (verify-cost) and the verify flood's memory (verify-flood, BEFORE as its baseline).
#   bash bench/game-object-bench.sh BEFORE_TREE AFTER_TREE [OUT]
# Each tree is a checkout of the repository (e.g. `git worktree add /tmp/before COMMIT`).
set -u
before=$(cd "$1" && pwd); after=$(cd "$2" && pwd)
out=${3:-/tmp/game-object-bench.out}; : > "$out"
for t in "$before" "$after"; do
  (cd "$t" && dotnet build Featherstorm.slnx -v q -nologo >/dev/null 2>&1 && dotnet build -c Release bench/Featherstorm.Leaderboard.Bench -v q -nologo >/dev/null 2>&1 && dotnet build -c Release src/Featherstorm.Leaderboard -v q -nologo >/dev/null 2>&1)
done
log=$(mktemp)
trap 'rm -f "$log"' EXIT
for round in 1 2 3; do
  for t in "$before" "$after"; do
    start=$(date +%s.%N)
    (cd "$t" && xvfb-run -a dotnet test tests/Featherstorm.Game.Tests --no-build > "$log" 2>&1)
    end=$(date +%s.%N)
    echo "game tests $t round $round: $(echo "$end - $start" | bc) s; $(grep -E 'Passed!|Failed!' "$log" | sed 's/ - Featherstorm.*//')" >> "$out"
  done
done
for t in "$before" "$after"; do
  echo "== verify-cost $t" >> "$out"
  (cd "$t" && dotnet bench/Featherstorm.Leaderboard.Bench/bin/Release/net10.0/Featherstorm.Leaderboard.Bench.dll verify-cost --repeats 3 >> "$out" 2>&1)
done
echo "== verify-flood (baseline: $before)" >> "$out"
(cd "$after" && dotnet bench/Featherstorm.Leaderboard.Bench/bin/Release/net10.0/Featherstorm.Leaderboard.Bench.dll verify-flood \
  --baseline "$before/src/Featherstorm.Leaderboard/bin/Release/net10.0/Featherstorm.Leaderboard.dll" >> "$out" 2>&1)
cat "$out"
