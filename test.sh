#!/usr/bin/env bash
# Builds the game and runs every test project. Starts a virtual display when there is none
# (installing Xvfb and Mesa first when they are missing and we may), and ends with one line
# "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"   # a sound device that plays into nothing

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1 && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing Xvfb and Mesa..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libgl1 >/dev/null) \
      || echo "Could not install Xvfb; the window tests will be skipped."
  fi
  if command -v Xvfb >/dev/null 2>&1; then
    display=":$(( 90 + RANDOM % 100 ))"
    Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY="$display"
    for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  fi
fi
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; }
trap cleanup EXIT

passed=0; failed=0; status=0
if ! dotnet build Brrrista.slnx -c Release -nologo -v q; then
  echo "The build failed."
  echo "0 passed, 1 failed"
  exit 1
fi

for project in tests/*/*.csproj; do
  name=$(basename "$project" .csproj)
  log=$(mktemp)
  dotnet test "$project" -c Release --no-build --nologo -v q 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
  line=$(grep -E '(Passed|Failed)!? +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$log" | tail -1)
  if [ -n "$line" ]; then
    f=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
    p=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
    passed=$((passed + p)); failed=$((failed + f))
  elif [ "$rc" != 0 ]; then
    echo "$name did not run."
    failed=$((failed + 1))
  fi
  [ "$rc" != 0 ] && status=1
  rm -f "$log"
done

echo "$passed passed, $failed failed"
exit $status
