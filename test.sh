#!/usr/bin/env bash
# Runs every test of the game: the headless suite, then the real-window check of the desktop executable.
set -euo pipefail
cd "$(dirname "$0")"
source tests/desktop/packages.sh
install_desktop_test_packages
dotnet test Tandrel.sln -c Release --nologo "$@"
tests/desktop/smoke.sh
