#!/usr/bin/env bash
# What the real window allocates while it plays, on a virtual screen: level 56 with the stand-in player going on
# through the next levels, and an idle level 1, in this checkout and, when given, another build side by side, in
# turn. A probe reads the whole process's allocated bytes every half second; the figures are the bytes per frame
# from 12 s after launch (start-up done) to the end, at the game's 60 frames a second.
# This checkout runs its Release build (`dotnet build`, with dotnet), as it always has. The other build is a
# Lumora.Desktop.dll or a checkout (`.` is this one), published as players get it (see tools/window-builds.sh). The
# probe goes into a framework-dependent program as a start-up hook; a native program has none, so a checkout whose
# publish is native is published once more with the probe compiled in (tools/Lumora.AllocationProbe/Probe.targets):
# a native program made elsewhere cannot be measured.
# Usage: tools/window-alloc.sh [runs, default 2] [seconds of play, default 120] [another build]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-2}"
seconds="${2:-120}"
other="${3:-}"
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
source tools/window-builds.sh
dotnet build -c Release src/Lumora.Desktop -v quiet -nologo >/dev/null
dotnet build -c Release tools/Lumora.AllocationProbe -v quiet -nologo >/dev/null
probe="$PWD/tools/Lumora.AllocationProbe/bin/Release/net10.0/Lumora.AllocationProbe.dll"
builds=("$PWD/src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop.dll")
if [ -d "$other" ]; then
  builds+=("$(publish_game "$other" game-probe "-p:CustomAfterMicrosoftCommonTargets=$PWD/tools/Lumora.AllocationProbe/Probe.targets")")
elif [ -n "$other" ]; then
  [ "$(kind_of "$other")" = JIT ] || { echo "a native program has no start-up hooks: give its checkout, to publish it with the probe" >&2; exit 1; }
  builds+=("$(build_program "$other")")
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

per_frame() {
  awk -v from=12 '$1 >= from { if (!n++) { t0 = $1; b0 = $2; g0 = $3 } t = $1; b = $2; g = $3 }
    END { if (t > t0) printf "%.0f B a frame, %d gen0 collections\n", (b - b0) / (t - t0) / 60, g - g0; else print "too short" }' "$1"
}

for ((r = 1; r <= runs; r++)); do
  for program in "${builds[@]}"; do
    for scene in play idle; do
      args=(--level 56 --autoplay --seed 7)
      [ "$scene" = idle ] && args=(--level 1 --seed 3)
      rm -rf "$work/data" "$work/log" && mkdir "$work/data"
      hook=()
      [ "$(kind_of "$program")" = JIT ] && hook=("DOTNET_STARTUP_HOOKS=$probe")
      env LUMORA_ALLOCATION_LOG="$work/log" "${hook[@]}" xvfb-run -a -s "-screen 0 1280x800x24" \
        "$(starter "$program")" "$program" "${args[@]}" --data-dir "$work/data" --frames $((seconds * 60)) >/dev/null 2>&1
      if [ -s "$work/log" ]; then
        echo "run $r, $scene, $(kind_of "$program") $program: $(per_frame "$work/log")"
      else
        echo "run $r, $scene, $program: the probe wrote nothing"
      fi
    done
  done
done
