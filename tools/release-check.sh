#!/usr/bin/env bash
# The release's acceptance check: builds every package with tools/release.sh, then tries each one from an empty
# folder as its user would. CI runs it after the tests.
#   Linux game:   runs the bot headless for a game minute and opens the window under Xvfb for a screenshot;
#                 --version; the .desktop entry validates; install.sh and uninstall.sh in a scratch home.
#   Windows game: the zip's files; the executable is a GUI program (no console window) with an icon.
#   Server:       --version; the systemd units verify and rate below 3.0; starts the service on a free port, adds a score and lists it, verifies the
#                 headless run's replay, stops it.
# No package may hold .pdb files.
# The two .deb packages release.sh builds too are checked by tools/deb-check.sh OUTDIR (as root: it installs them).
#
# usage: tools/release-check.sh [OUTDIR]   (OUTDIR keeps the packages; by default they go to a temporary folder)
# Needs xvfb-run, desktop-file-validate, unzip and curl; .ci/run installs them.
set -euo pipefail

# OUTDIR is taken from where the script was called, before it moves to the repository.
if [ $# -gt 0 ]; then case "$1" in /*) keep=$1 ;; *) keep=$PWD/$1 ;; esac; else keep=; fi
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
tmp=$(mktemp -d "${TMPDIR:-/tmp}/featherstorm-release-check.XXXXXX")
server_pid=
cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT
fail() { echo "release-check: FAILED: $*" >&2; exit 1; }
step() { echo "== $*"; }
no_pdb() { [ -z "$(find "$1" -name '*.pdb' -print)" ] || fail "$2 holds .pdb files: $(find "$1" -name '*.pdb' -print)"; }
need_files() { # folder files...
  local folder=$1; shift
  for f in "$@"; do [ -e "$folder/$f" ] || fail "$f is missing from $(basename "$folder")"; done
}
# The files a single-file program carries inside (their names are in its bundle's manifest), and not beside it.
need_bundled() { # program files...
  local program=$1; shift
  for f in "$@"; do
    grep -aqF "$f" "$program" || fail "$f is not inside $(basename "$program")"
    [ ! -e "$(dirname "$program")/$f" ] || fail "$f lies beside $(basename "$program") instead of inside it"
  done
}
# Width and height from a PNG's header (big-endian, bytes 16 to 23).
png_size() { od -An -tu1 -j16 -N8 "$1" | awk '{ printf "%dx%d", $1*16777216+$2*65536+$3*256+$4, $5*16777216+$6*65536+$7*256+$8 }'; }

version=$(dotnet msbuild src/Featherstorm.Desktop/Featherstorm.Desktop.csproj -getProperty:Version)
out=${keep:-$tmp/packages}
started=$SECONDS
tools/release.sh "$version" "$out"
echo "release-check: packages built in $((SECONDS - started)) s"

step "Linux game package"
mkdir "$tmp/game"
tar -xzf "$out/Featherstorm-$version-linux-x64.tar.gz" -C "$tmp/game"
game=$tmp/game/Featherstorm-$version-linux-x64
no_pdb "$tmp/game" "the Linux game package"
need_files "$game" Featherstorm libraylib.so README.txt LICENSE CHANGELOG.md featherstorm.desktop install.sh uninstall.sh
need_bundled "$game/Featherstorm" Featherstorm.Game.dll Featherstorm.Platform.dll de/Featherstorm.Game.resources.dll zh-Hans/Featherstorm.Game.resources.dll \
  de/Featherstorm.resources.dll zh-Hans/Featherstorm.resources.dll
for size in 16 24 32 48 64 128 256; do
  icon=$game/icons/hicolor/${size}x${size}/apps/featherstorm.png
  [ -f "$icon" ] || fail "the ${size}px icon is missing"
  [ "$(png_size "$icon")" = "${size}x${size}" ] || fail "the ${size}px icon is $(png_size "$icon")"
done
[ "$("$game/Featherstorm" --version)" = "$version" ] || fail "--version says '$("$game/Featherstorm" --version)', not $version"
(cd "$game" && ./Featherstorm --headless --autoplay --minutes 1 --data-dir "$tmp/data-soak") > "$tmp/soak.log" 2>&1 \
  || { tail -n 30 "$tmp/soak.log"; fail "the headless autoplay minute did not pass"; }
grep -q "Soak passed" "$tmp/soak.log" || fail "the headless run did not report its checks"
(cd "$game" && xvfb-run -a -s "-screen 0 1920x1080x24" ./Featherstorm --minutes 0.05 --mute --screenshot "$tmp/shot.png" --data-dir "$tmp/data-window") > "$tmp/window.log" 2>&1 \
  || { tail -n 30 "$tmp/window.log"; fail "the window run failed"; }
[ -f "$tmp/shot.png" ] || fail "the window run saved no screenshot"
[ "$(png_size "$tmp/shot.png")" = "1280x720" ] || fail "the screenshot is $(png_size "$tmp/shot.png"), not the 1280x720 window"
grep -q "Featherstorm $version starting" "$tmp/window.log" || fail "the game's log does not name version $version"
desktop-file-validate "$game/featherstorm.desktop" || fail "the packaged featherstorm.desktop does not validate"
home=$tmp/home
HOME=$home XDG_DATA_HOME= "$game/install.sh" > /dev/null
entry=$home/.local/share/applications/featherstorm.desktop
desktop-file-validate "$entry" || fail "the installed menu entry does not validate"
grep -qxF "Exec=\"$game/Featherstorm\"" "$entry" || fail "the installed menu entry does not start $game/Featherstorm: $(grep ^Exec "$entry")"
for size in 16 24 32 48 64 128 256; do
  [ -f "$home/.local/share/icons/hicolor/${size}x${size}/apps/featherstorm.png" ] || fail "install.sh did not install the ${size}px icon"
done
HOME=$home XDG_DATA_HOME= "$game/uninstall.sh" > /dev/null
[ -z "$(find "$home" \( -name 'featherstorm.desktop' -o -name 'featherstorm.png' \) -print)" ] || fail "uninstall.sh left files behind"

step "Windows game package"
mkdir "$tmp/windows"
unzip -q "$out/Featherstorm-$version-win-x64.zip" -d "$tmp/windows"
windows=$tmp/windows/Featherstorm-$version-win-x64
no_pdb "$tmp/windows" "the Windows game package"
need_files "$windows" Featherstorm.exe raylib.dll e_sqlite3.dll README.txt LICENSE CHANGELOG.md
need_bundled "$windows/Featherstorm.exe" Featherstorm.Game.dll Featherstorm.Platform.dll Featherstorm.Game.resources.dll Featherstorm.resources.dll
dotnet run --project tools/packaging -c Release -- check-windows-exe "$windows/Featherstorm.exe" || fail "the Windows executable would not start as a game should"

step "Leaderboard server package"
mkdir "$tmp/server" "$tmp/board"
tar -xzf "$out/Featherstorm-Leaderboard-$version-linux-x64.tar.gz" -C "$tmp/server"
server=$tmp/server/Featherstorm-Leaderboard-$version-linux-x64
no_pdb "$tmp/server" "the server package"
need_files "$server" Featherstorm.Leaderboard README.md REFERENCE.md featherstorm-leaderboard.service LICENSE CHANGELOG.md
need_bundled "$server/Featherstorm.Leaderboard" Featherstorm.Game.dll Featherstorm.Platform.dll
need_files "$server" featherstorm-leaderboard@.service featherstorm-leaderboard-backup.service featherstorm-leaderboard-backup.timer \
  featherstorm-leaderboard.service.d/postgresql.conf
if command -v systemd-analyze > /dev/null 2>&1; then
  # The packaged units, as they would be installed: each verifies, and the service's exposure is below 3.0.
  bash tools/packaging/leaderboard/check-units.sh "$server" || fail "the systemd units do not pass"
else
  echo "release-check: systemd-analyze is not installed; the systemd units were not verified"
fi
[ "$("$server/Featherstorm.Leaderboard" --version)" = "Featherstorm leaderboard $version" ] || fail "the service's --version does not say $version"
# Fresh codes of the right form: the write code 44 letters or digits, the read code 24 hex digits.
write_code=$(od -An -tx1 -N22 /dev/urandom | tr -d ' \n')
read_code=$(od -An -tx1 -N12 /dev/urandom | tr -d ' \n')
# Port 0: the service binds a free port and says which on its "Listening on" line.
(cd "$server" && FEATHERSTORM_LB_PRIVATE_CODE=$write_code FEATHERSTORM_LB_PUBLIC_CODE=$read_code \
  exec ./Featherstorm.Leaderboard --urls http://127.0.0.1:0 --db "$tmp/board/leaderboard.sqlite") > "$tmp/server.log" 2>&1 &
server_pid=$!
# Blocks until the line is written; tail ends (and so does the wait) if the service exits first.
base=$(timeout 120 tail -n +1 --pid="$server_pid" -f "$tmp/server.log" | sed -n 's|^Listening on \(http://.*/lb/\)$|\1|p; T; q' || true)
[ -n "$base" ] || { cat "$tmp/server.log"; fail "the service did not start listening"; }
grep -qxF "Read code: $read_code" "$tmp/server.log" || fail "the service does not report the read code it was given"
[ "$(curl -fsS "${base}${write_code}/add/Release+Check/4242")" = "OK" ] || fail "adding a score was not answered OK"
board=$(curl -fsS "${base}${read_code}/pipe/")
[ "$board" = "Release Check|4242" ] || fail "the board lists '$board' instead of the score just added"
# The packaged service plays the packaged game's run again (with the simulation inside its own program).
replay=$tmp/data-soak/replays/best.fsreplay
[ -f "$replay" ] || fail "the headless run kept no best run in replays/"
verified=$(curl -sS -X POST --data-binary "@$replay" "${base}${write_code}/verify/Release+Bot")
case "$verified" in "OK verified "*) ;; *) fail "the service did not verify the game's own run: '$verified'" ;; esac
curl -fsS "${base}${read_code}/pipe/" | grep -qx "Release Bot|${verified#OK verified }|verified" \
  || fail "the verified run is not listed with its mark"
# The board's page, and the craft as its icon, drawn from the packaged game's art.
page=$(curl -fsS "${base%lb/}")
case "$page" in *"<bdi>Release Bot</bdi>"*) ;; *) fail "the board's page does not show the verified run" ;; esac
curl -fsS "${base%lb/}page/icon.svg" | grep -q '<path fill=' || fail "the board's page has no icon"
kill -TERM "$server_pid"
wait "$server_pid" || fail "the service did not stop cleanly on SIGTERM (exit $?)"
server_pid=

echo "release-check: every package of Featherstorm $version passed in $((SECONDS - started)) s"
