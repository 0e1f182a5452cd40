#!/usr/bin/env bash
# Installs (as root) or names (otherwise) the Debian packages the viewer and its tests need.
# Usage: scripts/system-packages.sh runtime|run|install|package|test, or `--list SET` to print a set, one name a line
# (scripts/package.sh declares the runtime set as the Debian package's dependencies).
set -euo pipefail

# What the built viewer needs to run.
runtime_packages=(fonts-dejavu-core libminizip1 libmeshoptimizer2d libdraco7 libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libgtk-3-0 libatomic1 ffmpeg)
# scripts/run.sh also builds it: the build compiles a small C face on libdraco (C++ only) with g++, and
# libdraco-dev brings the library's headers.
run_packages=("${runtime_packages[@]}" libdraco-dev g++)
# What scripts/install.sh needs to register the file types; libfile-mimeinfo-perl brings the mimetype program,
# which xdg-open asks outside a desktop session (without it file(1) calls most models text/plain).
install_packages=("${run_packages[@]}" xdg-utils desktop-file-utils shared-mime-info libfile-mimeinfo-perl)
# scripts/package.sh takes the package's screenshot in a virtual display and checks its metadata.
package_packages=("${run_packages[@]}" xvfb xauth appstream desktop-file-utils)
test_packages=("${install_packages[@]}" xvfb xauth xdotool appstream lintian)

list=false
if [ "${1:-}" = --list ]; then
  list=true
  shift
fi

case "${1:-run}" in
  runtime) wanted=("${runtime_packages[@]}") ;;
  run) wanted=("${run_packages[@]}") ;;
  install) wanted=("${install_packages[@]}") ;;
  package) wanted=("${package_packages[@]}") ;;
  test) wanted=("${test_packages[@]}") ;;
  *) echo "usage: $0 [--list] runtime|run|install|package|test" >&2; exit 2 ;;
esac

if $list; then
  printf '%s\n' "${wanted[@]}"
  exit 0
fi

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
