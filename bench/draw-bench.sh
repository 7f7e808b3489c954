#!/usr/bin/env bash
# The drawing benchmark, repeated: the main menu and the late game at 1920x1080, and an empty frame (clear and
# swap only) at the same size, for one or more builds side by side. Each repeat runs every build and scene in
# turn, so a busy spell on the shared machine hits them alike; the load average is recorded with every run.
#
#   bench/draw-bench.sh [-r REPEATS] [-s SECONDS] [-t LP_NUM_THREADS] NAME=PATH/TO/Featherstorm.DevHost.dll ...  (the development host: it takes --bench-draw)
#
# Prints one line per run and then the medians. Needs xvfb-run.
set -euo pipefail
repeats=5 seconds=10 threads=8
while getopts "r:s:t:" flag; do
  case $flag in
    r) repeats=$OPTARG ;;
    s) seconds=$OPTARG ;;
    t) threads=$OPTARG ;;
    *) exit 1 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { echo "usage: $0 [-r N] [-s SECONDS] [-t THREADS] NAME=Featherstorm.DevHost.dll ..." >&2; exit 1; }
export LP_NUM_THREADS=$threads
results=$(mktemp)
trap 'rm -f "$results"' EXIT

run() { # build-name dll scene-name args...
  local name=$1 dll=$2 scene=$3; shift 3
  local data load line
  data=$(mktemp -d)
  load=$(cut -d' ' -f1-3 /proc/loadavg)
  line=$(xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" "$@" --bench-draw "$seconds" --fullscreen --mute --seed 1 --data-dir "$data" 2>/dev/null \
    | grep -o 'Draw benchmark: .*' || true)
  rm -rf "$data"
  local fps p50 size
  fps=$(sed -n 's/Draw benchmark: \([0-9.]*\) fps.*/\1/p' <<<"$line")
  p50=$(sed -n 's/.*p50 \([0-9.]*\) ms.*/\1/p' <<<"$line")
  size=$(sed -n 's/.* in a \([0-9x]*\) window.*/\1/p' <<<"$line")
  echo "$name $scene fps=${fps:-?} p50=${p50:-?}ms window=${size:-?} load=[$load]"
  [ -n "$fps" ] && echo "$name|$scene|$fps|$p50" >>"$results"
}

for ((r = 1; r <= repeats; r++)); do
  for build in "$@"; do
    name=${build%%=*} dll=${build#*=}
    run "$name" "$dll" menu
    run "$name" "$dll" late-game --scene 1 --autoplay --start-score 150
    # The empty frame needs --bench-empty, which older builds may not have.
    if dotnet "$dll" --help 2>/dev/null | grep -q -- --bench-empty; then run "$name" "$dll" empty --bench-empty; fi
  done
done

echo
echo "LP_NUM_THREADS=$threads, $repeats repeats of $seconds s, load average now $(cut -d' ' -f1-3 /proc/loadavg)"
echo "| build | scene | runs | fps (median) | p50 ms (median) |"
echo "|---|---|---:|---:|---:|"
sort -t'|' -k1,1 -k2,2 "$results" | awk -F'|' '
  function median(list, n,   sorted, i, j, t) {
    split(list, sorted, " "); for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (sorted[j] + 0 < sorted[i] + 0) { t = sorted[i]; sorted[i] = sorted[j]; sorted[j] = t }
    return n % 2 ? sorted[(n + 1) / 2] : (sorted[n / 2] + sorted[n / 2 + 1]) / 2
  }
  { key = $1 "|" $2; fps[key] = fps[key] " " $3; p50[key] = p50[key] " " $4; n[key]++ }
  END { for (k in n) { split(k, part, "|"); printf "| %s | %s | %d | %.1f | %.2f |\n", part[1], part[2], n[k], median(fps[k], n[k]), median(p50[k], n[k]) } }' | sort
