#!/usr/bin/env bash
# Builds featherstorm_VERSION_amd64.deb and featherstorm-leaderboard_VERSION_amd64.deb with dpkg-deb from the
# folders tools/release.sh staged for the Linux tarballs: the programs are those, not built again, and
# nothing is fetched. VERSION's pre-release "-" becomes "~" (1.2.0-beta.1 is 1.2.0~beta.1, older than 1.2.0).
#
# usage: tools/packaging/debian/build.sh VERSION DATE GAME_FOLDER SERVER_FOLDER OUTDIR
#   DATE: the version's CHANGELOG.md date (the manual page's); the folders: as release.sh stages them.
# FEATHERSTORM_DEB_MAINTAINER overrides the Maintainer field ("Name <address>").
set -euo pipefail

if [ $# -ne 5 ]; then
  echo "usage: tools/packaging/debian/build.sh VERSION DATE GAME_FOLDER SERVER_FOLDER OUTDIR" >&2
  exit 2
fi
version=$1 date=$2 game=$3 server=$4 out=$5
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../.." && pwd)
fail() { echo "debian/build.sh: $*" >&2; exit 1; }
for tool in dpkg-deb strip gzip; do
  command -v "$tool" > /dev/null 2>&1 || fail "$tool is needed but not installed (Debian: dpkg, binutils)."
done

deb_version=${version/-/\~}
maintainer=${FEATHERSTORM_DEB_MAINTAINER:-The Featherstorm developers <featherstorm@users.noreply.example.org>}
work=$(mktemp -d "${TMPDIR:-/tmp}/featherstorm-deb.XXXXXX")
trap 'rm -rf "$work"' EXIT
epoch=$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)
export SOURCE_DATE_EPOCH=$epoch

# The program's files from a staged folder, leaving out what the tarball carries for its own unpacking.
program_files() { # from to files-to-leave-out...
  local from=$1 to=$2; shift 2
  mkdir -p "$to"
  local file left keep
  for file in "$from"/*; do
    keep=1
    for left in "$@"; do
      if [ "$(basename "$file")" = "$left" ]; then keep=; fi
    done
    if [ -n "$keep" ]; then cp -r "$file" "$to/"; fi
  done
  # Debug symbols out, as dh_strip would; the loader needs no execute bit on a library it opens.
  find "$to" -name '*.so' -exec strip --strip-unneeded --remove-section=.comment --remove-section=.note {} + -exec chmod 644 {} +
}

docs() { # package-tree package
  local doc=$1/usr/share/doc/$2
  mkdir -p "$doc"
  cp "$here/copyright" "$doc/copyright"
  awk -v source=featherstorm -v maintainer="$maintainer" -f "$here/changelog.awk" "$root/CHANGELOG.md" | gzip -9n > "$doc/changelog.gz"
}

# What lintian is told to accept, each with its reason, in lintian-overrides beside the package's files.
overrides() { # package-tree package
  mkdir -p "$1/usr/share/lintian/overrides"
  cp "$here/$2/lintian-overrides" "$1/usr/share/lintian/overrides/$2"
}

control() { # package-tree package
  local installed_size
  installed_size=$(du -sk --exclude=DEBIAN "$1" | cut -f1)
  mkdir -p "$1/DEBIAN"
  sed -e "s/@VERSION@/$deb_version/" -e "s/@INSTALLED_SIZE@/$installed_size/" -e "s|@MAINTAINER@|$maintainer|" \
    "$here/$2/control" > "$1/DEBIAN/control"
}

# Readable by all and writable by the owner, whatever modes the checkout and the build left.
normalise_modes() { # package-tree
  find "$1" -path "$1/DEBIAN" -prune -o -type d -exec chmod 755 {} +
  find "$1" -path "$1/DEBIAN" -prune -o -type f -exec chmod go-w,a+r {} +
}

# Owned by root, with the last commit's time, and every file's checksum for debsums and dpkg --verify.
pack() { # package-tree package
  (cd "$1" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | LC_ALL=C sort -z | xargs -0 md5sum) > "$1/DEBIAN/md5sums"
  chmod 644 "$1/DEBIAN/md5sums"
  find "$1" -exec touch -h -d "@$epoch" {} +
  local deb=$out/${2}_${deb_version}_amd64.deb
  # xz at level 1: 8 s a package for 10% more bytes than the default level's 45 s.
  dpkg-deb --root-owner-group -Zxz -z1 --build "$1" "$deb" > /dev/null
}

echo "== featherstorm_${deb_version}_amd64.deb"
tree=$work/featherstorm
program_files "$game" "$tree/usr/lib/featherstorm" README.txt LICENSE CHANGELOG.md featherstorm.desktop install.sh uninstall.sh icons
mkdir -p "$tree/usr/games" "$tree/usr/share/applications" "$tree/usr/share/man/man6" "$tree/usr/share/icons"
# On the PATH where Debian puts games (policy 11.11; lintian refuses a game in /usr/bin). The program finds
# its libraries beside its real path, so a link is enough.
ln -s ../lib/featherstorm/Featherstorm "$tree/usr/games/featherstorm"
# The menu names the program by its full path: a desktop's PATH need not hold /usr/games.
entry=$tree/usr/share/applications/featherstorm.desktop
sed -e 's|^Exec=Featherstorm$|Exec=/usr/games/featherstorm|' -e '/^Exec=/i TryExec=/usr/games/featherstorm' "$game/featherstorm.desktop" > "$entry"
grep -qx 'Exec=/usr/games/featherstorm' "$entry" || fail "the menu entry's Exec line is no longer 'Exec=Featherstorm'; change the sed above with it."
cp -r "$game/icons/hicolor" "$tree/usr/share/icons/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$here/featherstorm/featherstorm.6" | gzip -9n > "$tree/usr/share/man/man6/featherstorm.6.gz"
docs "$tree" featherstorm
overrides "$tree" featherstorm
control "$tree" featherstorm
normalise_modes "$tree"
pack "$tree" featherstorm

echo "== featherstorm-leaderboard_${deb_version}_amd64.deb"
tree=$work/featherstorm-leaderboard
package=$here/featherstorm-leaderboard
program_files "$server" "$tree/usr/lib/featherstorm-leaderboard" README.md REFERENCE.md LICENSE CHANGELOG.md \
  featherstorm-leaderboard.service featherstorm-leaderboard@.service featherstorm-leaderboard-backup.service \
  featherstorm-leaderboard-backup.timer featherstorm-leaderboard.service.d
units=$tree/usr/lib/systemd/system
mkdir -p "$units/featherstorm-leaderboard.service.d" "$tree/usr/lib/sysusers.d" "$tree/etc/featherstorm-leaderboard"
# The units exactly as the server tarball has them: the service (enabled by postinst), the template for several
# instances and the nightly backup's service and timer (enabled by the admin). The PostgreSQL drop-in is an example
# to copy to /etc/systemd/system/featherstorm-leaderboard.service.d/: installed here it would apply to every board.
cp "$server/featherstorm-leaderboard.service" "$server/featherstorm-leaderboard@.service" \
  "$server/featherstorm-leaderboard-backup.service" "$server/featherstorm-leaderboard-backup.timer" "$units/"
mkdir -p "$tree/usr/share/doc/featherstorm-leaderboard/examples"
cp "$server/featherstorm-leaderboard.service.d/postgresql.conf" "$tree/usr/share/doc/featherstorm-leaderboard/examples/"
cp "$package/wait-for-configuration.conf" "$units/featherstorm-leaderboard.service.d/"
cp "$package/featherstorm-leaderboard.sysusers" "$tree/usr/lib/sysusers.d/featherstorm-leaderboard.conf"
cp "$package/environment" "$tree/etc/featherstorm-leaderboard/environment"
docs "$tree" featherstorm-leaderboard
overrides "$tree" featherstorm-leaderboard
cp "$package/README.Debian" "$tree/usr/share/doc/featherstorm-leaderboard/"
gzip -9n < "$server/REFERENCE.md" > "$tree/usr/share/doc/featherstorm-leaderboard/REFERENCE.md.gz"
control "$tree" featherstorm-leaderboard
install -m 644 "$package/conffiles" "$tree/DEBIAN/conffiles"
install -m 755 "$package/postinst" "$package/prerm" "$package/postrm" "$tree/DEBIAN/"
normalise_modes "$tree"
# The environment file may hold the codes or a database password: readable by root only.
chmod 600 "$tree/etc/featherstorm-leaderboard/environment"
pack "$tree" featherstorm-leaderboard
