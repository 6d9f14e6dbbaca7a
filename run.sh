#!/usr/bin/env bash
# Builds and starts the game in a window. Flags after the command go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Brisle.Desktop -c Release -- "$@"
