#!/usr/bin/env bash
# Checks for what the native publish of the program links with (clang, and zlib's headers) and, run as
# root, installs what is missing with apt-get. Without root it names the missing packages and fails,
# so the publish after it does not fail later with a linker error.
set -euo pipefail
packages=(clang zlib1g-dev)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
if [ "$(id -u)" != 0 ]; then
  echo "native-deps: the native publish needs ${missing[*]}: sudo apt-get install ${missing[*]}" >&2
  exit 1
fi
echo "native-deps: installing ${missing[*]}"
apt-get update -qq
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
