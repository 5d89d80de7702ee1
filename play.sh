#!/usr/bin/env bash
# Builds and starts the game; flags pass through (./play.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/apt-packages.sh

ensure_apt_packages "${WINDOW_APT_PACKAGES[@]}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# Published for this machine, compiled ahead to native code, so the game starts warm (a first build fetches the
# compiler from NuGet once).
dotnet publish src/Ragbrawl.Desktop -c Release --use-current-runtime -o out/game -v quiet -nologo
exec dotnet out/game/Ragbrawl.Desktop.dll "$@"
