#!/usr/bin/env bash
# Builds everything and runs the tests; the last line is dotnet test's summary. Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/apt-packages.sh

# System packages the tests need, one a line.
TEST_APT_PACKAGES=(
)
ensure_apt_packages "${TEST_APT_PACKAGES[@]}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build Ragbrawl.slnx -v quiet -nologo
dotnet test tests/Ragbrawl.Tests --no-build -nologo --blame-hang-timeout 10m "$@"
