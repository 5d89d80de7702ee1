#!/usr/bin/env bash
# Builds and starts the game; flags pass through (./play.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/apt-packages.sh

# System packages the game needs to open its window, one a line.
PLAY_APT_PACKAGES=(
  libgl1            # OpenGL (Mesa draws in software where there is no GPU driver)
  libglx-mesa0
  libgl1-mesa-dri
  libx11-6          # what the window library opens at run time
  libxcursor1
  libxrandr2
  libxinerama1
  libxi6
)
ensure_apt_packages "${PLAY_APT_PACKAGES[@]}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Ragbrawl.Desktop -c Release -v quiet -nologo
exec dotnet src/Ragbrawl.Desktop/bin/Release/net10.0/Ragbrawl.Desktop.dll "$@"
