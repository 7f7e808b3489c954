#!/usr/bin/env bash
# The Debian packages' acceptance check, on the packages tools/release.sh (or release-check.sh OUTDIR) left in
# OUTDIR, run as root on a machine that may install them (CI does, after the release check):
#   lintian:  no errors and no warnings (what is accepted is overridden in the packages, with reasons)
#   install:  dpkg -i both (apt-get install -f for a missing dependency; .ci/run installs them beforehand);
#             the game's link, menu entry, icons and manual page; the service's user, private data folder,
#             root-only configuration and enabled unit, which stays down until configured
#   run:      the bot plays a game minute headless as a plain user (nobody); the service, as its own user on a
#             port it picks, keeps a score in /var/lib/featherstorm-leaderboard
#   upgrade:  to the same packages repacked with a higher version: the configuration, the codes and the score stay
#   remove:   programs gone, data and configuration kept;  purge: both gone, the user kept (as Debian does)
# Refuses to start when either package is installed already; whatever it installed is purged on any exit, so it
# can run again.
#
# usage: tools/deb-check.sh OUTDIR
# Needs dpkg-deb, lintian, desktop-file-validate and curl (.ci/run installs them), and systemd-sysusers.
set -euo pipefail

if [ $# -ne 1 ] || [ -z "$1" ]; then
  echo "usage: tools/deb-check.sh OUTDIR   (the folder tools/release.sh wrote the packages to)" >&2
  exit 2
fi
case "$1" in /*) out=$1 ;; *) out=$PWD/$1 ;; esac
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
fail() { echo "deb-check: FAILED: $*" >&2; exit 1; }
step() { echo "== $*"; }
[ "$(id -u)" -eq 0 ] || fail "run it as root: it installs, upgrades and purges the packages."

game=featherstorm
service=featherstorm-leaderboard
unit=$service.service
version=$(dotnet msbuild src/Featherstorm.Desktop/Featherstorm.Desktop.csproj -getProperty:Version)
deb_version=${version/-/\~}
game_deb=$out/${game}_${deb_version}_amd64.deb
service_deb=$out/${service}_${deb_version}_amd64.deb
for deb in "$game_deb" "$service_deb"; do [ -f "$deb" ] || fail "$deb is missing; build it with tools/release.sh $version $out"; done
for pkg in "$game" "$service"; do
  state=$(dpkg-query -W -f='${db:Status-Status}' "$pkg" 2>/dev/null || true)
  case "$state" in "" | not-installed) ;; *) fail "$pkg is on this machine already ($state); this check installs and purges its own copy, so remove yours first (dpkg --purge $pkg)." ;; esac
done

tmp=$(mktemp -d "${TMPDIR:-/tmp}/featherstorm-deb-check.XXXXXX")
installed=
server_pid=
cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; fi
  if [ -n "$installed" ]; then dpkg --purge "$game" "$service" > /dev/null 2>&1 || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT
started=$SECONDS
export DEBIAN_FRONTEND=noninteractive
data=/var/lib/$service
config=/etc/$service/environment

# Starts the installed service as its own user on a free port, as the unit would (minus systemd), and sets
# $base to the address it reports.
start_service() {
  : > "$tmp/server.log"
  setpriv --reuid="$service" --regid="$service" --clear-groups -- \
    /usr/lib/$service/Featherstorm.Leaderboard --urls http://127.0.0.1:0 --db "$data/leaderboard.sqlite" > "$tmp/server.log" 2>&1 &
  server_pid=$!
  # Blocks until the line is written; tail ends (and so does the wait) if the service exits first.
  base=$(timeout 120 tail -n +1 --pid="$server_pid" -f "$tmp/server.log" | sed -n 's|^Listening on \(http://.*/lb/\)$|\1|p; T; q' || true)
  [ -n "$base" ] || { cat "$tmp/server.log"; fail "the packaged service did not start listening"; }
}
stop_service() {
  kill -TERM "$server_pid"
  wait "$server_pid" || fail "the service did not stop cleanly on SIGTERM (exit $?)"
  server_pid=
}
board() { curl -fsS "${base}$(sed -n 's/^Read code: //p' "$tmp/server.log")/pipe/"; }
# The unit's own check (ExecCondition= in the package's drop-in), run as systemd would run it at a start.
configured() {
  local condition
  condition=$(sed -n 's/^ExecCondition=+//p' "/usr/lib/systemd/system/$unit.d/wait-for-configuration.conf")
  [ -n "$condition" ] || fail "the drop-in holds no ExecCondition=+ line"
  eval "$condition"
}
fingerprint() { (cd / && sha256sum "$config" "$data/leaderboard.sqlite" "$data/leaderboard-codes.json" && stat -c '%n %U:%G %a' "$config" "$data" "$data"/*); }

step "lintian"
lint=ok
lintian --fail-on error,warning "$game_deb" "$service_deb" > "$tmp/lintian.log" 2>&1 || lint=
grep -v -e '^I: ' -e 'running with root privileges' "$tmp/lintian.log" || true
[ -n "$lint" ] || fail "lintian reports errors or warnings (above)"

step "install"
installed=1
if ! dpkg -i "$game_deb" "$service_deb"; then
  echo "deb-check: dependencies missing; apt-get install -f" >&2
  apt-get install -f -y --no-install-recommends || fail "the packages' dependencies could not be installed"
fi
[ "$(/usr/games/featherstorm --version)" = "$version" ] || fail "/usr/games/featherstorm --version says '$(/usr/games/featherstorm --version)', not $version"
desktop-file-validate /usr/share/applications/featherstorm.desktop || fail "the installed menu entry does not validate"
grep -qx 'Exec=/usr/games/featherstorm' /usr/share/applications/featherstorm.desktop || fail "the menu entry does not start /usr/games/featherstorm"
for size in 16 24 32 48 64 128 256; do
  [ -f "/usr/share/icons/hicolor/${size}x${size}/apps/featherstorm.png" ] || fail "the ${size}px icon is not in the hicolor theme"
done
zcat /usr/share/man/man6/featherstorm.6.gz | grep -q '^\.TH FEATHERSTORM 6 ".*" "Featherstorm '"$version"'"' || fail "the manual page does not name version $version"
getent passwd "$service" | grep -q ":$data:/usr/sbin/nologin$" || fail "the service's user is not a system user living in $data: $(getent passwd "$service")"
[ "$(stat -c '%U %a' "$data")" = "$service 700" ] || fail "$data is $(stat -c '%U %a' "$data"), not $service's own, mode 700"
[ "$(stat -c '%U %a' "$config")" = "root 600" ] || fail "$config is $(stat -c '%U %a' "$config"), not root's, mode 600"
cmp -s "/usr/lib/systemd/system/$unit" tools/packaging/leaderboard/$unit || fail "the installed unit differs from tools/packaging/leaderboard/$unit"
[ -L "/etc/systemd/system/multi-user.target.wants/$unit" ] || fail "the unit is not enabled (no link in multi-user.target.wants)"
if configured; then fail "the unit would start before $config sets anything"; fi
if command -v systemd-analyze > /dev/null 2>&1; then
  # The installed unit with the package's drop-in, verified as systemd would load them.
  mkdir -p "$tmp/units/$unit.d"
  cp "/usr/lib/systemd/system/$unit" "$tmp/units/$unit"
  cp "/usr/lib/systemd/system/$unit.d/"*.conf "$tmp/units/$unit.d/"
  systemd-analyze verify "$tmp/units/$unit" || fail "the installed unit with its drop-in does not verify"
else
  echo "deb-check: systemd-analyze is not installed; the unit and its drop-in were not verified"
fi

step "the game, as a plain user"
chmod 711 "$tmp"
mkdir "$tmp/player"
chown nobody:nogroup "$tmp/player"
(cd "$tmp/player" && env -i HOME="$tmp/player" PATH=/usr/local/bin:/usr/bin:/bin:/usr/games \
  setpriv --reuid=nobody --regid=nogroup --clear-groups -- featherstorm --headless --autoplay --minutes 1 --data-dir "$tmp/player/data") \
  > "$tmp/soak.log" 2>&1 || { tail -n 30 "$tmp/soak.log"; fail "the headless autoplay minute did not pass"; }
grep -q "Soak passed" "$tmp/soak.log" || fail "the headless run did not report its checks"

step "the service, as its user"
start_service
write_code=$(grep -o '"privateCode" *: *"[A-Za-z0-9-]*"' "$data/leaderboard-codes.json" | sed 's/.*"\([A-Za-z0-9-]*\)"$/\1/')
[ -n "$write_code" ] || fail "the service kept no write code in $data/leaderboard-codes.json"
[ "$(curl -fsS "${base}${write_code}/add/Deb+Check/4242")" = "OK" ] || fail "adding a score was not answered OK"
[ "$(board)" = "Deb Check|4242" ] || fail "the board lists '$(board)' instead of the score just added"
stop_service
echo "FEATHERSTORM_LB_LIST_LIMIT=50" >> "$config"
configured || fail "the unit would stay down although $config sets FEATHERSTORM_LB_LIST_LIMIT"
fingerprint > "$tmp/before-upgrade"

step "upgrade to $deb_version+1"
for deb in "$game_deb" "$service_deb"; do
  name=$(basename "$deb" "_${deb_version}_amd64.deb")
  rm -rf "$tmp/repack"
  dpkg-deb -R "$deb" "$tmp/repack"
  sed -i "s/^Version: .*/Version: $deb_version+1/" "$tmp/repack/DEBIAN/control"
  # Uncompressed: this copy lives for a minute.
  dpkg-deb --root-owner-group -Znone -b "$tmp/repack" "$tmp/${name}_${deb_version}+1_amd64.deb" > /dev/null
done
rm -rf "$tmp/repack"
dpkg -i "$tmp/${game}_${deb_version}+1_amd64.deb" "$tmp/${service}_${deb_version}+1_amd64.deb"
for pkg in "$game" "$service"; do
  [ "$(dpkg-query -W -f='${Version}' "$pkg")" = "$deb_version+1" ] || fail "$pkg was not upgraded"
done
fingerprint > "$tmp/after-upgrade"
diff "$tmp/before-upgrade" "$tmp/after-upgrade" || fail "the upgrade changed the configuration or the data (above)"
[ -z "$(find /etc/$service -name 'environment.dpkg-*' -print)" ] || fail "the upgrade left a .dpkg- copy of the configuration"
start_service
[ "$(board)" = "Deb Check|4242" ] || fail "after the upgrade the board lists '$(board)'"
stop_service
fingerprint > "$tmp/before-remove"

step "remove"
dpkg -r "$game" "$service"
for gone in /usr/games/featherstorm /usr/lib/$game /usr/lib/$service "/usr/lib/systemd/system/$unit"; do
  [ ! -e "$gone" ] || fail "$gone is still there after removal"
done
fingerprint > "$tmp/after-remove"
diff "$tmp/before-remove" "$tmp/after-remove" || fail "removing changed the configuration or the data (above)"

step "purge"
dpkg -P "$game" "$service"
installed=
for gone in /etc/$service "$data" "/etc/systemd/system/$unit" "/etc/systemd/system/multi-user.target.wants/$unit"; do
  [ ! -e "$gone" ] && [ ! -L "$gone" ] || fail "$gone is still there after the purge"
done
# Debian leaves a package's system user behind; it owns nothing any more.
getent passwd "$service" > /dev/null || fail "the purge removed the system user"
[ -z "$(find /etc /var/lib -xdev -user "$service" -print 2>/dev/null)" ] || fail "files of $service are left: $(find /etc /var/lib -xdev -user "$service" -print)"

echo "deb-check: both Debian packages of Featherstorm $version passed in $((SECONDS - started)) s"
