#!/usr/bin/env bash
# Builds and starts the game. Options go to the game: ./scripts/run.sh --help
# Unless --offline or --server URL is given, a publisher server (ad flags, sample ads) is started on this
# machine, or the one already running is reused, and the game is pointed at it; if none comes up, the
# game runs offline.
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
if [ "$want_server" = 1 ]; then
  if url=$(scripts/publisher.sh start 2>/dev/null); then
    args=(--server "$url" "${args[@]}")
  else
    echo "ridgehaul: the publisher server did not come up (./scripts/publisher.sh start tells why); playing offline, without ads." >&2
    args=(--offline "${args[@]}")
  fi
fi
exec dotnet run -c Release --project src/Ridgehaul -- "${args[@]}"
