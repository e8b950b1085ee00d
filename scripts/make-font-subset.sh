#!/usr/bin/env bash
# Cuts the game's font (assets/fonts/NotoSansSC-subset.otf) out of Debian's Noto Sans CJK
# collection, keeping only the glyphs listed in assets/fonts/codepoints.txt.
# Needs the Debian packages fonts-noto-cjk and fonttools (installed when run as root).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
out="$root/assets/fonts/NotoSansSC-subset.otf"
list="$root/assets/fonts/codepoints.txt"

missing=()
[ -f "$src" ] || missing+=(fonts-noto-cjk)
command -v pyftsubset >/dev/null 2>&1 || missing+=(fonttools)
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}"
  else
    echo "make-font-subset: install ${missing[*]} first (apt-get install ${missing[*]})" >&2
    exit 1
  fi
fi

# Debian's pyftsubset runs on the system Python, which is the one that has the fontTools module.
# Font number 2 of the collection is the Simplified Chinese face; --name-IDs='*' keeps the
# copyright and licence strings in the subset.
PATH=/usr/bin:/bin pyftsubset "$src" --font-number=2 \
  --unicodes-file="$list" \
  --layout-features='' --no-hinting --desubroutinize \
  --name-IDs='*' --output-file="$out"
echo "wrote $out ($(stat -c %s "$out") bytes)"
