#!/usr/bin/env bash
# Builds and starts the game; flags pass through (./play.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/apt-packages.sh

ensure_apt_packages "${WINDOW_APT_PACKAGES[@]}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Ragbrawl.Desktop -c Release -v quiet -nologo
exec dotnet src/Ragbrawl.Desktop/bin/Release/net10.0/Ragbrawl.Desktop.dll "$@"
