#!/usr/bin/env bash
# Strong plays of the shipped levels on a few threads (tools/Lumora.PlayRate), wall time, CPU time and the load
# average, in this checkout and, when given, another one side by side: the two are run in turn, several times, so
# the load of a shared machine falls on both alike. The digest line shows whether both played the same games.
# Usage: tools/play-rate.sh [runs, default 3] [another checkout, or -] [options of the program, default: --every 25]
#   tools/play-rate.sh 1 - --every 1 --plays 1000 --threads 8     # the whole map, 375 x 1,000 plays, once
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
other="${2:--}"
shift $(($# < 2 ? $# : 2))
options=("$@")
[ ${#options[@]} -eq 0 ] && options=(--every 25)
trees=("$PWD")
[ "$other" != "-" ] && trees+=("$(cd "$other" && pwd)")

# Another checkout builds this program against its own level tool, out of its own tree and out of this one's.
declare -A program
for tree in "${trees[@]}"; do
  if [ "$tree" = "$PWD" ]; then
    dotnet build -c Release tools/Lumora.PlayRate -v quiet -nologo >/dev/null
    program[$tree]="$PWD/tools/Lumora.PlayRate/bin/Release/net10.0/Lumora.PlayRate.dll"
  else
    out="${TMPDIR:-/tmp}/lumora-play-rate-$(echo "$tree" | md5sum | cut -c1-8)"
    dotnet build -c Release tools/Lumora.PlayRate -p:LumoraRoot="$tree" --artifacts-path "$out" -v quiet -nologo >/dev/null
    program[$tree]="$out/bin/Lumora.PlayRate/release/Lumora.PlayRate.dll"
  fi
done

for ((r = 1; r <= runs; r++)); do
  for tree in "${trees[@]}"; do
    echo "run $r, $tree:"
    (cd "$tree" && dotnet "${program[$tree]}" "${options[@]}") | sed 's/^/  /'
  done
done
