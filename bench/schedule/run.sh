#!/usr/bin/env bash
# Times the window while the demo student opens the week schedule and pages through all three
# weeks, each made to hold 40 lessons, against the profile screen in the same run.
# Run ./run once first (it builds .data/app and the server). Prints the flow's frame statistics
# (every frame, sign-in included, and each frame over 33 ms) and --bench-frames of the final screen.
# WINDOW=1600x900 bench/schedule/run.sh times the same in a window of that size (the wide layout:
# the week's seven day columns at once).
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
work=$(mktemp -d)
trap 'kill ${pids:-} 2>/dev/null || true; rm -rf "$work"' EXIT

free_port() { local p=$1; while (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; do p=$((p + 1)); done; echo "$p"; }
server_port=$(free_port 5480)
dotnet server/Campus.Server/bin/Release/net10.0/Campus.Server.dll --urls "http://127.0.0.1:$server_port" \
  --Campus:DataDir "$work/server" >"$work/server.log" 2>&1 &
pids="$!"
for _ in $(seq 1 100); do curl -fsS "http://127.0.0.1:$server_port/health" >/dev/null 2>&1 && break; sleep 0.1; done
proxy_port=$(free_port $((server_port + 1)))
python3 bench/schedule/busy_weeks.py "$proxy_port" "http://127.0.0.1:$server_port" &
pids="$pids $!"
sleep 0.5
read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY
pids="$pids $xvfb_pid"

signin='waitFor rLang 5
wait 2.2
tap r_lang_ok
waitFor rSinSup 5
tap r_open_sign_in
type rSignInPhone "+38 (050) 123-45-67"
type rSignInPassword campus-demo
key Enter
waitFor sProfile 10
wait 1'
printf '%s\n' "$signin" "tap sBMenuToggleSchedule" "wait 2" "key PageDown" "wait 2" "key PageUp" "wait 1" "key PageUp" "wait 2" \
  "key PageDown" "wait 1" "key Right" "wait 0.5" "key Right" "wait 1" > "$work/week.flow"
printf '%s\n' "$signin" > "$work/profile.flow"

frames=${FRAMES:-300}
size=()
if [ -n "${WINDOW:-}" ]; then size=(--window-size "$WINDOW"); fi
echo "== week view, three weeks of 40 lessons"
XDG_DATA_HOME="$work/xdg1" .data/app/campus --server "http://127.0.0.1:$proxy_port/api/v2" \
  --flow "$work/week.flow" --bench-frames "$frames" "${size[@]}"
echo "== profile screen"
XDG_DATA_HOME="$work/xdg2" .data/app/campus --server "http://127.0.0.1:$server_port/api/v2" \
  --flow "$work/profile.flow" --bench-frames "$frames" "${size[@]}"
