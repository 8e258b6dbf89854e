#!/usr/bin/env bash
# Builds the game and runs every test project. Starts a virtual display when there is none
# (installing Xvfb and Mesa first when they are missing and we may), and ends with one line
# "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"   # a sound device that plays into nothing

. tools/virtual-display.sh   # the window tests need an X display

passed=0; failed=0; status=0
if ! dotnet build Brrrista.slnx -c Release -nologo -v q; then
  echo "The build failed."
  echo "0 passed, 1 failed"
  exit 1
fi

for project in tests/*/*.csproj; do
  name=$(basename "$project" .csproj)
  log=$(mktemp)
  # the minimal console logger prints each failure with its message
  dotnet test "$project" -c Release --no-build --nologo -v q --logger "console;verbosity=minimal" 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
  line=$(grep -E '(Passed|Failed)!? +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$log" | tail -1)
  if [ -n "$line" ]; then
    f=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
    p=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
    passed=$((passed + p)); failed=$((failed + f))
    # a test host that crashed reports the tests it finished as passed: the run still failed
    if [ "$rc" != 0 ] && [ "$f" = 0 ]; then
      echo "$name: the test run was aborted before every test had run."
      failed=$((failed + 1))
    fi
  elif [ "$rc" != 0 ]; then
    echo "$name did not run."
    failed=$((failed + 1))
  fi
  [ "$rc" != 0 ] && status=1
  rm -f "$log"
done

echo "$passed passed, $failed failed"
exit $status
