#!/usr/bin/env bash
# Starts the real window on a fresh virtual screen many times in a row (each start its own xvfb-run -a,
# as a player's or a test's start is) and counts how the starts end: a crash is an exit by a signal
# (a segmentation fault shows as 139). Each start draws a few frames and saves a screenshot.
# Usage: tools/window-starts.sh [starts, default 200] [build: a Lumora.Desktop.dll, a native Lumora.Desktop or a
#        checkout, published as players get it (`.` is this one; see tools/window-builds.sh); default this checkout's
#        Debug build]
# Exit status: 0 when every start ended with 0, 1 otherwise.
set -uo pipefail
cd "$(dirname "$0")/.."
starts="${1:-200}"
build="${2:-}"
command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
source tools/window-builds.sh
program="$(build_or_debug "$build")" || exit 1
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

ok=0; crashed=0; failed=0; noshot=0
declare -A codes=()
for i in $(seq 1 "$starts"); do
  rm -f "$work/shot.png"
  xvfb-run -a "$(starter "$program")" "$program" --frames 3 --screenshot "$work/shot.png" --data-dir "$work/data" >"$work/log" 2>&1
  code=$?
  codes[$code]=$(( ${codes[$code]:-0} + 1 ))
  if [ "$code" -eq 0 ]; then
    if [ -s "$work/shot.png" ]; then ok=$((ok + 1)); else noshot=$((noshot + 1)); fi
  elif [ "$code" -ge 128 ]; then
    crashed=$((crashed + 1))
    [ "$crashed" -le 3 ] && { echo "start $i crashed with $code:"; tail -5 "$work/log"; }
  else
    failed=$((failed + 1))
    [ "$failed" -le 3 ] && { echo "start $i ended with $code:"; tail -5 "$work/log"; }
  fi
done

echo "starts: $starts, fine: $ok, crashed: $crashed, other failures: $failed, exit 0 without a screenshot: $noshot"
printf 'exit codes:'; for c in "${!codes[@]}"; do printf ' %s×%s' "$c" "${codes[$c]}"; done; echo
[ "$ok" -eq "$starts" ]
