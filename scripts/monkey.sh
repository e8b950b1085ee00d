#!/usr/bin/env bash
# Plays the game at random for MINUTES of game time in all (headless, as fast as the machine goes), ten
# minutes per seed, with the game's rules checked every frame. Seeds go round five set-ups: as shipped,
# consent asked, offline, the developer switches on with adverts that often fail, and a popup that
# random play seldom reaches (the lucky box, the lose popup, ...) opened at the start. A broken rule keeps the run's recording in out/monkey/ (replay it with:
# crowdmerge --replay FILE --check).
#   bash scripts/monkey.sh MINUTES [FIRST_SEED]
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
minutes=${1:?usage: monkey.sh MINUTES [FIRST_SEED]}
seed=${2:-$(( (RANDOM << 15 | RANDOM) % 2000000000 + 1 ))}
bin=${CROWDMERGE_BIN:-$root/out/crowdmerge/crowdmerge}
if [ ! -x "$bin" ]; then
  echo "monkey.sh: publishing the game into out/crowdmerge" >&2
  dotnet publish "$root/src/Desktop" -c Release -o "$root/out/crowdmerge" --nologo -v quiet >/dev/null
  bin=$root/out/crowdmerge/crowdmerge
fi
mkdir -p "$root/out/monkey"
settings=('' '{ "isCDPR_CCPA": true }' '{ "network": "offline" }' '{ "isCheat": true, "adSimulator": { "fillRate": 0.5, "displayFailureRate": 0.3 } }' '')
# The fifth opens at the start a popup that random play reaches only now and then, a different one each time.
popups=(LuckyBox Lose NoInternet LuckySpinTurning Victory ExtraCoin AllCharacter)
left=$minutes runs=0 breaches=0 played=0 wins=0 losses=0 seen=""
while [ "$left" -gt 0 ]; do
  chunk=$(( left < 10 ? left : 10 ))
  data=$(mktemp -d /tmp/crowdmerge-monkey.XXXXXX)
  s=${settings[$(( runs % 5 ))]}
  [ -n "$s" ] && printf '%s\n' "$s" >"$data/settings.json"
  extra=()
  [ $(( runs % 5 )) -eq 4 ] && extra=(--popup "${popups[$(( runs / 5 % ${#popups[@]} ))]}")
  set +e
  out=$("$bin" --headless --monkey --seed "$seed" --frames $(( chunk * 3600 )) --data-dir "$data" ${extra[@]+"${extra[@]}"} 2>"$data/stderr")
  code=$?
  set -e
  echo "$out" | grep '^monkey' || true
  frames=$(echo "$out" | sed -n 's/^monkey .*frames=\([0-9]*\).*/\1/p')
  played=$(( played + ${frames:-0} ))
  wins=$(( wins + $(echo "$out" | sed -n 's/^monkey .* wins=\([0-9]*\).*/\1/p' | head -1 | grep . || echo 0) ))
  losses=$(( losses + $(echo "$out" | sed -n 's/^monkey .* losses=\([0-9]*\).*/\1/p' | head -1 | grep . || echo 0) ))
  seen="$seen, $(echo "$out" | sed -n 's/^monkey saw: //p')"
  if [ "$code" -ne 0 ]; then
    breaches=$(( breaches + 1 ))
    grep -E '^monkey: ' "$data/stderr" >&2 || tail -5 "$data/stderr" >&2
    for f in "$data"/*.replay; do [ -e "$f" ] && cp "$f" "$root/out/monkey/" && echo "monkey.sh: kept $root/out/monkey/$(basename "$f")" >&2; done
    cp "$data/game.log" "$root/out/monkey/monkey-$seed.log" 2>/dev/null || true
  fi
  rm -rf "$data"
  left=$(( left - chunk )); runs=$(( runs + 1 )); seed=$(( seed % 2000000000 + 1 ))
done
echo "monkey.sh: $(awk "BEGIN{printf \"%.1f\", $played/3600}") minutes of game time over $runs seeds, $breaches broken rule(s), levels won $wins, lost $losses"
echo "monkey.sh: screens seen: $(echo "$seen" | tr ',' '\n' | sed 's/^ *//' | grep . | sort -u | paste -sd, - | sed 's/,/, /g')"
[ "$breaches" -eq 0 ]
