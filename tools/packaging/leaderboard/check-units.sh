#!/usr/bin/env bash
# Checks the leaderboard's systemd units as shipped: each passes systemd-analyze verify (the service, with the
# PostgreSQL drop-in, an instance of the template, the backup service and its timer), and the service's exposure
# score from systemd-analyze security is below 3.0. Runs without a running systemd (in a container): the units are
# checked inside a scratch root holding the host's own units, a stand-in for the program and the system user's files.
# usage: tools/packaging/leaderboard/check-units.sh [FOLDER]   (FOLDER holds the units, by default this script's
# own; the release check passes the unpacked server package. Needs systemd-analyze: Debian's systemd package.)
set -euo pipefail
here=$(cd "${1:-$(dirname "$0")}" && pwd)
fail() { echo "check-units: FAILED: $*" >&2; exit 1; }
command -v systemd-analyze > /dev/null 2>&1 || fail "systemd-analyze is not installed (apt-get install systemd)"

root=$(mktemp -d "${TMPDIR:-/tmp}/featherstorm-units.XXXXXX")
trap 'rm -rf "$root"' EXIT
mkdir -p "$root/usr/lib/systemd" "$root/usr/lib/featherstorm-leaderboard" "$root/etc/systemd/system" "$root/usr/bin"
# The targets and services the units name (network-online.target, postgresql.service, ...), as the host has them.
cp -r /usr/lib/systemd/system "$root/usr/lib/systemd/"
# verify checks that each command is there and executable; a stand-in does for that.
for program in /usr/lib/featherstorm-leaderboard/Featherstorm.Leaderboard /usr/bin/find; do
  printf '#!/bin/sh\n' > "$root$program"
  chmod 755 "$root$program"
done
units=$root/etc/systemd/system
cp "$here"/featherstorm-leaderboard.service "$here"/featherstorm-leaderboard@.service \
  "$here"/featherstorm-leaderboard-backup.service "$here"/featherstorm-leaderboard-backup.timer "$units/"

verify() { # unit, as its path inside the root
  local out
  out=$(systemd-analyze verify --man=no --root="$root" "$1" 2>&1) || fail "$1 does not verify: $out"
  [ -z "$out" ] || fail "$1 verifies with complaints: $out"
  echo "check-units: $1 verifies"
}
verify /etc/systemd/system/featherstorm-leaderboard.service
verify /etc/systemd/system/featherstorm-leaderboard@spring.service
verify /etc/systemd/system/featherstorm-leaderboard-backup.service
verify /etc/systemd/system/featherstorm-leaderboard-backup.timer
mkdir "$units/featherstorm-leaderboard.service.d"
cp "$here/featherstorm-leaderboard.service.d/postgresql.conf" "$units/featherstorm-leaderboard.service.d/"
verify /etc/systemd/system/featherstorm-leaderboard.service
grep -q '^After=postgresql.service' "$units/featherstorm-leaderboard.service.d/postgresql.conf" || fail "the PostgreSQL drop-in does not order the service after postgresql.service"

# The exposure score, as systemd-analyze security rates the unit file alone (lower is safer; the unit before this
# hardening rated 3.0).
report=$(systemd-analyze security --offline=yes --root="$root" featherstorm-leaderboard.service 2>&1) || true
score=$(printf '%s\n' "$report" | sed -n 's/.*Overall exposure level for featherstorm-leaderboard.service: \([0-9.]*\).*/\1/p')
[ -n "$score" ] || fail "systemd-analyze security gave no score: $report"
echo "check-units: featherstorm-leaderboard.service exposure $score (systemd-analyze security; must be below 3.0)"
awk -v s="$score" 'BEGIN { exit !(s < 3.0) }' || { printf '%s\n' "$report" | grep '✗' >&2; fail "the exposure score $score is not below 3.0"; }
echo "check-units: every unit passed"
