#!/usr/bin/env bash
# CPU a second of a game that sits still, beside the bare Raylib-cs program drawing the game's pictures,
# interleaved whole-process rounds with medians. Each round runs, in a rotating order: the bare program
# (same pictures, the game's frame cap), the game's idle screen (a saved game's board waiting for the
# player, nothing moving) and the same game paused with P (measured once the sound has faded and the
# still shows: the game logs it). Per run it reads the process's CPU time from /proc over SECONDS seconds.
#
# Usage: benchmarks/idle/run.sh [ROUNDS] [SECONDS]   (DISPLAY must name an X server of its own, e.g. Xvfb :85;
# xdotool presses the key). Build first as for benchmarks/startup/run.sh; GAME=path measures another build,
# and BEFORE=path adds that build's idle and paused runs to the same rounds (rows idle0, paused0).
set -euo pipefail
rounds=${1:-9}
seconds=${2:-10}
root=$(cd "$(dirname "$0")/../.." && pwd)
config=${CONFIG:-Release}
game=${GAME:-"$root/src/Octoblock.Desktop/bin/$config/net10.0/Octoblock"}
before=${BEFORE:-}
bare="$root/benchmarks/Octoblock.BareWindow/bin/$config/net10.0/Octoblock.BareWindow"
font="$root/content/fonts/Comfortaa-Bold.ttf"
work=$(mktemp -d)
pid=
trap '[ -n "$pid" ] && kill "$pid" 2>/dev/null; rm -rf "$work"' EXIT
: "${DISPLAY:?DISPLAY must name an X server}"
tick=$(getconf CLK_TCK)

cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Waits (up to SECONDS, a minute unless told) for a line in a file.
wait_for() {
  for ((i = 0; i < ${3:-60} * 10; i++)); do
    grep -q "$2" "$1" 2>/dev/null && return 0
    sleep 0.1
  done
  [ -n "${3:-}" ] || echo "no '$2' in $1" >&2
  return 1
}

# One run: prints the percentage of one core used over the measured seconds.
run() {
  local kind=$1 game=$game
  case $kind in idle0 | paused0) game=$before kind=${kind%0} ;; esac
  case $kind in
    bare) "$bare" 100000000 540x960 "$font" "$art" >"$work/bare.out" 2>&1 &
          pid=$!
          wait_for "$work/bare.out" 'Drew' ;;
    idle | paused)
          rm -rf "$work/run" && cp -r "$work/saved" "$work/run"
          "$game" --data-dir "$work/run" --window 540x960 >/dev/null 2>&1 &
          pid=$!
          wait_for "$work/run/octoblock.log" 'Playable'
          sleep 2
          if [ "$kind" = paused ]; then
            # Without a window manager the key goes where the focus is: put it on the game's window first.
            xdotool windowfocus --sync "$(xdotool search --pid "$pid" | head -1)"
            # A key pressed while the game is still settling can be missed: pressed again until the still shows.
            for ((try = 0; try < 5; try++)); do
              xdotool key p
              wait_for "$work/run/octoblock.log" 'the still of the last frame is shown' 5 && break
            done
            [ -n "${SHOT:-}" ] && { sleep 3; import -window root "$SHOT"; }
          fi ;;
  esac
  # Settle: the bare program's first uploads, the game's first frames of play.
  sleep 3
  local before after
  before=$(cpu_ticks "$pid")
  sleep "$seconds"
  after=$(cpu_ticks "$pid")
  kill "$pid"
  wait "$pid" 2>/dev/null || true
  pid=
  awk -v d=$((after - before)) -v t="$tick" -v s="$seconds" 'BEGIN {printf "%.1f\n", 100 * d / t / s}'
}

# A saved game with the tutorial done: the bot plays a while, then the scripted run ends and keeps it.
"$game" --data-dir "$work/saved" --autoplay --seed 7 --frames 3000 >/dev/null 2>&1
grep -q '"IsTutorialDone": 1' "$work/saved/intData.json" || { echo "the bot did not get past the tutorial" >&2; exit 1; }
: >"$work/saved/octoblock.log"
art=$(ls "$work"/saved/cache/art-*.bin)
kinds=(bare idle paused)
[ -n "$before" ] && kinds+=(idle0 paused0)
n=${#kinds[@]}
for ((r = 0; r < rounds; r++)); do
  for ((k = 0; k < n; k++)); do
    kind=${kinds[$(((r + k) % n))]}
    echo "$kind $(run "$kind")" | tee -a "$work/all"
  done
done

median() { sort -n | awk '{a[NR]=$1} END {if (NR%2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
col() { awk -v k="$1" '$1==k {print $2}' "$work/all" | median; }
b=$(col bare)
echo
printf '%-7s %14s %10s\n' run cpu_%_of_core against_bare
for kind in "${kinds[@]}"; do
  awk -v k="$kind" -v c="$(col "$kind")" -v b="$b" 'BEGIN {printf "%-7s %14.1f %10.2f\n", k, c, c/b}'
done
echo "($rounds rounds, $seconds s each, load average at the end: $(cut -d' ' -f1-3 /proc/loadavg))"
