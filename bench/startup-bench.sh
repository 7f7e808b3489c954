#!/usr/bin/env bash
# Process start to the first frame on screen, for one or more published builds side by side: each round starts
# every build once with a fresh data folder, and the host's own log line ("First frame shown N ms after the
# process started", written when --bench-startup asks for it) gives the figure. Prints every run with the load average, then the median and range.
#
#   dotnet publish src/Featherstorm.DevHost -c Release -r linux-x64 --self-contained -o /tmp/after  (the development host: it takes --bench-startup)
#   bench/startup-bench.sh [-n RUNS] NAME=PATH/TO/Featherstorm.DevHost ...
set -euo pipefail
runs=7
while getopts "n:" flag; do
  case $flag in
    n) runs=$OPTARG ;;
    *) exit 1 ;;
  esac
done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { echo "usage: $0 [-n RUNS] NAME=published/Featherstorm.DevHost ..." >&2; exit 1; }
results=$(mktemp)
trap 'rm -f "$results"' EXIT
for ((r = 1; r <= runs; r++)); do
  for build in "$@"; do
    name=${build%%=*} program=${build#*=}
    data=$(mktemp -d)
    load=$(cut -d' ' -f1-3 /proc/loadavg)
    # --bench-startup asks for the line; builds from before the flag refuse it (and log the line unasked).
    flag=--bench-startup
    "$program" --help 2>/dev/null | grep -q -- --bench-startup || flag=
    ms=$(xvfb-run -a -s "-screen 0 1920x1080x24" "$program" --frames 1 --mute $flag --data-dir "$data" 2>/dev/null \
      | sed -n 's/.*First frame shown \([0-9]*\) ms after the process started.*/\1/p')
    rm -rf "$data"
    echo "$name run $r: ${ms:-?} ms (load [$load])"
    [ -n "$ms" ] && echo "$name $ms" >>"$results"
  done
done
echo
echo "| build | runs | median ms | range ms |"
echo "|---|---:|---:|---:|"
sort -k1,1 -k2,2n "$results" | awk '
  { v[$1] = v[$1] " " $2; n[$1]++ }
  END { for (k in n) { split(v[k], s, " "); m = n[k] % 2 ? s[(n[k] + 1) / 2] : (s[n[k] / 2] + s[n[k] / 2 + 1]) / 2; printf "| %s | %d | %d | %d–%d |\n", k, n[k], m, s[1], s[n[k]] } }' | sort
