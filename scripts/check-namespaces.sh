#!/usr/bin/env bash
# In the game, folders are namespaces: every C# file under src/Game declares the namespace of its folder
# (src/Game/Run/RoadObjects/Gate.cs is in Game.Run.RoadObjects), and folder names are PascalCase.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root/src/Game"
bad=0
while IFS= read -r -d '' file; do
  rel="${file#./}"
  dir="$(dirname "$rel")"
  want="Game"
  [ "$dir" = "." ] || want="Game.${dir//\//.}"
  got="$(sed -n 's/^namespace \([A-Za-z0-9_.]*\);.*/\1/p' "$file" | head -n 1)"
  if [ "$got" != "$want" ]; then
    echo "check-namespaces: src/Game/$rel declares '${got:-no namespace}', its folder is $want" >&2
    bad=1
  fi
done < <(find . \( -name bin -o -name obj \) -prune -o -name '*.cs' -print0)
while IFS= read -r dir; do
  case "$(basename "$dir")" in
    [A-Z]*) ;;
    *) echo "check-namespaces: folder src/Game/${dir#./} is not PascalCase" >&2; bad=1 ;;
  esac
done < <(find . -mindepth 1 \( -name bin -o -name obj \) -prune -o -type d -print)
[ "$bad" -eq 0 ] && echo "check-namespaces: every file under src/Game declares its folder's namespace"
exit "$bad"
