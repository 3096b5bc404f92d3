#!/usr/bin/env bash
# Builds and starts the game. Options go to the game: ./scripts/run.sh --help
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/ensure-dotnet.sh
dotnet run -c Release --project src/Ridgehaul -- "$@"
