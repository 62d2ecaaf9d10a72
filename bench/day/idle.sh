#!/usr/bin/env bash
# The lesson cards' state timer against a window showing no lesson card, in one run: the demo
# student's week (today's lessons say now and next, the past days' say ended, every check-in button
# shows its window) left alone for IDLE seconds (default 60), then the schools page for as long.
# Both should draw the repaint heartbeat only, the week at most one frame more per minute boundary
# crossed (a label that counts minutes). Run ./run once first (it builds .data/app and the server).
set -euo pipefail
cd "$(dirname "$0")/../.."
work=$(mktemp -d)
trap 'kill ${pids:-} 2>/dev/null || true; rm -rf "$work"' EXIT

free_port() { local p=$1; while (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; do p=$((p + 1)); done; echo "$p"; }
server_port=$(free_port 5490)
dotnet server/Campus.Server/bin/Release/net10.0/Campus.Server.dll --urls "http://127.0.0.1:$server_port" \
  --Campus:DataDir "$work/server" >"$work/server.log" 2>&1 &
pids="$!"
for _ in $(seq 1 100); do curl -fsS "http://127.0.0.1:$server_port/health" >/dev/null 2>&1 && break; sleep 0.1; done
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
waitFor lessonStateBadge 10'
printf '%s\n' "$signin" "tap sBMenuToggleSchedule" "waitFor lessonStateBadge 10" "wait 2" > "$work/week.flow"
printf '%s\n' "$signin" "tap sBMenuToggleSchools" "wait 2" > "$work/schools.flow"

idle=${IDLE:-60}
echo "== the week, lesson cards with their states ($(date -u +%H:%M:%S) UTC)"
XDG_DATA_HOME="$work/xdg1" .data/app/campus --server "http://127.0.0.1:$server_port/api/v2" \
  --flow "$work/week.flow" --bench-idle "$idle"
echo "== the schools page, no lesson card ($(date -u +%H:%M:%S) UTC)"
XDG_DATA_HOME="$work/xdg2" .data/app/campus --server "http://127.0.0.1:$server_port/api/v2" \
  --flow "$work/schools.flow" --bench-idle "$idle"
