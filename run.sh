#!/usr/bin/env bash
# Builds the game (compiled ahead of time for this machine, so it starts quickly) and starts it in a window.
# Flags after the command go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) exec dotnet run --project src/Brisle.Desktop -c Release -- "$@" ;;
esac
dotnet publish src/Brisle.Desktop -c Release -r "$rid" --self-contained false -o out/desktop -v q -nologo
exec dotnet out/desktop/Brisle.Desktop.dll "$@"
