#!/usr/bin/env bash
# Start-up and memory of the real window on a virtual screen, side by side in one run with a minimal
# raylib program that opens the same window and draws one frame. Runs are alternated so that the load of
# a shared machine falls on every column alike.
#   time to first frame: a launch with --frames 1, from process start to exit, cold (no art cache) and warm
#   memory: resident and peak resident memory of the window on level 1 after 600 frames
# Usage: tools/startup-bench.sh [runs, default 5] [another build's Lumora.Desktop.dll, to compare against]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
other="${2:-}"

if [ -z "${LUMORA_BENCH_INNER:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
  dotnet build -c Release src/Lumora.Desktop -v quiet -nologo >/dev/null
  dotnet build -c Release tools/Lumora.MinimalWindow -v quiet -nologo >/dev/null
  LUMORA_BENCH_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

game=src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop.dll
minimal=tools/Lumora.MinimalWindow/bin/Release/net10.0/Lumora.MinimalWindow.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
export XDG_CACHE_HOME="$work/cache"

# Milliseconds from launch to exit of one command. A launch that fails (the virtual display now and then
# refuses a window) is tried again, up to three times.
timed() {
  local start end try
  for try in 1 2 3; do
    start=$(date +%s%N)
    if "$@" >/dev/null 2>&1; then
      end=$(date +%s%N)
      echo $(((end - start) / 1000000))
      return
    fi
  done
  echo "failed three times: $*" >&2
  exit 1
}

launch() { # dll [options...]: the game with a fresh save
  local dll="$1"
  shift
  local data="$work/data-$RANDOM$RANDOM"
  mkdir -p "$data"
  timed dotnet "$dll" --data-dir "$data" "$@"
}

# Resident and peak resident memory (MB) in the last moment before the process exits.
memory() {
  local dll="$1" data="$work/mem-$RANDOM" rss=0 hwm=0 line pid try
  mkdir -p "$data"
  for try in 1 2 3; do
    dotnet "$dll" --data-dir "$data" --level 1 --frames 600 >/dev/null 2>&1 &
    pid=$!
    while [ -r "/proc/$pid/status" ]; do
      line=$(grep -E '^(VmRSS|VmHWM)' "/proc/$pid/status" 2>/dev/null | awk '{printf "%s ", $2}') || true
      if [ -n "$line" ]; then
        read -r hwm rss <<<"$line"
      fi
      sleep 0.02
    done
    if wait "$pid"; then
      echo "$((rss / 1024)) $((hwm / 1024))"
      return
    fi
  done
  echo "failed three times"
}

declare -A times
add() { times[$1]="${times[$1]:-} $2"; }

for ((r = 1; r <= runs; r++)); do
  add minimal "$(timed dotnet "$minimal")"
  rm -rf "$XDG_CACHE_HOME"
  add "cold home" "$(launch "$game" --frames 1)"
  add "warm home" "$(launch "$game" --frames 1)"
  add "warm level 1" "$(launch "$game" --level 1 --frames 1)"
  if [ -n "$other" ]; then
    add "other: home" "$(launch "$other" --frames 1)"
    add "other: level 1" "$(launch "$other" --level 1 --frames 1)"
  fi
  echo "run $r of $runs done" >&2
done

stats() { # "a b c" -> "median min"
  tr ' ' '\n' <<<"$1" | grep -v '^$' | sort -n | awk '{v[NR]=$1} END {m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; print m, v[1]}'
}

read -r base _ <<<"$(stats "${times[minimal]}")"
echo "time to first frame over $runs runs (ms; ratio of medians to the minimal program)"
for key in minimal "cold home" "warm home" "warm level 1" "other: home" "other: level 1"; do
  [ -n "${times[$key]:-}" ] || continue
  read -r med min <<<"$(stats "${times[$key]}")"
  printf '  %-16s median %6s  min %6s  x%s   (%s)\n' "$key" "$med" "$min" "$(awk -v a="$med" -v b="$base" 'BEGIN {printf "%.2f", a / b}')" "${times[$key]# }"
done

echo "memory of level 1 after 600 frames (MB, resident and peak)"
for ((r = 1; r <= (runs < 3 ? runs : 3); r++)); do
  echo "  game:  $(memory "$game")"
  if [ -n "$other" ]; then
    echo "  other: $(memory "$other")"
  fi
done
