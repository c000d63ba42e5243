#!/usr/bin/env bash
# Runs every test of the game: the headless suite, then the real-window check of the desktop executable.
set -euo pipefail
cd "$(dirname "$0")"
source tests/desktop/packages.sh
install_desktop_test_packages
log=$(mktemp -t tandrel-tests.XXXXXX)
trap 'rm -f "$log"' EXIT
dotnet test Tandrel.sln -c Release --nologo "$@" | tee "$log"
tests/desktop/smoke.sh | tee -a "$log"
# A run that passed keeps nothing of its own in the temporary folder.
smoke_out=$(sed -n 's/^desktop smoke test (output in \(.*\))$/\1/p' "$log")
left=0
if [[ -n "$smoke_out" && ! -e "$smoke_out" ]]; then
  echo "  ok: the real-window test removed its output folder" | tee -a "$log"
else
  echo "  FAIL: the real-window test left $smoke_out behind"
  left=1
fi
# One closing line over both: the test assemblies' counts and the smoke test's checks.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
checks=$(grep -cE '^  ok: ' "$log" || true)
echo "tests: $((passed + checks)) passed, $((failed + left)) failed"
exit $((failed + left > 0))
