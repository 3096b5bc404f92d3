#!/usr/bin/env bash
# Builds (when a source changed) and starts the game. Options go to the game: ./scripts/run.sh --help
# Unless --offline or --server URL is given, a publisher server (ad flags, sample ads) is started on this
# machine, or the one already running is reused, and the game is pointed at it; if none comes up, the
# game runs offline.
# The game runs from a ReadyToRun publish in src/Ridgehaul/bin/run (compiled ahead, so it starts and plays its
# first level without waiting for the JIT). It is published again only when a source file, project file or
# build setting is newer than the last publish; content is read from the checkout's content folder as it stands.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/ensure-dotnet.sh

args=("$@")
want_server=1
for arg in "$@"; do
  case "$arg" in
    --offline | --server | --help | -h) want_server=0 ;;
  esac
done

out=src/Ridgehaul/bin/run
stamp="$out/.published"
# Anything the game's binaries are made from, newer than the last publish (a deleted or renamed file shows as its
# folder having changed).
changed() {
  [ -x "$out/Ridgehaul" ] && [ -f "$stamp" ] || return 0
  [ -n "$(find src/Engine src/Platform src/Game src/Ridgehaul Directory.Build.props Directory.Packages.props \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
if changed; then
  echo "ridgehaul: building ..." >&2
  mkdir -p "$out"
  log="$out/../run-publish.log"
  # The stamp is taken before the publish, so a file saved while it runs counts as changed next time.
  touch "$out/.publishing"
  if dotnet publish src/Ridgehaul -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
       -o "$out" -v quiet -nologo >"$log" 2>&1 \
     || dotnet publish src/Ridgehaul -c Release --use-current-runtime --self-contained false -o "$out" -v quiet -nologo >>"$log" 2>&1; then
    mv "$out/.publishing" "$stamp"
  else
    rm -f "$out/.publishing" "$stamp"
    cat "$log" >&2
    echo "ridgehaul: the build failed." >&2
    exit 1
  fi
fi

if [ "$want_server" = 1 ]; then
  if url=$(scripts/publisher.sh start 2>/dev/null); then
    args=(--server "$url" "${args[@]}")
  else
    echo "ridgehaul: the publisher server did not come up (./scripts/publisher.sh start tells why); playing offline, without ads." >&2
    args=(--offline "${args[@]}")
  fi
fi
RIDGEHAUL_CONTENT="$PWD/content" exec "$out/Ridgehaul" "${args[@]}"
