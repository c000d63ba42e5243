#!/usr/bin/env bash
# Runs every test of the game: the headless suite, then the real-window check.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Tandrel.sln -c Release --nologo "$@"
