#!/usr/bin/env bash
# Sets up what is missing and runs the viewer; arguments go to the viewer (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh run
scripts/build-viewer.sh
exec src/Quorvel.Viewer/bin/Release/native/quorvel-viewer "$@"
