#!/usr/bin/env bash
# Runs every test of the game: engine, game scenes and the executable.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/ensure-dotnet.sh
dotnet test Ridgehaul.slnx "$@"
