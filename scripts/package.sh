#!/usr/bin/env bash
# Builds the game's packages into out/dist/:
#   crowdmerge-<version>-linux-x64.tar.gz  self-contained program, assets, launcher, .desktop file, icons, licences
#   crowdmerge_<version>_amd64.deb         the same under /opt/crowdmerge, with /usr/bin/crowdmerge, the menu entry,
#                                          the icons, the AppStream metainfo and the libraries it needs as Depends
#   crowdmerge-<version>-win-x64.zip       self-contained Windows program (built here, not run here)
# It needs the .NET SDK, dpkg-deb and tar; the runtime packs come through the usual NuGet restore. Nothing
# else is downloaded. The version is the build's <Version> (Directory.Build.props).
#   bash scripts/package.sh            all three
#   bash scripts/package.sh deb        only the .deb (what CI installs)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
what="${1:-all}"
case "$what" in all|deb) ;; *) echo "package.sh: expected 'all' or 'deb' (got '$what')" >&2; exit 2 ;; esac

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p;T;q' Directory.Build.props)"
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
dist="$root/out/dist"
work="$root/out/package"
rm -rf "$work"
mkdir -p "$dist" "$work"

# Outside a git checkout the build carries no commit; CROWDMERGE_COMMIT names one.
stamp=()
[ -n "${CROWDMERGE_COMMIT:-}" ] && stamp=("-p:SourceRevisionId=$CROWDMERGE_COMMIT")

publish() { # rid folder extra-args...
  local rid="$1" dir="$2"; shift 2
  echo "package.sh: publishing for $rid"
  dotnet publish src/Desktop -c Release -r "$rid" --self-contained true -o "$dir" --nologo -v quiet ${stamp[@]+"${stamp[@]}"} "$@"
  # Debug symbols and the API documentation are for developers, not players.
  find "$dir" -maxdepth 1 \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
  chmod -R u+rwX,go+rX,go-w "$dir"
}

linux="$work/linux-x64"
publish linux-x64 "$linux"
"$linux/crowdmerge" --version
icons="$work/icons"
"$linux/crowdmerge" --write-icons "$icons" >/dev/null

licences() { # folder
  cp LICENSE "$1/LICENSE"
  cp assets/fonts/LICENSE-OFL.txt "$1/LICENSE-OFL.txt"
  cp packaging/THIRD-PARTY-NOTICES.txt "$1/THIRD-PARTY-NOTICES.txt"
}

metainfo() { # file
  local day
  day="$(git log -1 --format=%cs 2>/dev/null || true)"
  [ -n "$day" ] || day="$(date -u +%Y-%m-%d)"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" packaging/crowdmerge.metainfo.xml > "$1"
}

share() { # prefix: the .desktop file, the icons and the metainfo under a share/ folder
  install -Dm644 packaging/crowdmerge.desktop "$1/applications/crowdmerge.desktop"
  for size in 48 64 128 256 512; do
    install -Dm644 "$icons/${size}x${size}/apps/crowdmerge.png" "$1/icons/hicolor/${size}x${size}/apps/crowdmerge.png"
  done
  mkdir -p "$1/metainfo"
  metainfo "$1/metainfo/crowdmerge.metainfo.xml"
}

# ---- the .deb ----
deb="$work/deb"
mkdir -p "$deb/opt" "$deb/usr/bin" "$deb/DEBIAN"
cp -a "$linux" "$deb/opt/crowdmerge"
licences "$deb/opt/crowdmerge"
cat > "$deb/usr/bin/crowdmerge" <<'EOF'
#!/bin/sh
# Crowd Merge lives in /opt/crowdmerge; its files go to the user's data folder.
exec /opt/crowdmerge/crowdmerge "$@"
EOF
chmod 755 "$deb/usr/bin/crowdmerge"
share "$deb/usr/share"
install -d "$deb/usr/share/doc/crowdmerge"
{
  echo "Crowd Merge $version"
  echo
  cat LICENSE
  echo
  cat packaging/THIRD-PARTY-NOTICES.txt
} > "$deb/usr/share/doc/crowdmerge/copyright"

# What the program links to (ldd on its native parts) and what raylib opens at run time for the window, the
# drawing and the sound (its library names these; the optional ones, EGL, GLES, OSMesa, Vulkan, PulseAudio
# and xcb, are left out): each library is traced to the Debian package that holds it on this machine.
needed_sonames() {
  for f in "$linux"/*.so "$linux/crowdmerge"; do
    ldd "$f" 2>/dev/null | awk '$2 == "=>" && $3 ~ /^\// {print $1}'
  done
  grep -a -o -E 'lib(GL|X11|Xcursor|Xext|Xi|Xinerama|Xrandr|Xrender|Xxf86vm|asound)\.so\.[0-9]+' "$linux/libraylib.so"
}
missing=()
depends=()
for soname in $(needed_sonames | sort -u); do
  [ -e "$linux/$soname" ] && continue # shipped with the program
  # (awk reads the whole list: leaving early would stop ldconfig with a broken pipe)
  path="$(ldconfig -p | awk -v n="$soname" '$1 == n && /x86-64/ && !found {print $NF; found = 1}')"
  pkg=""
  [ -n "$path" ] && pkg="$(dpkg-query -S "$(readlink -f "$path")" 2>/dev/null | head -1 | cut -d: -f1 || true)"
  [ -n "$pkg" ] || [ -z "$path" ] || pkg="$(dpkg-query -S "$path" 2>/dev/null | head -1 | cut -d: -f1 || true)"
  if [ -z "$pkg" ]; then missing+=("$soname"); continue; fi
  depends+=("$pkg")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "package.sh: cannot tell which package holds ${missing[*]}; install them (bash scripts/install-test-deps.sh does, as root)" >&2
  exit 1
fi
# The GL library dispatches to a driver: Mesa's, or any other that provides one.
depends+=("libglx-mesa0 | libglx-vendor")
depends_line="$(printf '%s\n' "${depends[@]}" | sort -u | paste -sd, - | sed 's/,/, /g')"
cat > "$deb/DEBIAN/control" <<EOF
Package: crowdmerge
Version: $version
Architecture: amd64
Maintainer: Crowd Merge developers <crowdmerge@localhost>
Installed-Size: $(du -sk "$deb" | cut -f1)
Depends: $depends_line
Recommends: libgl1-mesa-dri
Section: games
Priority: optional
Description: crowd runner and merge arena game
 Drag to steer a crowd of soldiers down the road through gates and past
 traps, then buy, merge and send soldiers against the enemy in a 5 x 3 arena.
EOF
debfile="$dist/crowdmerge_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$debfile" >/dev/null
echo "package.sh: $debfile ($(du -h "$debfile" | cut -f1)); Depends: $depends_line"
[ "$what" = deb ] && exit 0

# ---- the tar.gz ----
name="crowdmerge-$version-linux-x64"
tree="$work/tar/$name"
mkdir -p "$tree"
cp -a "$linux" "$tree/app"
install -m755 packaging/launcher.sh "$tree/crowdmerge"
share "$tree/share"
licences "$tree"
tar -C "$work/tar" --owner=0 --group=0 --sort=name -czf "$dist/$name.tar.gz" "$name"
echo "package.sh: $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1))"

# ---- the Windows zip: a self-contained program compiled for Windows without native AOT, which cannot
# cross-compile; built and listed, not run, here ----
win="$work/zip/crowdmerge-$version-win-x64"
publish win-x64 "$win" -p:PublishAot=false -p:ApplicationIcon="$icons/crowdmerge.ico"
licences "$win"
for f in LICENSE LICENSE-OFL.txt THIRD-PARTY-NOTICES.txt; do
  # Notepad wants CR LF line ends and a .txt name.
  sed 's/$/\r/' "$win/$f" > "$win/${f%.txt}.txt.tmp" && rm "$win/$f" && mv "$win/${f%.txt}.txt.tmp" "$win/${f%.txt}.txt"
done
zipfile="$dist/crowdmerge-$version-win-x64.zip"
rm -f "$zipfile"
if command -v zip >/dev/null 2>&1; then
  (cd "$work/zip" && zip -qr -X "$zipfile" "crowdmerge-$version-win-x64")
else
  (cd "$work/zip" && python3 -m zipfile -c "$zipfile" "crowdmerge-$version-win-x64")
fi
[ -f "$win/crowdmerge.exe" ] || { echo "package.sh: the Windows publish made no crowdmerge.exe" >&2; exit 1; }
echo "package.sh: $zipfile ($(du -h "$zipfile" | cut -f1)), not run here"
ls -l "$dist"
