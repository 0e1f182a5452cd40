#!/usr/bin/env bash
# Builds the viewer as users run it (Release, natively compiled into src/Quorvel.Viewer/bin/Release/native).
# A build that has work to do says so, shows a dot a second and how long it took; an up-to-date one stays quiet.
# Its messages go to stderr, so callers may use stdout for their own output.
set -euo pipefail
cd "$(dirname "$0")/.."

executable=src/Quorvel.Viewer/bin/Release/native/quorvel-viewer
log=$(mktemp)
trap 'rm -f "$log"' EXIT

stale() {
  [ ! -x "$executable" ] ||
    [ -n "$(find src Directory.Build.props -type f -newer "$executable" -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]
}

if stale; then
  echo "Building the viewer (Release, natively compiled); a first build restores its packages and takes a minute or two." >&2
  started=$SECONDS
  dotnet build src/Quorvel.Viewer/Quorvel.Viewer.csproj -c Release -v quiet -nologo >"$log" 2>&1 &
  build=$!
  while kill -0 "$build" 2>/dev/null; do
    sleep 1
    printf '.' >&2
  done
  echo >&2
  if ! wait "$build"; then
    cat "$log" >&2
    echo "The build failed." >&2
    exit 1
  fi
  # A change the build did not need (a comment, a file it does not compile) leaves the executable as it was;
  # marking it new keeps the next run quiet.
  touch "$executable"
  echo "Built in $((SECONDS - started)) s." >&2
elif ! dotnet build src/Quorvel.Viewer/Quorvel.Viewer.csproj -c Release -v quiet -nologo >"$log" 2>&1; then
  cat "$log" >&2
  exit 1
fi
