#!/usr/bin/env bash
# Start-up from the kept copy: with a stored session and the server unreachable, the time from process
# start to today's cards drawn from the kept copy, against the first frame after the splash, in the same run.
# Usage: bench/startup/offline.sh [runs]   (default 7)
# A signed-in run against the real companion server leaves a session and the kept copy (today's lessons,
# the three weeks); the server is then stopped and the app started again on a copy of that data folder,
# once with nothing listening on the server's port ("refused") and once with a port that takes the
# connection and never answers ("silent", a network that swallows requests). The app's --verbose lines
# "splash gone N ms" and "today's cards N ms" give the two moments; goal: cards within 100 ms of the frame
# after the splash (a negative gap: drawn before the splash went). Prints every run, the ranges and the load.
set -euo pipefail
cd "$(dirname "$0")/../.."
root=$PWD
runs="${1:-7}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out="$(mktemp -d "${TMPDIR:-/tmp}/campus-offline.XXXXXX")"
pids=""
trap 'kill $pids 2>/dev/null || true; rm -rf "$out"' EXIT
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
dotnet publish src/Campus.Desktop/Campus.Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  -o "$out/app" -nologo -v quiet >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }
dotnet build -c Release server/Campus.Server -nologo -v quiet >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }

free_port() { local p=$1; while (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; do p=$((p + 1)); done; echo "$p"; }
port=$(free_port 5580)
dotnet server/Campus.Server/bin/Release/net10.0/Campus.Server.dll --urls "http://127.0.0.1:$port" \
  --Campus:DataDir "$out/server" --Campus:RequestLog=false >"$out/server.log" 2>&1 &
server_pid=$!
pids="$server_pid"
for _ in $(seq 1 150); do curl -fsS "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY
pids="$pids $xvfb_pid"

# Signed in once: the lessons tab and the week are opened so that their answers are kept.
printf '%s\n' 'waitFor rLang 10' 'wait 2.2' 'tap r_lang_ok' 'waitFor rSinSup 5' 'tap r_open_sign_in' \
  'type rSignInPhone "+38 (050) 123-45-67"' 'type rSignInPassword campus-demo' 'key Enter' 'waitFor sProfile 10' \
  'tap sProfileTabLessons' 'wait 1' 'tap sBMenuToggleSchedule' 'wait 2' >"$out/signin.flow"
"$out/app/campus" --server "http://127.0.0.1:$port/api/v2" --data-dir "$out/data" --flow "$out/signin.flow" >"$out/signin.log" 2>&1 ||
  { cat "$out/signin.log" >&2; exit 1; }
kept="$(find "$out/data" -name keptCopy.json | head -n 1)"
[ -n "$kept" ] || { echo "no kept copy after the signed-in run" >&2; exit 1; }
echo "kept copy: $(wc -c <"$kept") bytes"
kill "$server_pid"; wait "$server_pid" 2>/dev/null || true

# A listener that takes connections and never answers them.
silent_port=$(free_port $((port + 1)))
python3 -c 'import socket,sys,time
s=socket.socket(); s.setsockopt(socket.SOL_SOCKET, socket.SO_REUSEADDR, 1); s.bind(("127.0.0.1", int(sys.argv[1]))); s.listen(64)
held=[]
while True: held.append(s.accept()[0])' "$silent_port" &
pids="$pids $!"
sleep 0.3

printf '%s\n' 'wait 3' >"$out/offline.flow"
ms() { sed -n "s/^$1 \([0-9-]*\) ms after process start.*/\1/p" | head -n 1; }
for mode in refused silent; do
  url="http://127.0.0.1:$port/api/v2"; [ "$mode" = silent ] && url="http://127.0.0.1:$silent_port/api/v2"
  : >"$out/$mode.txt"
  for i in $(seq 1 "$runs"); do
    rm -rf "$out/run"; cp -a "$out/data" "$out/run"
    load="$(cut -d' ' -f1 /proc/loadavg)"
    "$out/app/campus" --verbose --server "$url" --data-dir "$out/run" --flow "$out/offline.flow" >"$out/run.log" 2>/dev/null || true
    first="$(ms 'first frame' <"$out/run.log")"; splash="$(ms 'splash gone' <"$out/run.log")"; cards="$(ms "today's cards" <"$out/run.log")"
    if [ -z "$cards" ] || [ -z "$splash" ]; then echo "$mode run $i: no cards or no splash line"; cat "$out/run.log"; continue; fi
    echo "$mode run $i (load $load): first frame $first ms, splash gone $splash ms, today's cards $cards ms, gap $((cards - splash)) ms"
    echo "$first $splash $cards $((cards - splash)) $load" >>"$out/$mode.txt"
  done
  awk -v m="$mode" '{ f[NR]=$1; s[NR]=$2; c[NR]=$3; g[NR]=$4; l[NR]=$5 }
    function lo(a) { x = a[1]; for (k in a) if (a[k] < x) x = a[k]; return x }
    function hi(a) { x = a[1]; for (k in a) if (a[k] > x) x = a[k]; return x }
    END { if (NR) printf "%s: first frame %d–%d ms, splash gone %d–%d ms, today'"'"'s cards %d–%d ms, gap %d–%d ms (goal <= 100), load %s–%s\n", m, lo(f), hi(f), lo(s), hi(s), lo(c), hi(c), lo(g), hi(g), lo(l), hi(l) }' "$out/$mode.txt"
done
