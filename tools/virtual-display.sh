# Sourced by test.sh and benchmarks/run.sh: when there is no X display, starts Xvfb (installing it and
# Mesa first when they are missing and we may) and exports DISPLAY; the Xvfb ends with the script.
# VIRTUAL_SCREEN sets its screen (default 1280x720x24): the display the game measures its art by.
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1 && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing Xvfb and Mesa..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libgl1 >/dev/null) \
      || echo "Could not install Xvfb; whatever needs a window will be skipped or fail."
  fi
  if command -v Xvfb >/dev/null 2>&1; then
    # Xvfb takes the first display number that is free (it holds the number's lock file while it runs,
    # so two runs on one machine never share one) and writes it down once it accepts connections.
    xvfb_number=$(mktemp)
    Xvfb -displayfd 3 -screen 0 "${VIRTUAL_SCREEN:-1280x720x24}" -nolisten tcp 3>"$xvfb_number" >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 1 100); do
      [ -s "$xvfb_number" ] && break
      kill -0 "$xvfb_pid" 2>/dev/null || break
      sleep 0.1
    done
    if [ -s "$xvfb_number" ]; then
      export DISPLAY=":$(head -n 1 "$xvfb_number")"
    else
      echo "Xvfb did not start; whatever needs a window will be skipped or fail."
      kill "$xvfb_pid" 2>/dev/null
      xvfb_pid=""
    fi
    rm -f "$xvfb_number"
    unset xvfb_number
  fi
fi
stop_virtual_display() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; }
trap stop_virtual_display EXIT
