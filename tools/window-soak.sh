#!/usr/bin/env bash
# Runs the real window for a while with the stand-in player going from level to level, and samples the
# game's resident memory: the curve should stay flat once the first level has been played.
# Usage: tools/window-soak.sh [minutes, default 30] [seconds between samples, default 30] [build: a Lumora.Desktop.dll,
#        a native Lumora.Desktop or a checkout, published as players get it (`.` is this one; see
#        tools/window-builds.sh); default this checkout's Debug build]
# Prints one line per sample (minutes, resident MB, level in play) and the levels the stand-in reached.
set -uo pipefail
cd "$(dirname "$0")/.."
minutes="${1:-30}"
every="${2:-30}"
build="${3:-}"
command -v Xvfb >/dev/null || { echo "Xvfb is needed (apt-get install xvfb)" >&2; exit 1; }
source tools/window-builds.sh
program="$(build_or_debug "$build")" || exit 1
work="$(mktemp -d)"

# A display of its own, kept for the whole run, so the game is never the screen's only client.
display=":$(( 200 + RANDOM % 500 ))"
Xvfb "$display" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$game" "$xvfb" 2>/dev/null; rm -rf "$work"' EXIT
sleep 1

DISPLAY="$display" "$(starter "$program")" "$program" --autoplay --level 1 --seed 7 --verbose --data-dir "$work/data" >"$work/log" 2>&1 &
game=$!

level() { grep -o 'goes on to level [0-9]*' "$work/log" | tail -1 | grep -o '[0-9]*$' || echo 1; }
echo "minutes resident_MB level"
end=$(( $(date +%s) + minutes * 60 )); start=$(date +%s)
while [ "$(date +%s)" -lt "$end" ]; do
  if ! kill -0 "$game" 2>/dev/null; then
    wait "$game"; echo "the game ended early with $?"; tail -5 "$work/log"; exit 1
  fi
  rss=$(awk '/VmRSS/ {print $2}' "/proc/$game/status")
  printf '%.1f %d %s\n' "$(echo "($(date +%s) - $start) / 60" | bc -l)" $(( rss / 1024 )) "$(level)"
  sleep "$every"
done

echo "levels started by the stand-in: $(grep -c 'goes on to level' "$work/log")"
echo "stalls of the stand-in (a minute without a move): $(grep -c 'nothing to do' "$work/log")"
grep 'nothing to do' "$work/log" | head -5
errors=$(grep -c '^\[error\]' "$work/log")
echo "error lines in the log: $errors"
grep '^\[error\]' "$work/log" | head -5
