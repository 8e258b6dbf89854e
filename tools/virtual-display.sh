# Sourced by test.sh and benchmarks/run.sh: when there is no X display, starts Xvfb (installing it and
# Mesa first when they are missing and we may) and exports DISPLAY; the Xvfb ends with the script.
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  if ! command -v Xvfb >/dev/null 2>&1 && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing Xvfb and Mesa..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libgl1 >/dev/null) \
      || echo "Could not install Xvfb; whatever needs a window will be skipped or fail."
  fi
  if command -v Xvfb >/dev/null 2>&1; then
    display=":$(( 90 + RANDOM % 100 ))"
    Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    export DISPLAY="$display"
    for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  fi
fi
stop_virtual_display() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; }
trap stop_virtual_display EXIT
