#!/usr/bin/env bash
# A whole drink in a window, as a child sees it: the Release build plays one drink by --autoplay from the
# home screen back to it (a fresh process with a warm picture cache for each run), and
# the game's own figures of each scene visit are put together: the longest whole frame, the frames over
# 33 ms, the bytes allocated per frame once the scene has run a second (frames that build a scene left
# out) and the peak resident memory. A scene visited twice in a drink is counted per visit ("#2").
# Before each run a bare MonoGame loop (benchmarks/BareLoop) runs for BARE_SECONDS (default 20): its longest
# frame is what the machine's load alone makes. The frames over 50 ms in which the game's main thread itself
# ran for 25 ms or more (its own work, not a wait) are listed from the game's --slow-frames lines.
# Usage: benchmarks/drink-window.sh [RUNS] [DISPLAY_HEIGHT] (default 3 runs, an 800-pixel-high display).
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
runs="${1:-3}" height="${2:-800}"
export VIRTUAL_SCREEN="$(( (height * 16 + 8) / 9 ))x${height}x24"
unset DISPLAY # our own display, of the height asked for
. tools/virtual-display.sh

bare_seconds="${BARE_SECONDS:-20}"
for project in src/Brrrista.Desktop benchmarks/BareLoop; do
  dotnet build "$project" -c Release -nologo -v q >/dev/null || { echo "The build of $project failed."; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"; stop_virtual_display' EXIT
# A copy of the build, so that a build during the runs changes nothing under them.
mkdir -p "$work/build/runtimes"
(cd src/Brrrista.Desktop/bin/Release/net10.0 && cp -r $(ls | grep -vx runtimes) "$work/build/" && cp -r runtimes/linux-x64 "$work/build/runtimes/")
mkdir -p "$work/bare/runtimes"
(cd benchmarks/BareLoop/bin/Release/net10.0 && cp -r $(ls | grep -vx runtimes) "$work/bare/" && cp -r runtimes/linux-x64 "$work/bare/runtimes/")
game="$work/build/Brrrista"
slow=()
"$game" --help 2>&1 | grep -q -- --slow-frames && slow=(--slow-frames 50)

# A first run fills the picture cache; each measured run starts from a copy of it.
"$game" --data-dir "$work/cache-run" --quit-at HomeScene >"$work/cache-run.log" 2>&1
# One after another: runs side by side would measure each other.
for i in $(seq 1 "$runs"); do
  "$work/bare/BareLoop" "$bare_seconds" >"$work/bare-$i.log" 2>&1
  cp -r "$work/cache-run" "$work/run-$i"
  "$game" --data-dir "$work/run-$i" --autoplay --seed "$i" --drinks 1 --quit-after 600 "${slow[@]}" >"$work/run-$i.log" 2>&1
done

echo "A whole drink in a window (Release, display $VIRTUAL_SCREEN, window 1280x720, $runs runs, load $(cut -d' ' -f1-3 /proc/loadavg)):"
for i in $(seq 1 "$runs"); do
  grep -q 'Drink 1 of 1 done' "$work/run-$i.log" || echo "  run $i did not finish its drink: $(grep -E 'Error|Exception' "$work/run-$i.log" | head -1)"
done
# Per visit and run: scene, longest ms, frames over 33 ms, bytes per settled frame, peak MiB.
for i in $(seq 1 "$runs"); do
  sed -nE 's/.*Scene "([^"]+)" figures: [0-9]+ frames, longest ([0-9.]+) ms \([0-9.]+ ms of it collecting\), ([0-9]+) over 33 ms, (([0-9]+) bytes per settled frame|no settled frames).*peak ([0-9]+) MiB/\1 \2 \3 \5 \6/p' "$work/run-$i.log" \
    | awk -v run="$i" '$1 != "TransitionScene" { n = ++seen[$1]; name = (n > 1) ? $1 "#" n : $1; print run, NR, name, $2, $3, ($4 == "" ? "-" : $4), $5 }'
done >"$work/visits"
awk '
  function median(list,   a, n, i, j, t) {
    n = split(list, a, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t }
    return (n % 2) ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  function range(list,   a, n, i, lo, hi) {
    n = split(list, a, " "); lo = hi = a[1]
    for (i = 2; i <= n; i++) { if (a[i] + 0 < lo + 0) lo = a[i]; if (a[i] + 0 > hi + 0) hi = a[i] }
    return lo "-" hi
  }
  {
    if (!($3 in order)) { order[$3] = $2; names[++count] = $3 }
    longest[$3] = longest[$3] " " $4; slow[$3] = slow[$3] " " $5; peak[$3] = peak[$3] " " $7
    if ($6 != "-") bytes[$3] = bytes[$3] " " $6
    if ($7 > drinkpeak[$1]) drinkpeak[$1] = $7
  }
  END {
    printf "  %-18s %22s %16s %18s %16s\n", "scene", "longest frame (ms)", "frames > 33 ms", "bytes per frame", "peak (MiB)"
    for (k = 1; k <= count; k++) {
      s = names[k]
      printf "  %-18s %9s (%11s) %4s (%9s) %5s (%10s) %5s (%8s)\n", s, median(longest[s]), range(longest[s]), median(slow[s]), range(slow[s]),
        (s in bytes) ? median(bytes[s]) : "-", (s in bytes) ? range(bytes[s]) : "-", median(peak[s]), range(peak[s])
    }
    for (r in drinkpeak) all = all " " drinkpeak[r]
    printf "  peak over the whole run: median %s MiB (%s)\n", median(all), range(all)
    print "  (median over the runs, best-worst in brackets)"
  }' "$work/visits"
# The bare loop beside them, and the long frames that were the game's own work.
for i in $(seq 1 "$runs"); do
  sed -nE 's/^Frames: [0-9]+, longest ([0-9.]+) ms, ([0-9]+) over 33 ms, ([0-9]+) over 50 ms.*/\1 \2 \3/p' "$work/bare-$i.log"
done | awk -v s="$bare_seconds" '
  { l = l " " $1; o = o " " $3; n++ }
  END {
    if (n == 0) { print "  bare loop: no figures"; exit }
    split(l, a, " "); split(o, b, " ")
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) { if (a[j] + 0 < a[i] + 0) { t = a[i]; a[i] = a[j]; a[j] = t } if (b[j] + 0 < b[i] + 0) { t = b[i]; b[i] = b[j]; b[j] = t } }
    printf "  bare loop, %s s before each run: longest frame %s ms (%s-%s), frames over 50 ms %s (%s-%s)\n", s, a[int((n + 1) / 2)], a[1], a[n], b[int((n + 1) / 2)], b[1], b[n]
  }'
if [ ${#slow[@]} -gt 0 ]; then
  echo "  frames over 50 ms in which the game itself ran 25 ms or more (run: scene, ms, ms running, methods compiled):"
  for i in $(seq 1 "$runs"); do
    sed -nE 's/.*Slow frame in "([^"]+)": ([0-9.]+) ms \(([0-9.]+) ms of it running\).*; ([0-9]+) methods compiled.*/\1 \2 \3 \4/p' "$work/run-$i.log" \
      | awk -v run="$i" '$3 >= 25 { printf "    %s: %s %s %s %s\n", run, $1, $2, $3, $4 }'
  done
fi
