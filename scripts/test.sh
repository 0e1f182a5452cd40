#!/usr/bin/env bash
# Sets up what is missing, checks formatting, builds, and runs every test (the windowed ones under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh test

dotnet format Quorvel.sln --verify-no-changes -v quiet
dotnet build Quorvel.sln -c Release -v quiet -nologo

results=$(mktemp -d)
status=0
xvfb() { xvfb-run -a -s "-screen 0 1920x1080x24" "$@"; }

# The headless and pixel tests share one display; the end-to-end tests drive real X input, so they get a
# display of their own, where no other test's window can take their pointer.
for project in tests/Quorvel.Engine.Tests tests/Quorvel.Import.Tests tests/Quorvel.Viewer.Tests tests/Quorvel.Desktop.Tests tests/Quorvel.EndToEnd.Tests; do
  xvfb dotnet test "$project" -c Release --no-build --nologo --logger "trx" --results-directory "$results" \
    | tee -a "$results/output.txt" || status=1
done

# One plain summary line over all test assemblies.
passed=0; failed=0; skipped=0
while read -r f p s; do
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
done < <(grep -E '(Passed|Failed)! +- ' "$results/output.txt" | sed -E 's/.*Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\1 \2 \3/')
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
