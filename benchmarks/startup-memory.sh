#!/usr/bin/env bash
# Start-up time and peak memory of the desktop game, each run a fresh process of the Release build in a
# 1280x720 window on a virtual display of the height asked for (the display the game sizes its art by),
# set against a bare MonoGame loop (benchmarks/BareLoop: one full-screen texture a frame) run just before
# and after each start, on the same machine at the same moment:
#   cold start   a fresh data folder, so an empty picture cache: every picture is drawn with Skia;
#   warm start   the same with the cache of a previous run: the start a player sees every day;
#   a drink      --autoplay plays one drink from the home screen back to it, warm (with --drinks 1).
# The time is the program's own "First frame drawn N s after the program started" (from the process's
# start to its first frame); memory is the peak resident size (VmHWM, and the game's own per-scene peaks)
# up to the home screen, or over the drink. Memory is in MiB.
# Goals: first frame <= 2x the bare loop cold and <= 1.5x warm; <= 200 MiB to the home screen; <= 250 MiB
# over a drink.
# Usage: benchmarks/startup-memory.sh [RUNS] [DISPLAY_HEIGHT] [--no-drink] (default 5 runs, an 800-pixel-high
# display, and the drink).
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
runs="${1:-5}" height="${2:-800}" drink="${3:-}"
export VIRTUAL_SCREEN="$(( (height * 16 + 8) / 9 ))x${height}x24"
unset DISPLAY # our own display, of the height asked for
. tools/virtual-display.sh

for project in src/Brrrista.Desktop benchmarks/BareLoop; do
  dotnet build "$project" -c Release -nologo -v q >/dev/null || { echo "The build of $project failed."; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"; stop_virtual_display' EXIT
# Copies of the builds, so that a build during the runs changes nothing under them.
mkdir -p "$work/game/runtimes" "$work/bare"
(cd src/Brrrista.Desktop/bin/Release/net10.0 && cp -r $(ls | grep -vx runtimes) "$work/game/" && cp -r runtimes/linux-x64 "$work/game/runtimes/")
(cd benchmarks/BareLoop/bin/Release/net10.0 && cp -r $(ls | grep -vx runtimes) "$work/bare/" && mkdir -p "$work/bare/runtimes" && cp -r runtimes/linux-x64 "$work/bare/runtimes/")

# measure LOG COMMAND...: runs the command, prints its peak resident memory in MiB: the most of VmHWM
# polled to its end and of the peaks the game logs per scene (it starts VmHWM again at each scene).
measure() {
  local log=$1; shift
  "$@" >"$log" 2>&1 &
  local pid=$! peak=0 hwm
  while kill -0 "$pid" 2>/dev/null; do
    hwm=$(awk '/^VmHWM/ {print $2}' "/proc/$pid/status" 2>/dev/null)
    [ -n "$hwm" ] && [ "$hwm" -gt "$peak" ] && peak=$hwm
    sleep 0.05
  done
  wait "$pid"
  local logged
  logged=$(sed -nE 's/.*figures: .*peak ([0-9]+) MiB.*/\1/p' "$log" | sort -n | tail -1)
  peak=$((peak / 1024))
  [ -n "$logged" ] && [ "$logged" -gt "$peak" ] && peak=$logged
  echo "$peak"
}

first_frame() { sed -nE 's/.*First frame drawn ([0-9.]+) s.*/\1/p' "$1" | head -1; }

# summary NAME VALUES...: median, best and worst
summary() {
  local name=$1; shift
  printf '%s\n' "$@" | sort -g | awk -v name="$name" '{ v[NR] = $1 } END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "  %-40s median %s, best %s, worst %s (%d runs)\n", name, m, v[1], v[NR], NR }'
}

game() { "$work/game/Brrrista" --data-dir "$@"; }
bare() { measure "$work/bare-$1.log" "$work/bare/BareLoop" 2; }

bare_times=() bare_peaks=() cold_times=() cold_peaks=() warm_times=() warm_peaks=() cold_ratio=() warm_ratio=()
load_before=$(cut -d' ' -f1-3 /proc/loadavg)
for i in $(seq 1 "$runs"); do
  data="$work/data-$i"
  bare_peaks+=("$(bare "$i-a")")
  cold_peaks+=("$(measure "$work/cold-$i.log" game "$data" --quit-at HomeScene)")
  cold_times+=("$(first_frame "$work/cold-$i.log")")
  bare_peaks+=("$(bare "$i-b")")
  warm_peaks+=("$(measure "$work/warm-$i.log" game "$data" --quit-at HomeScene)")
  warm_times+=("$(first_frame "$work/warm-$i.log")")
  bare_peaks+=("$(bare "$i-c")")
  for b in a b c; do bare_times+=("$(first_frame "$work/bare-$i-$b.log")"); done
  # Each start against the mean of the bare loops on either side of it.
  n=${#bare_times[@]}
  cold_ratio+=("$(awk -v g="${cold_times[-1]}" -v a="${bare_times[n-3]}" -v b="${bare_times[n-2]}" 'BEGIN { printf "%.2f", 2 * g / (a + b) }')")
  warm_ratio+=("$(awk -v g="${warm_times[-1]}" -v a="${bare_times[n-2]}" -v b="${bare_times[n-1]}" 'BEGIN { printf "%.2f", 2 * g / (a + b) }')")
done
[ "$drink" != --no-drink ] && drink_peak=$(measure "$work/drink.log" game "$work/data-1" --autoplay --seed 1 --drinks 1 --quit-after 600)
[ "$drink" != --no-drink ] && scenes=$(sed -nE 's/.*Scene "([^"]+)" loaded.*/\1/p' "$work/drink.log" | awk '!seen[$0]++' | paste -sd ' ')

echo "Start-up and memory (Release, window 1280x720, display $VIRTUAL_SCREEN; load before $load_before, after $(cut -d' ' -f1-3 /proc/loadavg)):"
summary "bare loop: first frame (s)" "${bare_times[@]}"
summary "bare loop: peak (MiB)" "${bare_peaks[@]}"
summary "first frame, cold start (s)" "${cold_times[@]}"
summary "  against the bare loop (x)" "${cold_ratio[@]}"
summary "first frame, warm start (s)" "${warm_times[@]}"
summary "  against the bare loop (x)" "${warm_ratio[@]}"
summary "peak to the home screen, cold (MiB)" "${cold_peaks[@]}"
summary "peak to the home screen, warm (MiB)" "${warm_peaks[@]}"
[ "$drink" != --no-drink ] && echo "  peak over a whole drink, warm: ${drink_peak} MiB; $(grep -c 'Drink 1 of 1 done' "$work/drink.log") drink done; scenes: ${scenes}"
