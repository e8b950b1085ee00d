#!/usr/bin/env bash
# Installs the built .deb with apt as a user would, plays one level headless from the installed copy
# with a fresh home folder, checks that the game wrote only into that user's data folder, and removes
# the package again. Run as root after `bash scripts/package.sh deb` (CI does both).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p;T;q' Directory.Build.props)"
deb="$root/out/dist/crowdmerge_${version}_amd64.deb"
[ -f "$deb" ] || { echo "check-deb: $deb is missing; run bash scripts/package.sh deb first" >&2; exit 1; }
[ "$(id -u)" = 0 ] || { echo "check-deb: installs a package, run it as root" >&2; exit 1; }
fail() { echo "check-deb: $*" >&2; exit 1; }

home="$(mktemp -d)"
trap 'rm -rf "$home"' EXIT
if dpkg-query -W -f='${Status}' crowdmerge 2>/dev/null | grep -q "installed"; then
  echo "check-deb: removing the crowdmerge package an earlier run left installed"
  DEBIAN_FRONTEND=noninteractive apt-get purge -y -q crowdmerge >/dev/null
fi

echo "check-deb: installing $deb"
DEBIAN_FRONTEND=noninteractive apt-get install -y -q --no-install-recommends "$deb"
dpkg-query -W -f='check-deb: installed ${Package} ${Version} (${Installed-Size} kB)\n' crowdmerge
before="$(find /opt/crowdmerge -printf '%p %s %T@\n' | sort)"

# As a user: a fresh home, no data folder given, started from the path.
run() { env -i HOME="$home" PATH=/usr/local/bin:/usr/bin:/bin LANG=C.UTF-8 "$@"; }
said="$(cd / && run crowdmerge --version)"
echo "check-deb: crowdmerge --version: $said"
[[ "$said" =~ ^crowdmerge\ ${version//./\\.}\ \([^\)]+\)$ ]] || fail "--version printed '$said'"
report="$home/levels.csv"
(cd / && run crowdmerge --headless --autoplay --levels 1 --report "$report" >/dev/null 2>&1) || fail "the headless level exited with $?"
data="$home/.local/share/crowdmerge"
[ -s "$data/prefs.json" ] || fail "no prefs.json in $data"
head -1 "$data/game.log" | grep -q "$said starting" || fail "game.log's first line does not carry the version: $(head -1 "$data/game.log")"
[ "$(wc -l < "$report")" = 1 ] || fail "expected one finished level in $report, got: $(cat "$report")"
echo "check-deb: one level played from the installed copy: $(cat "$report")"
after="$(find /opt/crowdmerge -printf '%p %s %T@\n' | sort)"
[ "$before" = "$after" ] || fail "the game changed files under /opt/crowdmerge: $(diff <(echo "$before") <(echo "$after") || true)"
for f in /usr/share/applications/crowdmerge.desktop /usr/share/metainfo/crowdmerge.metainfo.xml \
         /usr/share/icons/hicolor/48x48/apps/crowdmerge.png /usr/share/icons/hicolor/512x512/apps/crowdmerge.png \
         /opt/crowdmerge/LICENSE /opt/crowdmerge/LICENSE-OFL.txt; do
  [ -s "$f" ] || fail "$f is missing"
done

echo "check-deb: removing the package"
DEBIAN_FRONTEND=noninteractive apt-get purge -y -q crowdmerge
left="$(ls -d /opt/crowdmerge /usr/bin/crowdmerge /usr/share/applications/crowdmerge.desktop /usr/share/metainfo/crowdmerge.metainfo.xml 2>/dev/null || true)"
[ -z "$left" ] || fail "left behind after removal: $left"
echo "check-deb: installed, played and removed cleanly"
