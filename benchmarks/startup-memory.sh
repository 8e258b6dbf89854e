#!/usr/bin/env bash
# Start-up time and peak memory of the desktop game, each run a fresh process of the Release build in a
# window (under Xvfb when there is no display):
#   cold start   a fresh data folder, so an empty picture cache: every picture is drawn with Skia;
#                the time is the game's own "First frame drawn N s after the program started" (from the
#                process's start time to the end of the first frame's work), and the peak resident memory
#                (VmHWM) up to the home screen.
#   warm start   the same with the cache of a previous run: the start a player sees every day.
#   a drink      --autoplay plays from the home screen through the scenes it knows, warm; the peak over
#                the whole run, with the scenes it reached.
# Goals: first frame <= 0.6 s cold; peak <= 200 MB on the home screen; <= 300 MB over a whole drink.
# Usage: benchmarks/startup-memory.sh [RUNS] (default 5 runs of each start).
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
. tools/virtual-display.sh
runs="${1:-5}"

dotnet build src/Brrrista.Desktop -c Release -nologo -v q >/dev/null || { echo "The build failed."; exit 1; }
game=src/Brrrista.Desktop/bin/Release/net10.0/Brrrista
work=$(mktemp -d)
trap 'rm -rf "$work"; stop_virtual_display' EXIT

# run DATA_DIR LOG ARGS...: runs the game, prints its peak resident memory in MB (VmHWM, polled to its end).
run() {
  local data=$1 log=$2; shift 2
  "$game" --data-dir "$data" "$@" >"$log" 2>&1 &
  local pid=$! peak=0 hwm
  while kill -0 "$pid" 2>/dev/null; do
    hwm=$(awk '/^VmHWM/ {print $2}' "/proc/$pid/status" 2>/dev/null)
    [ -n "$hwm" ] && peak=$hwm
    sleep 0.05
  done
  wait "$pid"
  echo $((peak / 1024))
}

first_frame() { sed -nE 's/.*First frame drawn ([0-9.]+) s.*/\1/p' "$1" | head -1; }

# summary NAME VALUES...: median, best and worst
summary() {
  local name=$1; shift
  printf '%s\n' "$@" | sort -g | awk -v name="$name" '{ v[NR] = $1 } END {
    m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "  %-34s median %s, best %s, worst %s (%d runs)\n", name, m, v[1], v[NR], NR }'
}

cold_times=() cold_peaks=() warm_times=() warm_peaks=()
for i in $(seq 1 "$runs"); do
  data="$work/cold-$i"
  cold_peaks+=("$(run "$data" "$work/cold-$i.log" --quit-at HomeScene)")
  cold_times+=("$(first_frame "$work/cold-$i.log")")
  warm_peaks+=("$(run "$data" "$work/warm-$i.log" --quit-at HomeScene)")
  warm_times+=("$(first_frame "$work/warm-$i.log")")
done
drink_peak=$(run "$work/cold-1" "$work/drink.log" --autoplay --seed 1 --quit-after 60)
scenes=$(sed -nE 's/.*Scene "([^"]+)" loaded.*/\1/p' "$work/drink.log" | awk '!seen[$0]++' | paste -sd ' ')

echo "Start-up and memory of the desktop game (Release, window $(sed -nE 's/.*window ([0-9]+×[0-9]+).*/\1/p' "$work/warm-1.log" | head -1)):"
summary "first frame, cold start (s)" "${cold_times[@]}"
summary "first frame, warm start (s)" "${warm_times[@]}"
summary "peak to the home screen, cold (MB)" "${cold_peaks[@]}"
summary "peak to the home screen, warm (MB)" "${warm_peaks[@]}"
echo "  peak over 60 s of autoplay, warm: ${drink_peak} MB; scenes reached: ${scenes}"
echo "  the home screen's own frame figures, warm: $(grep -E 'frames in' "$work/warm-1.log" | head -1)"
