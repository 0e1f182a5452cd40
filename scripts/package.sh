#!/usr/bin/env bash
# Builds the Debian package dist/quorvel-viewer_VERSION_amd64.deb from this checkout: the natively compiled viewer
# and its libraries under /usr/lib/quorvel-viewer, the command /usr/bin/quorvel-viewer, the desktop entry, the icons,
# the file types (from the viewer's own formats table), AppStream metadata, a screenshot the viewer takes of itself,
# a manual page made from --help, and the copyright file. The version is the project's (Directory.Build.props).
# Install it with `sudo apt-get install ./dist/quorvel-viewer_VERSION_amd64.deb`, which pulls in its dependencies.
#
#   scripts/package.sh [--published URL]
#
# The screenshot is always in the package (/usr/share/quorvel-viewer/screenshot.png). The metadata names it, and the
# homepage, only with --published: the web folder where that picture is put for the software centres, since
# metadata must not name addresses that do not exist (the validator fetches them).
set -euo pipefail
cd "$(dirname "$0")/.."

say() { echo "package: $*"; }

published=""
case "${1:-}" in
  --published) published="${2:?--published needs the web folder of the screenshot}"; published="${published%/}" ;;
  "") ;;
  *) echo "usage: $0 [--published URL]" >&2; exit 2 ;;
esac

scripts/system-packages.sh package
scripts/build-viewer.sh

native=src/Quorvel.Viewer/bin/Release/native
viewer="$native/quorvel-viewer"
version="$("$viewer" --version)"
arch=amd64
name=quorvel-viewer
id=example.quorvel.Viewer
release_date="$(git log -1 --format=%cs 2>/dev/null || date -u +%F)"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
root="$work/root"
lib="$root/usr/lib/$name"
share="$root/usr/share"
doc="$share/doc/$name"
mkdir -p "$lib" "$root/usr/bin" "$share/applications" "$share/mime/packages" "$share/metainfo" "$share/man/man1" "$doc" "$share/$name"

# The app itself, without its debugging symbols.
cp -a "$native/." "$lib/"
find "$lib" \( -name '*.pdb' -o -name '*.dbg' \) -delete
# The FBX import worker is a .NET program, and Debian has no .NET runtime to depend on: the package carries it
# self-contained in a folder of its own, and the command tells the viewer where it is.
rm -f "$lib"/Quorvel.ImportWorker*
dotnet publish src/Quorvel.ImportWorker/Quorvel.ImportWorker.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:DebugType=none -v quiet -nologo -o "$lib/import-worker" >/dev/null
chmod -R u=rwX,go=rX "$lib"
# Libraries are read, not run; the prebuilt ones arrive with their symbols.
find "$lib" -name '*.so*' -type f -exec chmod 644 {} + -exec strip --strip-unneeded {} +
say "the viewer $version and its import worker in /usr/lib/$name"

cat > "$root/usr/bin/$name" <<COMMAND
#!/bin/sh
QUORVEL_IMPORT_WORKER="\${QUORVEL_IMPORT_WORKER:-/usr/lib/$name/import-worker/Quorvel.ImportWorker}" exec /usr/lib/$name/quorvel-viewer "\$@"
COMMAND
chmod 755 "$root/usr/bin/$name"

scripts/desktop-files.sh "$viewer" "$name" "$share/applications/$name.desktop" "$share/mime/packages/$name.xml" >/dev/null
provides=""
for type in $(sed -n 's/^MimeType=//p' "$share/applications/$name.desktop" | tr ';' ' '); do
  provides+="    <mediatype>$type</mediatype>"$'\n'
done
desktop-file-validate "$share/applications/$name.desktop"

for size in 16 24 32 48 64 128 256 512; do
  icon="$share/icons/hicolor/${size}x${size}/apps/$name.png"
  mkdir -p "$(dirname "$icon")"
  "$viewer" --write-icon "$icon" --icon-size "$size" >/dev/null
done
say "icons painted at 16 to 512 pixels"

# The software centre's screenshot: the viewer's own window with its start model, taken in a virtual display.
screenshot="$share/$name/screenshot.png"
settings="$work/settings"
mkdir -p "$settings"
echo '{"Accepted":"1"}' > "$settings/settings.json"
xvfb-run -a -s "-screen 0 1280x800x24" "$viewer" --frames 90 --screenshot "$screenshot" --no-face-tracking \
  --config-dir "$settings" --data-dir "$work/data" >/dev/null
say "screenshot taken"

web=""
if [ -n "$published" ]; then
  web="  <url type=\"homepage\">$published/</url>
  <screenshots>
    <screenshot type=\"default\">
      <caption>A model in the viewer, with its object panel</caption>
      <image>$published/screenshot.png</image>
    </screenshot>
  </screenshots>
"
fi
cat > "$share/metainfo/$id.metainfo.xml" <<METAINFO
<?xml version="1.0" encoding="UTF-8"?>
<component type="desktop-application">
  <id>$id</id>
  <metadata_license>CC0-1.0</metadata_license>
  <project_license>LicenseRef-proprietary</project_license>
  <name>Quorvel Viewer</name>
  <summary>Look at 3D models and turn them by hand or by head</summary>
  <developer_name>The Quorvel developers</developer_name>
  <description>
    <p>
      Quorvel Viewer opens 3D models (glTF and GLB, OBJ, STL, FBX, PLY, 3MF, or a ZIP archive holding one), places
      and scales each one, and lets you turn, move and scale it with the mouse, a touch screen, the keyboard or a
      gamepad. It sets the light and the background, plays the model's animations and records turntable videos.
    </p>
    <p>
      With a webcam it follows your head, so that the model turns as you look around it. The face-detection
      network this needs is not part of the package: it is downloaded once, and checked, the first time head
      tracking is switched on.
    </p>
  </description>
  <launchable type="desktop-id">$name.desktop</launchable>
$web  <content_rating type="oars-1.1"/>
  <provides>
$provides    <binary>$name</binary>
  </provides>
  <releases>
    <release version="$version" date="$release_date"/>
  </releases>
</component>
METAINFO
appstreamcli validate "$share/metainfo/$id.metainfo.xml" >/dev/null
say "AppStream metadata validated"

# The manual page, from the option rows of --help.
{
  echo ".TH QUORVEL-VIEWER 1 \"$release_date\" \"quorvel-viewer $version\" \"User Commands\""
  echo ".SH NAME"
  echo "quorvel-viewer \\- an interactive 3D model viewer"
  echo ".SH SYNOPSIS"
  echo ".B quorvel-viewer"
  echo "[\\fIoptions\\fR] [\\fIFILE\\fR]"
  echo ".SH DESCRIPTION"
  echo "Opens a 3D model file (glTF, GLB, OBJ, STL, FBX, PLY, 3MF, or a ZIP archive holding one) in a window and"
  echo "lets you turn, move and scale it. A FILE given opens as with \\fB\\-\\-load\\fR."
  echo ".SH OPTIONS"
  "$viewer" --help | awk '
    /^Options:/ { on = 1; next }
    on && /^  -/ {
      line = $0; sub(/^ +/, "", line)
      split(line, parts, /  +/)
      flag = parts[1]; text = substr(line, length(flag) + 1); sub(/^ +/, "", text)
      gsub(/\\/, "\\\\", flag); gsub(/-/, "\\-", flag); gsub(/\\/, "\\\\", text)
      printf ".TP\n.B %s\n%s\n", flag, text
    }'
  echo ".SH FILES"
  echo "\$XDG_CONFIG_HOME/quorvel\\-viewer/settings.json (settings), \$XDG_DATA_HOME/quorvel\\-viewer (private copies of"
  echo "the models shown, the face\\-detection network once downloaded)."
} | gzip -9n > "$share/man/man1/$name.1.gz"

cp README.md "$doc/README.md"
gzip -9n "$doc/README.md"
printf '%s (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- The Quorvel developers <dev@quorvel.example>  %s\n' \
  "$name" "$version" "$version" "$(date -u -R -d "$release_date")" | gzip -9n > "$doc/changelog.Debian.gz"
cp packaging/copyright "$doc/copyright"
mkdir -p "$share/lintian/overrides"
cp packaging/lintian-overrides "$share/lintian/overrides/$name"

depends="libc6, libstdc++6, libgcc-s1, zlib1g, libssl3 | libssl3t64"
while read -r package; do depends+=", $package"; done < <(scripts/system-packages.sh --list runtime)
mkdir -p "$root/DEBIAN"
cat > "$root/DEBIAN/control" <<CONTROL
Package: $name
Version: $version
Architecture: $arch
Maintainer: The Quorvel developers <dev@quorvel.example>
Installed-Size: $(du -sk "$root/usr" | cut -f1)
Depends: $depends
Recommends: xdg-utils, libfile-mimeinfo-perl
Suggests: zenity
Section: graphics
Priority: optional
Homepage: https://quorvel.example/
Description: interactive 3D model viewer with head tracking
 Opens 3D models (glTF and GLB, OBJ, STL, FBX, PLY, 3MF, or a ZIP archive
 holding one), places and scales each one, and lets you turn, move and scale
 it with the mouse, a touch screen, the keyboard or a gamepad. It sets the
 light and the background, plays animations and records turntable videos.
 .
 With a webcam it follows your head so that the model turns as you look
 around it. The face-detection network this needs is not in the package: it
 is downloaded once, and checked, the first time head tracking is switched on.
CONTROL

mkdir -p dist
deb="dist/${name}_${version}_${arch}.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
say "built $deb ($(du -h "$deb" | cut -f1))"
