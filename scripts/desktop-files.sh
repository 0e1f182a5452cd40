#!/usr/bin/env bash
# Writes the viewer's desktop entry and its MIME type definitions, both from the viewer's own formats table, for
# scripts/install.sh (a user's install) and scripts/package.sh (the Debian package):
#   scripts/desktop-files.sh VIEWER EXEC ENTRY MIME
# VIEWER is the built executable to ask, EXEC the command the entry runs, ENTRY and MIME the files to write.
# Prints the model types the viewer should be the default for, one a line.
set -euo pipefail
viewer="$1" exec_path="$2" entry="$3" mime="$4"

# --list-formats: extension, MIME type, model or archive, whether an archive may hold it, description (tab-separated).
model_types=() all_types=() mime_types=""
while IFS=$'\t' read -r extension type kind _ description; do
  all_types+=("$type")
  if [ "$kind" = model ]; then
    model_types+=("$type")
    mime_types+="  <mime-type type=\"$type\"><comment>$description</comment><glob pattern=\"*$extension\"/></mime-type>"$'\n'
    # Outside a desktop session the mimetype program takes the first type Debian's MIME data lists for *.obj,
    # the TGIF drawing type; the viewer takes that type too, or a double-click on an OBJ opens another program.
    if [ "$extension" = .obj ]; then
      model_types+=(application/x-tgif)
      all_types+=(application/x-tgif)
    fi
  fi
done < <("$viewer" --list-formats)

mkdir -p "$(dirname "$entry")" "$(dirname "$mime")"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=Quorvel Viewer
GenericName=3D Model Viewer
Comment=Look at 3D models: turn, move and scale them
Exec=$exec_path %f
Icon=quorvel-viewer
Terminal=false
Categories=Graphics;3DGraphics;Viewer;
Keywords=3D;model;viewer;glTF;OBJ;STL;FBX;PLY;3MF;
MimeType=$(IFS=';'; echo "${all_types[*]}");
ENTRY

# The model types, so that they are known even where the system's MIME data lacks them (FBX has no standard type).
cat > "$mime" <<MIME
<?xml version="1.0" encoding="UTF-8"?>
<mime-info xmlns="http://www.freedesktop.org/standards/shared-mime-info">
${mime_types}</mime-info>
MIME

printf '%s\n' "${model_types[@]}"
