#!/usr/bin/env bash
# Starts a private Xvfb on a free display number and prints "DISPLAY PID".
set -euo pipefail
for n in $(seq 90 140); do
  [ -e "/tmp/.X${n}-lock" ] && continue
  [ -e "/tmp/.X11-unix/X${n}" ] && continue
  Xvfb ":${n}" -screen 0 1280x1024x24 -nolisten tcp -noreset >/dev/null 2>&1 &
  pid=$!
  for _ in $(seq 1 50); do
    if [ -e "/tmp/.X11-unix/X${n}" ]; then echo ":${n} ${pid}"; exit 0; fi
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  kill "$pid" 2>/dev/null || true
done
echo "xvfb: could not start a virtual display" >&2
exit 1
