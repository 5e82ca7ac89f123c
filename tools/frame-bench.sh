#!/usr/bin/env bash
# Frame benchmark of the real window on a virtual screen: the busiest scene (a full 9 x 9 board with
# overlays and every cell exploding in turn) against an empty frame and the background alone, in turns in one run. Prints the median and
# 99th percentile of each. Usage: tools/frame-bench.sh [frames per scene, default 600]
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
dotnet build -c Release src/Lumora.Desktop -v quiet -nologo >/dev/null
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop.dll --bench-frames "$frames" --data-dir "$data"
