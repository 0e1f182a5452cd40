#!/usr/bin/env bash
# Sets up what is missing and runs the viewer; arguments go to the viewer (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/system-packages.sh run
dotnet build src/Quorvel.Viewer/Quorvel.Viewer.csproj -c Release -v quiet -nologo >/dev/null
exec dotnet src/Quorvel.Viewer/bin/Release/net10.0/quorvel-viewer.dll "$@"
