#!/usr/bin/env bash
# Installs the viewer for the current user: the native Release build in ~/.local/share/quorvel-viewer-app, the command
# ~/.local/bin/quorvel-viewer, a desktop entry with the app's icon that opens the file types of `quorvel-viewer --list-formats`, and those
# types registered for the user (the viewer becomes the default for the model types; ZIP archives only get it as
# a choice). Run it again to update. `scripts/install.sh --uninstall` removes all of it (not your settings or the
# viewer's private data). Both say what they did.
set -euo pipefail
cd "$(dirname "$0")/.."

data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$data/quorvel-viewer-app"
launcher="$HOME/.local/bin/quorvel-viewer"
entry="$data/applications/quorvel-viewer.desktop"
icon="$data/icons/hicolor/256x256/apps/quorvel-viewer.png"
mime_package="$data/mime/packages/quorvel-viewer.xml"

have() { command -v "$1" >/dev/null 2>&1; }
say() { echo "quorvel-viewer: $*"; }

refresh_databases() {
  if have update-mime-database; then
    update-mime-database "$data/mime" >/dev/null && say "updated the MIME database in $data/mime"
  else
    say "skipped update-mime-database (not installed; Debian package shared-mime-info): .fbx files may not be recognised"
  fi
  if have update-desktop-database; then
    update-desktop-database "$data/applications" && say "updated the desktop entry database in $data/applications"
  else
    say "skipped update-desktop-database (not installed; Debian package desktop-file-utils)"
  fi
}

if [ "${1:-}" = "--uninstall" ]; then
  for path in "$launcher" "$entry" "$icon" "$mime_package"; do
    if [ -e "$path" ]; then rm -f "$path" && say "removed $path"; fi
  done
  if [ -d "$app" ]; then rm -rf "$app" && say "removed $app"; fi
  # Defaults that still name the removed entry are dropped from the user's list of default applications.
  defaults="${XDG_CONFIG_HOME:-$HOME/.config}/mimeapps.list"
  if [ -f "$defaults" ] && grep -q "quorvel-viewer.desktop" "$defaults"; then
    sed -i -e 's/quorvel-viewer\.desktop;\?//g' -e '/^[^=[]*=$/d' "$defaults" && say "removed the viewer's defaults from $defaults"
  fi
  mkdir -p "$data/mime/packages" "$data/applications"
  refresh_databases
  # A user database that now describes nothing, and a desktop cache of no entries, go too.
  if [ -z "$(ls -A "$data/mime/packages")" ]; then rm -rf "$data/mime" && say "removed the now empty MIME database $data/mime"; fi
  if ! ls "$data/applications"/*.desktop >/dev/null 2>&1; then rm -f "$data/applications/mimeinfo.cache"; fi
  say "uninstalled"
  exit 0
elif [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

scripts/system-packages.sh install
# The Release build's native folder is the whole app: the executable, its native libraries and the import worker.
scripts/build-viewer.sh
rm -rf "$app"
mkdir -p "$app"
cp -a src/Quorvel.Viewer/bin/Release/native/. "$app/"
say "copied the viewer's native Release build into $app"

# The viewer looks for its face network beside itself before fetching it; a copy at hand saves that download.
network="${QUORVEL_DNN_DIR:-$(cd .. && pwd)/shared/dnn}"
if [ -f "$network/opencv_face_detector_uint8.pb" ] && [ -f "$network/opencv_face_detector.pbtxt" ]; then
  mkdir -p "$app/dnn"
  cp "$network/opencv_face_detector_uint8.pb" "$network/opencv_face_detector.pbtxt" "$app/dnn/"
  say "copied the face network from $network into $app/dnn"
fi

mkdir -p "$(dirname "$launcher")"
cat > "$launcher" <<LAUNCHER
#!/bin/sh
exec "$app/quorvel-viewer" "\$@"
LAUNCHER
chmod +x "$launcher"
say "wrote the command $launcher"

"$app/quorvel-viewer" --write-icon "$icon" >/dev/null
say "painted the icon $icon"

# Quoted only where it must be: xdg-open's own fallback reads the first word of Exec as it stands.
exec_path="$launcher"
case "$launcher" in *[[:space:]]*) exec_path="\"$launcher\"" ;; esac
mapfile -t model_types < <(scripts/desktop-files.sh "$app/quorvel-viewer" "$exec_path" "$entry" "$mime_package")
say "wrote the desktop entry $entry"
if have desktop-file-validate; then
  desktop-file-validate "$entry" && say "the desktop entry validates"
fi
say "registered the model file types in $mime_package"
refresh_databases

if have xdg-mime; then
  xdg-mime default quorvel-viewer.desktop "${model_types[@]}"
  say "made the viewer the default for ${model_types[*]} (xdg-mime)"
else
  say "skipped making the viewer the default application (xdg-mime not installed; Debian package xdg-utils)"
fi

# Outside a desktop session xdg-open asks the mimetype program what a file is; without it, file(1) answers
# text/plain for most models and they open in another program.
if ! have mimetype; then
  say "note: outside a desktop session, xdg-open needs the mimetype program (Debian package libfile-mimeinfo-perl) to open .gltf, .obj, .stl and .fbx files with the viewer"
fi

case ":$PATH:" in
  *":$(dirname "$launcher"):"*) ;;
  *) say "note: $(dirname "$launcher") is not on your PATH; the desktop entry works regardless" ;;
esac
extensions="$("$app/quorvel-viewer" --list-formats | awk -F'\t' '$3 == "model" { printf "%s%s", sep, $1; sep = ", " }')"
say "installed: double-click a $extensions file in the file manager, or run quorvel-viewer FILE"
