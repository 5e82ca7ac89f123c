#!/usr/bin/env bash
# Whole plays of level 1 on the real level screen, single moves and resolution steps on a 9 x 9 board, busy
# play (special candies, combos, boosters) on four level screens, with BenchmarkDotNet, in this checkout and, when
# given, another one side by side: the two are run in turn, several times, so the load of a shared machine falls
# on both alike. Prints each run's rows (mean time, allocated per operation) and busy play's bytes per operation.
# Usage: tools/play-bench.sh [runs, default 3] [another checkout of the repository, to compare against]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
other="${2:-}"
filter=('*WholePlay*' '*MoveThroughput*' '*ResolutionStep*' '*StillBoardStep*')
trees=("$PWD")
[ -n "$other" ] && trees+=("$(cd "$other" && pwd)")

for tree in "${trees[@]}"; do
  dotnet build -c Release "$tree/benchmarks/Lumora.Benchmarks" -v quiet -nologo >/dev/null
done

for ((r = 1; r <= runs; r++)); do
  for tree in "${trees[@]}"; do
    out="$(cd "$tree" && dotnet run -c Release --no-build --project benchmarks/Lumora.Benchmarks -- \
      --filter "${filter[@]}" --warmupCount 3 --iterationCount 15 2>&1)"
    # Busy play keeps its own counts: each operation is one move, and the average needs a few hundred.
    out+=$'\n'"$(cd "$tree" && dotnet run -c Release --no-build --project benchmarks/Lumora.Benchmarks -- --filter '*BusyPlay*' 2>&1)"
    echo "run $r, $tree:"
    grep -E '^// (level 1|busy play)' <<<"$out" | sort -u | sed 's/^/  /'
    grep -E '^\| (Open|Play|PlayStrong|PlayerMove|HandleMatches|GravityPass|Move|Booster) ' <<<"$out" | sed 's/^/  /'
  done
done
