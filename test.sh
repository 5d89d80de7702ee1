#!/usr/bin/env bash
# Builds everything and runs the tests; the last line is the plain count "N passed, N failed, N skipped".
# Exits non-zero on any failure.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/apt-packages.sh

# The real-window tests draw on a private X server.
# libxtst6: the window tests press keys and buttons as a real device would (XTest).
TEST_APT_PACKAGES=(xvfb libxtst6 "${WINDOW_APT_PACKAGES[@]}")
ensure_apt_packages "${TEST_APT_PACKAGES[@]}" || true
if [ -z "${DISPLAY:-}" ] && ! command -v Xvfb >/dev/null 2>&1; then
  echo "The window tests will be skipped: no display (DISPLAY is not set) and no Xvfb to start one (Debian package xvfb)." >&2
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# The run's own temp folder, removed at the end: whatever the build, the tests and the processes they start leave in
# the temp folder (the SDK's scratch folders, a killed child's runtime pipes) goes with it, and so do the test results.
work=$(mktemp -d "${TMPDIR:-/tmp}/ragbrawl-test-run.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir "$work/tmp"
export TMPDIR="$work/tmp"
# No build servers: one left running would keep this temp folder as its own after it is gone.
dotnet build Ragbrawl.slnx -v quiet -nologo --disable-build-servers
log="$work/test.log"
status=0
dotnet test tests/Ragbrawl.Tests --no-build --disable-build-servers -nologo --blame-hang-timeout 10m --results-directory "$work/results" "$@" 2>&1 | tee "$log" || status=$?
# A hang's dump and sequence files are worth keeping when the run failed.
if [ "$status" -ne 0 ] && [ -n "$(find "$work/results" -type f 2>/dev/null | head -n 1)" ]; then
  mkdir -p tests/Ragbrawl.Tests/TestResults && cp -r "$work/results/." tests/Ragbrawl.Tests/TestResults/
  echo "Test results kept in tests/Ragbrawl.Tests/TestResults." >&2
fi
# dotnet test's own summary reads "Failed: F, Passed: P, Skipped: S"; CI looks for the plain form.
summary=$(grep -Eo 'Failed: *[0-9]+, Passed: *[0-9]+, Skipped: *[0-9]+' "$log" | tail -n 1 || true)
if [[ "$summary" =~ Failed:\ *([0-9]+),\ Passed:\ *([0-9]+),\ Skipped:\ *([0-9]+) ]]; then
  echo "${BASH_REMATCH[2]} passed, ${BASH_REMATCH[1]} failed, ${BASH_REMATCH[3]} skipped"
fi
exit "$status"
