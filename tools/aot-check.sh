#!/usr/bin/env bash
# The native program (what players get: `dotnet publish`) against the JIT program (`dotnet build -c Release`, what
# `dotnet run` starts) on a fixed set of scenes: each is played by both with the same seed, a fresh save folder each
# and an art cache of each build's own (their keys differ), and must come out the same: the screenshot byte for byte,
# the exit code and what was written to stderr; the designers' runner must print the same JSON.
# The first scene of each build starts cold (an empty art cache), so the painting is compared too.
# Prints one line per scene, exits 1 on any difference (the pictures and logs are kept, and where is said).
# Needs: dotnet, xvfb-run (apt-get install xvfb xauth) and, for the publish, a C toolchain (clang or gcc); no terminal.
# Usage: tools/aot-check.sh [publish dir: a folder `dotnet publish src/Lumora.Desktop -c Release -o DIR` made]
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${LUMORA_AOTCHECK_INNER:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
  source tools/window-builds.sh
  if [ -n "${1:-}" ]; then
    native="$(realpath "$1")/Lumora.Desktop"
    [ -x "$native" ] || { echo "no native program in $1 (expected $native)" >&2; exit 1; }
  else
    echo "Publishing the native program"
    native="$(publish_game . aot-check)"
  fi
  [ "$(kind_of "$native")" = native ] || { echo "$native is not a native program" >&2; exit 1; }
  echo "Building the JIT program"
  log="$(mktemp)"
  if ! dotnet build src/Lumora.Desktop -c Release -v quiet -nologo >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "the Release build failed" >&2
    exit 1
  fi
  rm -f "$log"
  LUMORA_AOTCHECK_NATIVE="$native" LUMORA_AOTCHECK_JIT="$(realpath src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop.dll)" \
    LUMORA_AOTCHECK_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0"
fi

native="$LUMORA_AOTCHECK_NATIVE"
jit="$LUMORA_AOTCHECK_JIT"
work="$(mktemp -d "${TMPDIR:-/tmp}/lumora-aot-check-XXXXXX")"
failed=0

# One launch: launch build name options... → $work/build/name.{png,err,rc}. A launch the virtual display refused
# (it can reset under a loaded machine) is tried once more.
launch() {
  local build="$1" name="$2" try
  shift 2
  local out="$work/$build/$name" data="$work/data-$build-$name"
  local program=("$native")
  [ "$build" = jit ] && program=(dotnet "$jit")
  mkdir -p "$work/$build"
  for try in 1 2; do
    rm -rf "$data"
    mkdir -p "$data"
    local rc=0
    XDG_CACHE_HOME="$work/cache-$build" timeout 300 "${program[@]}" --seed 7 --data-dir "$data" --screenshot "$out.png" "$@" \
      >"$out.out" 2>"$out.err" </dev/null || rc=$?
    echo "$rc" >"$out.rc"
    if [ "$rc" = 0 ] || ! grep -q -e "open display" -e "cannot be opened" "$out.err"; then
      break
    fi
  done
}

# Reports one scene: name what... (the files compared, by suffix).
report() {
  local name="$1" what diff=""
  shift
  for what in "$@"; do
    if ! cmp -s "$work/jit/$name.$what" "$work/native/$name.$what"; then
      diff="$diff $what"
    fi
  done
  if [ "$(cat "$work/jit/$name.rc")" != 0 ]; then
    diff="$diff (the JIT program exited with $(cat "$work/jit/$name.rc"))"
  fi
  if [ -z "$diff" ]; then
    printf '%-12s same\n' "$name"
  else
    printf '%-12s DIFFERENT:%s\n' "$name" "$diff"
    failed=1
  fi
}

# A scene: name options..., played by both programs side by side.
scene() {
  local name="$1"
  shift
  launch jit "$name" "$@" &
  launch native "$name" "$@" &
  wait
  report "$name" png rc err
}

scene home
scene level-1 --level 1 --frames 300
scene map --screen LevelScene --frames 150 --input "wait 30;drag 360,300 360,1100;wait 60"
scene gallery-3 --gallery --gallery-page 3
# Eight moves, then the out-of-moves offer, which the stand-in turns down: the lose popup.
scene autoplay --level 38 --autoplay --frames 1500

# The designers' runner on a chocolate level (its spreading is shuffled), with the event list.
runner=(--headless --level 51 --seed 3 --moves "7,0:8,0;6,1:6,2;1,2:1,3;3,2:4,2;2,0:2,1" --events)
mkdir -p "$work/jit" "$work/native"
rc=0
dotnet "$jit" "${runner[@]}" >"$work/jit/runner.json" 2>"$work/jit/runner.err" </dev/null || rc=$?
echo "$rc" >"$work/jit/runner.rc"
rc=0
"$native" "${runner[@]}" >"$work/native/runner.json" 2>"$work/native/runner.err" </dev/null || rc=$?
echo "$rc" >"$work/native/runner.rc"
# The saved time of the next life is read off the clock; the events' times are game time and compared.
for build in jit native; do
  sed '/"next_life_time"/d' "$work/$build/runner.json" >"$work/$build/runner.cmp"
done
report runner cmp rc err

if [ "$failed" = 0 ]; then
  rm -rf "$work"
  echo "The native program plays every scene as the JIT program does."
else
  rm -rf "$work"/data-*
  echo "The native program differs from the JIT program; both runs are kept in $work" >&2
  exit 1
fi
