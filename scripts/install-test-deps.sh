#!/usr/bin/env bash
# Installs the Debian packages the test suite needs and a fresh machine may lack: clang and zlib's
# headers, which the native publish of the program links with; a virtual X server
# for the real-window tests (xdotool presses keys in it, xprop reads the window's icon and class), strace to make the disk fail under a save, GNU parallel for the balance lab, the X and OpenGL (Mesa software rendering) libraries Raylib loads
# at run time, and ALSA for the audio test on its null device. Runs apt-get only for what is
# missing, and only as root.
set -euo pipefail
packages=(clang zlib1g-dev xvfb xauth xdotool x11-utils strace parallel libasound2 libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 libxext6 libxrender1 libxxf86vm1)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" != 0 ]; then
  echo "install-test-deps: missing ${missing[*]}; run as root or: sudo apt-get install ${missing[*]}" >&2
  exit 0 # the window smoke test then fails and says what is missing
fi
echo "install-test-deps: installing ${missing[*]}"
apt-get update -qq
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
