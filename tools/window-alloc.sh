#!/usr/bin/env bash
# What the real window allocates while it plays, on a virtual screen: level 56 with the stand-in player going on
# through the next levels, and an idle level 1, in this checkout and, when given, another build side by side, in
# turn. A start-up hook reads the whole process's allocated bytes every half second; the figures are the bytes
# per frame from 12 s after launch (start-up done) to the end, at the game's 60 frames a second.
# Usage: tools/window-alloc.sh [runs, default 2] [seconds of play, default 120] [another Lumora.Desktop.dll]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-2}"
seconds="${2:-120}"
other="${3:-}"
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
dotnet build -c Release src/Lumora.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release tools/Lumora.AllocationProbe -v quiet -nologo >/dev/null
probe="$PWD/tools/Lumora.AllocationProbe/bin/Release/net10.0/Lumora.AllocationProbe.dll"
builds=("$PWD/src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop.dll")
[ -n "$other" ] && builds+=("$(realpath "$other")")
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

per_frame() {
  awk -v from=12 '$1 >= from { if (!n++) { t0 = $1; b0 = $2; g0 = $3 } t = $1; b = $2; g = $3 }
    END { if (t > t0) printf "%.0f B a frame, %d gen0 collections\n", (b - b0) / (t - t0) / 60, g - g0; else print "too short" }' "$1"
}

for ((r = 1; r <= runs; r++)); do
  for dll in "${builds[@]}"; do
    for scene in play idle; do
      args=(--level 56 --autoplay --seed 7)
      [ "$scene" = idle ] && args=(--level 1 --seed 3)
      rm -rf "$work/data" && mkdir "$work/data"
      LUMORA_ALLOCATION_LOG="$work/log" DOTNET_STARTUP_HOOKS="$probe" xvfb-run -a -s "-screen 0 1280x800x24" \
        dotnet "$dll" "${args[@]}" --data-dir "$work/data" --frames $((seconds * 60)) >/dev/null 2>&1
      echo "run $r, $scene, $dll: $(per_frame "$work/log")"
    done
  done
done
