#!/usr/bin/env bash
# Start-up and memory of the real window on a virtual screen, side by side in one run with a minimal
# raylib program that opens the same window and draws one frame. Runs are alternated so that the load of
# a shared machine falls on every column alike.
#   the game: this checkout published as players get it (`dotnet publish -c Release`: the native program; see
#             tools/window-builds.sh for where it is made), and, when given, another build beside it.
#   yardsticks: the minimal program published native the same way (the fair one for a native game: no runtime to
#             start either) and its framework-dependent build run with dotnet (the yardstick of the earlier figures,
#             fair for a JIT build). Each row shows its ratio to both; the goal lines judge each build against the
#             minimal program built its way.
#   time to first frame: a launch with --frames 1, from process start to exit, cold (no art cache; the GL driver's
#   own shader cache is kept, as after an update of the game) and warm. Before the timed launches each build runs
#   home and level 1 for a second, as a player's earlier session would: Mesa writes the shaders it builds to its cache
#   in the background, and a launch that exits right after its first frame never gets its own written (every such
#   "warm" start would build the first frame's shaders again, ~100 ms). UNPRIMED=1 leaves that out. The minimal
#   programs use the user's shader cache, as they always have (raylib's one shader, which any earlier run wrote).
#   with sound: the same warm start with a null sound device (the virtual screen has no sound card, and making
#               the sounds is part of a start where there is one)
#   memory: resident and peak resident memory of the window on level 1 and on home after 600 frames, and the resident
#           part that is the process's own (anonymous: heap, textures, the managed heap), from files (code and data of
#           libraries, shared with other processes and kept in the page cache) and shared memory (the JIT runtime's
#           double-mapped code; a native program has next to none)
# A native program is started as it is and a .dll with dotnet; both run in the launched process itself, so the
# timing and the memory readings are taken the same way for either.
# Usage: tools/startup-bench.sh [runs, default 5] [another build, to compare against: a Lumora.Desktop.dll, a native
#        Lumora.Desktop or a checkout, published as above]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
other="${2:-}"

if [ -z "${LUMORA_BENCH_INNER:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (apt-get install xvfb xauth)" >&2; exit 1; }
  source tools/window-builds.sh
  LUMORA_BENCH_GAME="$(publish_game .)"
  LUMORA_BENCH_OTHER=""
  [ -n "$other" ] && LUMORA_BENCH_OTHER="$(build_program "$other")"
  LUMORA_BENCH_MINIMAL_NATIVE="$(publish_minimal .)"
  dotnet build -c Release tools/Lumora.MinimalWindow -v quiet -nologo >/dev/null
  export LUMORA_BENCH_GAME LUMORA_BENCH_OTHER LUMORA_BENCH_MINIMAL_NATIVE
  LUMORA_BENCH_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

source tools/window-builds.sh
game="$LUMORA_BENCH_GAME"
other="$LUMORA_BENCH_OTHER"
minimal="tools/Lumora.MinimalWindow/bin/Release/net10.0/Lumora.MinimalWindow.dll"
minimal_native="$LUMORA_BENCH_MINIMAL_NATIVE"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# Each build keeps its own art cache (their keys differ, so a shared one would be painted over in turn).
cache_of() { if [ "$1" = "$game" ]; then echo "$work/cache"; else echo "$work/cache-other"; fi; }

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

launch() { # program [options...]: the game with a fresh save
  local program="$1"
  shift
  local data="$work/data-$RANDOM$RANDOM"
  mkdir -p "$data"
  XDG_CACHE_HOME="$(cache_of "$program")" timed "$(starter "$program")" "$program" --data-dir "$data" "$@"
}

# Resident and peak resident memory (MB) near the end of the run, then the resident memory's anonymous, file and
# shared parts: the reading taken half a second before the process exits (its last moments unload the textures,
# which a reading then would miss).
memory() { # program [options...]
  local program="$1" data="$work/mem-$RANDOM" line pid try now
  shift
  local -a at=() rss=() hwm=() anon=() file=() shmem=()
  mkdir -p "$data"
  for try in 1 2 3; do
    at=() rss=() hwm=() anon=() file=() shmem=()
    XDG_CACHE_HOME="$(cache_of "$program")" "$(starter "$program")" "$program" --data-dir "$data" "$@" --frames 600 >/dev/null 2>&1 &
    pid=$!
    while [ -r "/proc/$pid/status" ]; do
      # The fields in the order the kernel lists them: VmHWM, VmRSS, RssAnon, RssFile, RssShmem.
      line=$(grep -E '^(VmRSS|VmHWM|RssAnon|RssFile|RssShmem)' "/proc/$pid/status" 2>/dev/null | awk '{printf "%s ", $2}') || true
      if [ -n "$line" ]; then
        read -r h r a f m <<<"$line"
        at+=("$(date +%s%N)") hwm+=("$h") rss+=("$r") anon+=("${a:-0}") file+=("${f:-0}") shmem+=("${m:-0}")
      fi
      sleep 0.02
    done
    if wait "$pid" && [ "${#at[@]}" -gt 0 ]; then
      now=$(date +%s%N)
      local pick=0 i
      for i in "${!at[@]}"; do
        if [ $((now - at[i])) -ge 500000000 ]; then pick=$i; fi
      done
      echo "$((rss[pick] / 1024)) $((hwm[pick] / 1024))   anon $((anon[pick] / 1024)) file $((file[pick] / 1024)) shmem $((shmem[pick] / 1024))"
      return
    fi
  done
  echo "failed three times"
}

sound=""
if [ -r /usr/share/alsa/alsa.conf ]; then
  sound="$work/alsa-null.conf"
  printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n' >"$sound"
fi

declare -A times
add() { times[$1]="${times[$1]:-} $2"; }

prime() { # program: a second of home and of level 1, with a save of its own
  local data="$work/prime-$RANDOM$RANDOM"
  XDG_CACHE_HOME="$(cache_of "$1")" timed "$(starter "$1")" "$1" --data-dir "$data-home" --frames 60 >/dev/null
  XDG_CACHE_HOME="$(cache_of "$1")" timed "$(starter "$1")" "$1" --data-dir "$data-level" --level 1 --frames 60 >/dev/null
}

if [ "${UNPRIMED:-0}" != 1 ]; then
  prime "$game"
  if [ -n "$other" ]; then
    prime "$other"
  fi
fi

for ((r = 1; r <= runs; r++)); do
  add "minimal, JIT" "$(timed dotnet "$minimal")"
  add "minimal, native" "$(timed "$minimal_native")"
  rm -rf "$(cache_of "$game")/lumora"
  add "cold home" "$(launch "$game" --frames 1)"
  add "warm home" "$(launch "$game" --frames 1)"
  add "warm level 1" "$(launch "$game" --level 1 --frames 1)"
  if [ -n "$sound" ]; then
    add "home, sound" "$(ALSA_CONFIG_PATH="$sound" launch "$game" --frames 1)"
  fi
  if [ -n "$other" ]; then
    rm -rf "$(cache_of "$other")/lumora"
    add "other: cold home" "$(launch "$other" --frames 1)"
    add "other: home" "$(launch "$other" --frames 1)"
    add "other: level 1" "$(launch "$other" --level 1 --frames 1)"
    if [ -n "$sound" ]; then
      add "other: home, sound" "$(ALSA_CONFIG_PATH="$sound" launch "$other" --frames 1)"
    fi
  fi
  echo "run $r of $runs done" >&2
done

stats() { # "a b c" -> "median min"
  tr ' ' '\n' <<<"$1" | grep -v '^$' | sort -n | awk '{v[NR]=$1} END {m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; print m, v[1]}'
}
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
median() { local m _; read -r m _ <<<"$(stats "${times[$1]}")"; echo "$m"; }

native_base="$(median "minimal, native")"
jit_base="$(median "minimal, JIT")"
echo "this build: $(kind_of "$game") $game"
[ -n "$other" ] && echo "other build: $(kind_of "$other") $other"
echo "time to first frame over $runs runs (ms; ratio of medians to the native minimal program, then to the JIT one)"
for key in "minimal, native" "minimal, JIT" "cold home" "warm home" "warm level 1" "home, sound" "other: cold home" "other: home" "other: level 1" "other: home, sound"; do
  [ -n "${times[$key]:-}" ] || continue
  read -r med min <<<"$(stats "${times[$key]}")"
  printf '  %-20s median %6s  min %6s  x%s  x%s   (%s)\n' "$key" "$med" "$min" "$(ratio "$med" "$native_base")" "$(ratio "$med" "$jit_base")" "${times[$key]# }"
done

# Each build is judged against the minimal program made its way: a native game against the native one.
goal() { # label program: then the rows of its cold, warm home, warm level 1 and sound starts
  local base="$jit_base" yardstick="JIT" cold home level sound=""
  if [ "$(kind_of "$2")" = native ]; then base="$native_base" yardstick="native"; fi
  cold="$(ratio "$(median "$3")" "$base")"
  home="$(ratio "$(median "$4")" "$base")"
  level="$(ratio "$(median "$5")" "$base")"
  [ -n "${times[$6]:-}" ] && sound=", home with sound x$(ratio "$(median "$6")" "$base")"
  met() { awk -v r="$1" -v g="$2" 'BEGIN {print (r <= g) ? "met" : "not met"}'; }
  echo "  $1 ($(kind_of "$2"), against the $yardstick minimal program): cold x$cold ($(met "$cold" 3)), warm home x$home ($(met "$home" 1.5)), warm level 1 x$level ($(met "$level" 1.5))$sound"
}
echo "goal: warm start within 1.5 x, cold within 3 x the minimal program built the same way as the game"
goal "this build" "$game" "cold home" "warm home" "warm level 1" "home, sound"
[ -n "$other" ] && goal "other build" "$other" "other: cold home" "other: home" "other: level 1" "other: home, sound"

echo "memory after 600 frames (MB, resident and peak; resident: anonymous, file-backed, shared)"
for scene in "level 1" home; do
  args=(--level 1)
  [ "$scene" = home ] && args=()
  echo " $scene"
  for ((r = 1; r <= (runs < 3 ? runs : 3); r++)); do
    echo "  game:  $(memory "$game" "${args[@]}")"
    if [ -n "$other" ]; then
      echo "  other: $(memory "$other" "${args[@]}")"
    fi
  done
done
