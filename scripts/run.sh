#!/usr/bin/env bash
# Sets up what is missing and runs the viewer; arguments go to the viewer (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh run
# A Release build also makes the native executable (the build users run; see Quorvel.Viewer.csproj).
dotnet build src/Quorvel.Viewer/Quorvel.Viewer.csproj -c Release -v quiet -nologo >/dev/null
exec src/Quorvel.Viewer/bin/Release/native/quorvel-viewer "$@"
