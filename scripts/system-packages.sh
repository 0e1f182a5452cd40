#!/usr/bin/env bash
# Installs (as root) or names (otherwise) the Debian packages the viewer and its tests need.
# Usage: scripts/system-packages.sh run|install|test
set -euo pipefail

# The build compiles a small C face on libdraco (C++ only) with g++: libdraco-dev brings the library and its headers.
run_packages=(fonts-dejavu-core libminizip1 libmeshoptimizer2d libdraco-dev g++ libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgtk-3-0 libatomic1 ffmpeg)
# What scripts/install.sh needs to register the file types; libfile-mimeinfo-perl brings the mimetype program,
# which xdg-open asks outside a desktop session (without it file(1) calls most models text/plain).
install_packages=("${run_packages[@]}" xdg-utils desktop-file-utils shared-mime-info libfile-mimeinfo-perl)
test_packages=("${install_packages[@]}" xvfb xauth xdotool)

case "${1:-run}" in
  run) wanted=("${run_packages[@]}") ;;
  install) wanted=("${install_packages[@]}") ;;
  test) wanted=("${test_packages[@]}") ;;
  *) echo "usage: $0 run|install|test" >&2; exit 2 ;;
esac

missing=()
for p in "${wanted[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -eq 0 ]; then
  echo "Installing: ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
else
  echo "Missing system packages. Run:" >&2
  echo "  sudo apt-get install -y ${missing[*]}" >&2
  exit 1
fi
