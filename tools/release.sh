#!/usr/bin/env bash
# Builds every release package of one version into OUTDIR:
#   Featherstorm-VERSION-linux-x64.tar.gz              the game for Linux, with its menu entry, icons and install.sh
#   Featherstorm-VERSION-win-x64.zip                   the game for Windows
#   Featherstorm-Leaderboard-VERSION-linux-x64.tar.gz  the leaderboard service, with its systemd units
#   featherstorm_DEBVERSION_amd64.deb                  the game for Debian and Ubuntu: menu entry, icons, manual page
#   featherstorm-leaderboard_DEBVERSION_amd64.deb      the service for Debian and Ubuntu: its user, its unit enabled
#   SHA256SUMS
# Each is self-contained (no .NET needed where it runs); the archives hold a README, LICENSE and CHANGELOG.md.
# The .deb files hold the programs of the Linux archives (tools/packaging/debian/build.sh packs them with
# dpkg-deb); DEBVERSION is VERSION with a pre-release's "-" as "~" (1.2.0~beta.1).
#
# usage: tools/release.sh VERSION OUTDIR
# The version lives in one place, <Version> in Directory.Build.props; VERSION must repeat it (a guard against
# packaging something else than meant), and CHANGELOG.md's newest entry must be that version.
set -euo pipefail

if [ $# -ne 2 ] || [ -z "$1" ] || [ -z "$2" ]; then
  echo "usage: tools/release.sh VERSION OUTDIR   (VERSION: the <Version> in Directory.Build.props)" >&2
  exit 2
fi
version=$1
# OUTDIR is taken from where the script was called, before it moves to the repository.
case "$2" in /*) outdir=$2 ;; *) outdir=$PWD/$2 ;; esac
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

fail() { echo "release.sh: $*" >&2; exit 1; }
for tool in dotnet tar gzip zip sha256sum dpkg-deb strip; do
  command -v "$tool" > /dev/null 2>&1 || fail "$tool is needed but not installed."
done

props_version=$(dotnet msbuild src/Featherstorm.Desktop/Featherstorm.Desktop.csproj -getProperty:Version)
[[ "$props_version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]] \
  || fail "Directory.Build.props has <Version>$props_version</Version>, which is not a version like 1.2.0 or 1.2.0-beta.1."
[ "$version" = "$props_version" ] \
  || fail "asked for $version, but Directory.Build.props says $props_version. The version is set only there: change <Version> (and add its entry at the top of CHANGELOG.md), then run tools/release.sh again."
newest=$(sed -n 's/^## \([^ ]*\).*/\1/p' CHANGELOG.md | head -n 1)
[ "$newest" = "$version" ] \
  || fail "CHANGELOG.md's newest entry is '${newest:-none}', not $version: add '## $version - DATE' above the others first."
# The date the manual page of the .deb carries.
newest_date=$(sed -n '0,/^## /s/^## [^ ]* - \([0-9]\{4\}-[0-9]\{2\}-[0-9]\{2\}\)$/\1/p' CHANGELOG.md)
[ -n "$newest_date" ] || fail "CHANGELOG.md's entry for $version has no date: its heading must be '## $version - YYYY-MM-DD'."
if [ -n "$(git status --porcelain 2>/dev/null || true)" ]; then
  echo "release.sh: note: the working tree has uncommitted changes; they go into the packages." >&2
fi

mkdir -p "$outdir"
out=$(cd "$outdir" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/featherstorm-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
# Archive entries carry the time of the last commit rather than of the build.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)

echo "== icons"
dotnet run --project tools/packaging -c Release -- icons "$work/icons" >/dev/null

# Self-contained single-file programs; no debug symbols, XML docs or translations of the framework's messages.
publish() { # project rid dest
  echo "== $1 for $2"
  dotnet publish "$1" -c Release -r "$2" --self-contained --nologo -v quiet \
    --artifacts-path "$work/build-$2" -o "$3" \
    -p:PublishSingleFile=true -p:DebugType=none -p:DebugSymbols=false \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false -p:SatelliteResourceLanguages=en \
    -p:ApplicationIcon="$work/icons/featherstorm.ico"
}

# Files the game's publish brings along from the leaderboard library that a player never needs: the
# library's own program settings, and ASP.NET's module for hosting in IIS.
prune_game() {
  rm -f "$1"/Featherstorm.Leaderboard.runtimeconfig.json "$1"/Featherstorm.Leaderboard.deps.json "$1"/aspnetcorev2_inprocess.dll
}

common_files() { # dest readme-template readme-name
  sed "s/@VERSION@/$version/g" "$2" > "$1/$3"
  cp LICENSE CHANGELOG.md "$1/"
}

check_clean() {
  local leftovers
  leftovers=$(find "$1" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -print)
  [ -z "$leftovers" ] || fail "files a player never needs ended up in $1: $leftovers"
}

stage=$work/stage
mkdir -p "$stage"

linux=Featherstorm-$version-linux-x64
publish src/Featherstorm.Desktop linux-x64 "$stage/$linux"
prune_game "$stage/$linux"
common_files "$stage/$linux" tools/packaging/linux/README.txt README.txt
cp tools/packaging/linux/featherstorm.desktop "$stage/$linux/"
install -m 755 tools/packaging/linux/install.sh tools/packaging/linux/uninstall.sh "$stage/$linux/"
mkdir -p "$stage/$linux/icons"
cp -r "$work/icons/hicolor" "$stage/$linux/icons/"
check_clean "$stage/$linux"

windows=Featherstorm-$version-win-x64
publish src/Featherstorm.Desktop win-x64 "$stage/$windows"
prune_game "$stage/$windows"
common_files "$stage/$windows" tools/packaging/windows/README.txt README.txt
# Notepad and friends read these more happily with Windows line ends.
for text in README.txt LICENSE CHANGELOG.md; do sed -i 's/$/\r/' "$stage/$windows/$text"; done
check_clean "$stage/$windows"

server=Featherstorm-Leaderboard-$version-linux-x64
publish src/Featherstorm.Leaderboard linux-x64 "$stage/$server"
common_files "$stage/$server" tools/packaging/leaderboard/README.md README.md
cp src/Featherstorm.Leaderboard/README.md "$stage/$server/REFERENCE.md"
# The systemd units (one copy: the same files the service's README shows), the PostgreSQL drop-in in its folder.
cp tools/packaging/leaderboard/featherstorm-leaderboard.service tools/packaging/leaderboard/featherstorm-leaderboard@.service \
  tools/packaging/leaderboard/featherstorm-leaderboard-backup.service tools/packaging/leaderboard/featherstorm-leaderboard-backup.timer "$stage/$server/"
cp -r tools/packaging/leaderboard/featherstorm-leaderboard.service.d "$stage/$server/"
check_clean "$stage/$server"

echo "== archives"
# Readable by everyone, writable by the owner, whatever modes the build and the NuGet cache left.
chmod -R u+rwX,go+rX,go-w "$stage"
find "$stage" -exec touch -h -d "@$epoch" {} +
for name in "$linux" "$server"; do
  tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -cf - "$name" | gzip -n > "$out/$name.tar.gz"
done
rm -f "$out/$windows.zip"
(cd "$stage" && find "$windows" | LC_ALL=C sort | TZ=UTC zip -q -X -@ "$out/$windows.zip")
tools/packaging/debian/build.sh "$version" "$newest_date" "$stage/$linux" "$stage/$server" "$out"
deb_version=${version/-/\~}
game_deb=featherstorm_${deb_version}_amd64.deb
server_deb=featherstorm-leaderboard_${deb_version}_amd64.deb
(cd "$out" && sha256sum "$linux.tar.gz" "$windows.zip" "$server.tar.gz" "$game_deb" "$server_deb" > SHA256SUMS)

echo "== Featherstorm $version packages in $out"
(cd "$out" && ls -l "$linux.tar.gz" "$windows.zip" "$server.tar.gz" "$game_deb" "$server_deb" SHA256SUMS)
