#!/usr/bin/env bash
# Sets up what is missing, checks formatting, builds, and runs every test (only the windowed ones under Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh test

dotnet format Quorvel.sln --verify-no-changes -v quiet
# The Release build also makes the native viewer, which the end-to-end tests run as users do.
dotnet build Quorvel.sln -c Release -v quiet -nologo

results=$(mktemp -d)
status=0
# A skipped test is counted and its reason said once at the end, not a line per test: without the shared data
# beside the clone, a hundred and more tests skip for the same reason.
run() {
  "$@" -c Release --no-build --nologo --logger "trx" --results-directory "$results" \
    | sed -E -u '/^ +Skipped |\[SKIP\]$/d' | tee -a "$results/output.txt" || status=1
}

# The headless projects run with no display at all, so a test among them that would need a window fails here
# instead of passing quietly on a display it was never meant to have.
for project in tests/Quorvel.Engine.Tests tests/Quorvel.Import.Tests tests/Quorvel.Viewer.Tests; do
  run env -u DISPLAY -u WAYLAND_DISPLAY dotnet test "$project"
done

# The pixel tests and the end-to-end tests open real windows; each project gets an Xvfb display of its own, so
# the end-to-end tests, which drive real X input, find no other test's window taking their pointer.
for project in tests/Quorvel.Desktop.Tests tests/Quorvel.EndToEnd.Tests; do
  run xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test "$project"
done

# One plain summary line over all test assemblies.
passed=0; failed=0; skipped=0
while read -r f p s; do
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
done < <(grep -E '(Passed|Failed|Skipped)! +- ' "$results/output.txt" | sed -E 's/.*Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\1 \2 \3/')
awk '/<UnitTestResult /{ skip = /outcome="NotExecuted"/ }
     skip && /<Message>/{ sub(/.*<Message>/, ""); sub(/<\/Message>.*/, ""); print; skip = 0 }' "$results"/*.trx \
  | sort | uniq -c | sed -E 's/^ *([0-9]+) (.*)/Skipped \1: \2/'
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
