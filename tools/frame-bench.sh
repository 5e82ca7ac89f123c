#!/usr/bin/env bash
# Frame benchmark of the real window on a virtual screen: the busiest scene (a full 9 x 9 board with
# overlays and every cell exploding in turn) against an empty frame and the background alone, in turns in one run. Prints the median and
# 99th percentile of each. Usage: tools/frame-bench.sh [frames per scene, default 600] [build...]
# Without a build it runs this checkout's Release build (`dotnet build`, run with dotnet), as it always has. A build is
# a Lumora.Desktop.dll, a native Lumora.Desktop or a checkout, published as players get it (`.` is this one: the native
# program); several are run one after another, each named before its figures (see tools/window-builds.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
shift $(($# < 1 ? $# : 1))
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
source tools/window-builds.sh
programs=()
if [ $# -eq 0 ]; then
  dotnet build -c Release src/Lumora.Desktop -v quiet -nologo >/dev/null
  programs=("src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop.dll")
fi
for build in "$@"; do
  programs+=("$(build_program "$build")")
done
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for program in "${programs[@]}"; do
  if [ $# -gt 0 ]; then echo "$(kind_of "$program") $program:"; fi
  rm -rf "$data/save" && mkdir "$data/save"
  xvfb-run -a -s "-screen 0 1280x1024x24" "$(starter "$program")" "$program" --bench-frames "$frames" --data-dir "$data/save"
done
