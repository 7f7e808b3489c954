#!/bin/bash
# Records what the game plays through a private PulseAudio null sink, under Xvfb.
#   tools/recording/record.sh OUT.raw -- [game options]      e.g. -- --autoplay --minutes 1.75 --seed 3
# The game runs through the development host, so the test switches (--scene 1, --night, --start-score N) work too.
# Needs: apt-get install -y --no-install-recommends pulseaudio pulseaudio-utils xvfb xauth
# Then:  python3 tools/recording/analyse.py OUT.raw
set -euo pipefail
out=$1; shift
[ "${1:-}" = "--" ] && shift
here=$(cd "$(dirname "$0")/../.." && pwd)
dir=$(mktemp -d)
export XDG_RUNTIME_DIR=$dir HOME=$dir
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes -L "module-null-sink sink_name=dummy" \
  -L "module-native-protocol-unix auth-anonymous=1 socket=$dir/native" >"$dir/pulse.log" 2>&1 &
pulse=$!
trap 'kill $recorder $pulse 2>/dev/null || true; rm -rf "$dir"' EXIT
export PULSE_SERVER=unix:$dir/native
# Wait until the daemon answers rather than for a fixed time.
for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
parec -d dummy.monitor --format=s16le --channels=1 --rate=44100 --latency-msec=20 >"$out" &
recorder=$!
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project "$here/src/Featherstorm.DevHost" -c Release -- \
  --data-dir "$dir/data" "$@"
