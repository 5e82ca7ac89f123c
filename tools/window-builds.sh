# Sourced by the scripts that run the real window: which program a build is, and how it is made and started.
# A build is named by one of
#   - a Lumora.Desktop.dll: a framework-dependent program (`dotnet build`'s, or an older checkout's), run with dotnet;
#   - a native Lumora.Desktop: what `dotnet publish` makes, run as it is;
#   - a checkout of the repository: published as players get it (`dotnet publish -c Release`) into a folder of its
#     own under $TMPDIR, its build files kept there too, so the checkout itself is not touched. Before the native
#     publish a checkout's publish is the framework-dependent program; the script runs whichever it finds.

# The folder a checkout's published programs are kept in (kept between runs, so a second publish is quick).
bench_folder() {
  echo "${TMPDIR:-/tmp}/lumora-bench-$(realpath "$1" | md5sum | cut -c1-8)"
}

# Prints the program a checkout's publish makes: publish_game checkout [folder name, default game [more options of the
# publish...]]. The publish's messages go to stderr only when it fails.
publish_game() {
  local tree out name log
  tree="$(realpath "$1")"
  name="${2:-game}"
  shift $(($# < 2 ? $# : 2))
  out="$(bench_folder "$tree")"
  log="$(mktemp)"
  # Emptied first: a native program beside a stale Lumora.Desktop.dll would be taken for the older kind.
  rm -rf "${out:?}/$name"
  if ! dotnet publish "$tree/src/Lumora.Desktop" -c Release "$@" --artifacts-path "$out/artifacts-$name" -o "$out/$name" -v quiet -nologo >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "the publish of $tree failed" >&2
    return 1
  fi
  rm -f "$log"
  if [ -f "$out/$name/Lumora.Desktop.dll" ]; then echo "$out/$name/Lumora.Desktop.dll"; else echo "$out/$name/Lumora.Desktop"; fi
}

# Prints the program of a build named as above.
build_program() {
  if [ -d "$1" ]; then
    publish_game "$1"
  elif [ -f "$1" ]; then
    realpath "$1"
  else
    echo "no such build: $1 (a Lumora.Desktop.dll, a native Lumora.Desktop or a checkout)" >&2
    return 1
  fi
}

# The command that starts a program, put before it: `$(starter "$p") "$p" options...`. env runs the native one in
# the same process, so $! of a launch in the background is the game's own pid either way.
starter() {
  case "$1" in
    *.dll) echo dotnet ;;
    *) echo env ;;
  esac
}

# "native" or "JIT": how a program runs.
kind_of() {
  case "$1" in
    *.dll) echo JIT ;;
    *) echo native ;;
  esac
}

# The minimal raylib program of a checkout published native as the game is (ahead of time, the framework trimmed and
# the rest kept whole, as the game's project asks for its publish), beside the checkout's game. Prints the program.
publish_minimal() {
  local tree out log
  tree="$(realpath "$1")"
  out="$(bench_folder "$tree")"
  log="$(mktemp)"
  rm -rf "${out:?}/minimal"
  if ! dotnet publish "$tree/tools/Lumora.MinimalWindow" -c Release -p:PublishAot=true -p:TrimMode=partial \
    --artifacts-path "$out/artifacts-minimal" -o "$out/minimal" -v quiet -nologo >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    echo "the native publish of the minimal program failed" >&2
    return 1
  fi
  rm -f "$log"
  echo "$out/minimal/Lumora.MinimalWindow"
}

# The program of a build named as above or, without one, this checkout's Debug build (made here), which the scripts
# that count starts and soak the window have always run.
build_or_debug() {
  if [ -n "$1" ]; then
    build_program "$1"
  else
    dotnet build src/Lumora.Desktop -v quiet -nologo >/dev/null || { echo "the build failed" >&2; return 1; }
    echo "src/Lumora.Desktop/bin/Debug/net10.0/Lumora.Desktop.dll"
  fi
}
