#!/usr/bin/env bash
# Whole-process start-up runs of the game beside the bare Raylib-cs program, interleaved, with medians.
# Each round runs, in a rotating order: the bare program, the bare program drawing the game's pictures
# too (same: it reads them from the warm folder's art cache), the game with an empty data folder (cold:
# no cache), and the game on a data folder kept from an earlier run (warm). Per run it reads the first
# frame's and the playable time from the programs' own log lines and the peak RSS from /usr/bin/time.
#
# Usage: benchmarks/startup/run.sh [ROUNDS] [FRAMES]   (DISPLAY must name an X server, e.g. Xvfb :85)
# Build first: dotnet build Octoblock.slnx -c Release. GAME=path/to/Octoblock measures another build of the
# game (a published one, say) against the same bare program. BEFORE=path/to/Octoblock adds that build's
# cold and warm runs to the same rounds (rows cold0, warm0), to measure a change against the build before it.
set -euo pipefail
rounds=${1:-7}
frames=${2:-60}
root=$(cd "$(dirname "$0")/../.." && pwd)
config=${CONFIG:-Release}
game=${GAME:-"$root/src/Octoblock.Desktop/bin/$config/net10.0/Octoblock"}
before=${BEFORE:-}
bare="$root/benchmarks/Octoblock.BareWindow/bin/$config/net10.0/Octoblock.BareWindow"
font="$root/content/fonts/Comfortaa-Bold.ttf"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
: "${DISPLAY:?DISPLAY must name an X server}"

# One run: prints "first playable rss_kib" (playable is 0 for the bare program).
run() {
  local kind=$1 out="$work/out" time="$work/time" game=$game
  case $kind in cold0 | warm0) game=$before kind=${kind%0} ;; esac
  case $kind in
    bare) /usr/bin/time -f '%M' -o "$time" "$bare" "$frames" 540x960 "$font" >"$out" 2>&1 ;;
    same) /usr/bin/time -f '%M' -o "$time" "$bare" "$frames" 540x960 "$font" "$art" >"$out" 2>&1 ;;
    cold) rm -rf "$work/cold"
          /usr/bin/time -f '%M' -o "$time" "$game" --data-dir "$work/cold" --frames "$frames" >/dev/null 2>&1
          cp "$work/cold/octoblock.log" "$out" ;;
    # The game's times are in its log file (the console shows them only with --verbose, which costs time of its own).
    warm) local folder="$work/warm"
          [ "$1" = warm0 ] && folder="$work/warm0"
          : >"$folder/octoblock.log"
          /usr/bin/time -f '%M' -o "$time" "$game" --data-dir "$folder" --frames "$frames" >/dev/null 2>&1
          cp "$folder/octoblock.log" "$out" ;;
  esac
  local first playable
  first=$(grep -o 'First frame shown [0-9]*' "$out" | head -1 | awk '{print $4}')
  playable=$(grep -o 'Playable [0-9]*' "$out" | head -1 | awk '{print $2}')
  echo "${first:-NA} ${playable:-0} $(tail -1 "$time")"
}

# The warm folder gets its cache from one run that is not counted.
"$game" --data-dir "$work/warm" --frames 10 >/dev/null 2>&1 || true
art=$(ls "$work"/warm/cache/art-*.bin)
kinds=(bare same cold warm)
if [ -n "$before" ]; then
  "$before" --data-dir "$work/warm0" --frames 10 >/dev/null 2>&1 || true
  kinds+=(cold0 warm0)
fi
n=${#kinds[@]}
for ((r = 0; r < rounds; r++)); do
  for ((k = 0; k < n; k++)); do
    kind=${kinds[$(((r + k) % n))]}
    echo "$kind $(run "$kind")" | tee -a "$work/all"
  done
done

median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "NA"; else if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
col() { awk -v k="$1" -v c="$2" '$1==k {print $c}' "$work/all" | median; }
bf=$(col bare 2); bm=$(col bare 4); sm=$(col same 4)
echo
printf '%-5s %12s %12s %14s %10s %10s %10s\n' run first_ms playable_ms peak_rss_MiB first/bare rss/bare rss/same
for kind in "${kinds[@]}"; do
  f=$(col "$kind" 2); p=$(col "$kind" 3); m=$(col "$kind" 4)
  awk -v k="$kind" -v f="$f" -v p="$p" -v m="$m" -v bf="$bf" -v bm="$bm" -v sm="$sm" \
    'BEGIN {printf "%-5s %12s %12s %14.0f %10.2f %10.2f %10.2f\n", k, f, p, m/1024, f/bf, m/bm, m/sm}'
done
echo "($rounds rounds, $frames frames each, load average at the end: $(cut -d' ' -f1-3 /proc/loadavg))"
