#!/usr/bin/env bash
# Cuts the game's font (assets/fonts/NotoSansSC-subset.otf) out of Debian's Noto Sans CJK
# collection, keeping only the glyphs listed in assets/fonts/codepoints.txt, to which it first adds
# every character of the string tables in assets/strings that the list does not hold yet.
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

# Every character of the string tables must be drawn: the ones outside the ranges listed by hand are
# written at the end of the codepoint list (between the marker and the end of the file), sorted.
python3 - "$list" "$root/assets/strings" <<'PY'
import json, os, re, sys
path, folder = sys.argv[1], sys.argv[2]
marker = "# From the string tables (written by scripts/make-font-subset.sh; do not edit below)"
lines = open(path, encoding="utf-8").read().split("\n")
if marker in lines:
    lines = lines[:lines.index(marker)]
while lines and lines[-1] == "":
    lines.pop()
covered = set()
for line in lines:
    m = re.match(r"\s*U\+([0-9A-Fa-f]+)(?:-([0-9A-Fa-f]+))?", line)
    if m:
        lo = int(m.group(1), 16)
        covered.update(range(lo, int(m.group(2) or m.group(1), 16) + 1))
needed = set()
for name in sorted(os.listdir(folder)):
    if name.endswith(".json"):
        for text in json.load(open(os.path.join(folder, name), encoding="utf-8")).values():
            needed.update(ord(c) for c in text)
extra = sorted(c for c in needed - covered if c >= 0x20)
out = lines + [marker] + ["U+%04X        # %s" % (c, chr(c)) for c in extra]
open(path, "w", encoding="utf-8").write("\n".join(out) + "\n")
print("codepoints: %d from the string tables beyond the listed ranges" % len(extra))
PY

# Debian's pyftsubset runs on the system Python, which is the one that has the fontTools module.
# Font number 2 of the collection is the Simplified Chinese face; --name-IDs='*' keeps the
# copyright and licence strings in the subset.
PATH=/usr/bin:/bin pyftsubset "$src" --font-number=2 \
  --unicodes-file="$list" \
  --layout-features='' --no-hinting --desubroutinize \
  --name-IDs='*' --output-file="$out"
echo "wrote $out ($(stat -c %s "$out") bytes)"
