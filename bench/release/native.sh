#!/usr/bin/env bash
# The released, natively compiled app against two bare Raylib-cs hello windows in one run on one
# virtual display: the bare window as bench/startup publishes it (JIT with ReadyToRun, today's
# anchor) and the same bare window compiled with native AOT.
#   start-up: process start to first frame, alternating the three, RUNS times (default 7);
#   memory:   resident memory 12 s after start: the bare windows drawing their text, the app signed
#             in on the profile from the companion server.
# The app is the installed /usr/bin/campus when the campus package is installed, else the campus
# of the tarball scripts/release builds (the same executable). Prints the machine's load.
#   bench/release/native.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-7}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$(mktemp -d "${TMPDIR:-/tmp}/campus-native.XXXXXX")"
cleanup() {
  [ -n "${server_pid:-}" ] && kill "$server_pid" 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
echo "load average at start: $(cut -d' ' -f1-3 /proc/loadavg) ($(nproc) cores)"

build() { "$@" -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }; }
if dpkg-query -W -f='${Status}' campus 2>/dev/null | grep -q "install ok installed"; then
  app=/usr/bin/campus
  echo "app: the installed package, campus $(dpkg-query -W -f='${Version}' campus)"
else
  scripts/release "$work/out" 2>"$work/release.log" || { cat "$work/release.log" >&2; exit 1; }
  tar -C "$work" -xzf "$work"/out/campus-*-linux-x64.tar.gz
  app="$(echo "$work"/campus-*-linux-x64/campus)"
  echo "app: $(basename "$(dirname "$app")") from scripts/release (the package holds the same executable)"
fi
bare=bench/Campus.BareWindow.Bench/Campus.BareWindow.Bench.csproj
build dotnet publish "$bare" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$work/bare-jit"
build dotnet publish "$bare" -c Release -r linux-x64 -p:PublishAot=true -o "$work/bare-aot"
build dotnet build server/Campus.Server/Campus.Server.csproj -c Release

read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY LP_NUM_THREADS="${LP_NUM_THREADS:-4}"

first_frame() { sed -n 's/.*first frame \([0-9]*\) ms after process start.*/\1/p' | head -n 1; }
for i in $(seq 1 "$runs"); do
  j="$("$work/bare-jit/bare-window" | first_frame)"
  n="$("$work/bare-aot/bare-window" | first_frame)"
  # Nothing listens on the discard port: the first screen asks the server and the answer comes later.
  a="$(HOME="$work/home$i" "$app" --verbose --server http://127.0.0.1:9/api/v2 --data-dir "$work/data$i" \
    --flow bench/startup/quit.flow 2>/dev/null | first_frame)"
  echo "run $i: app $a ms, bare JIT $j ms, bare AOT $n ms"
  echo "$a $j $n" >>"$work/runs.txt"
done
awk '
  function median(v, n,   i, j, t) { for (i = 2; i <= n; i++) for (j = i; j > 1 && v[j-1] > v[j]; j--) { t = v[j]; v[j] = v[j-1]; v[j-1] = t }
                                     return (n % 2) ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2 }
  { n++; a[n] = $1; j[n] = $2; x[n] = $3; rj[n] = $1 / $2; rx[n] = $1 / $3 }
  END { printf "start-up median: app %s ms, bare JIT %s ms, bare AOT %s ms; paired ratios app/JIT %.2f (goal <= 1.0), app/AOT %.2f (goal <= 1.2)\n",
               median(a, n), median(j, n), median(x, n), median(rj, n), median(rx, n) }' "$work/runs.txt"

port=5280
while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done
mkdir -p "$work/server"
dotnet server/Campus.Server/bin/Release/net10.0/Campus.Server.dll --urls "http://127.0.0.1:$port" \
  --Campus:DataDir "$work/server" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -fsS "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
cat >"$work/profile.flow" <<'FLOW'
waitFor rLang 5
wait 2.2
tap r_lang_ok
waitFor rSinSup 5
tap r_open_sign_in
type rSignInPhone "+38 (050) 123-45-67"
type rSignInPassword campus-demo
key Enter
waitFor "Dmytro Demchenko" 10
wait 14
FLOW
rss() { awk '/^Rss:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/smaps_rollup"; }
for r in 1 2 3; do
  "$work/bare-jit/bare-window" --hold 16 >/dev/null 2>&1 & p1=$!
  "$work/bare-aot/bare-window" --hold 16 >/dev/null 2>&1 & p2=$!
  HOME="$work/mhome$r" "$app" --server "http://127.0.0.1:$port/api/v2" --data-dir "$work/mdata$r" \
    --flow "$work/profile.flow" >/dev/null 2>&1 & p3=$!
  sleep 12
  m1="$(rss "$p1")"; m2="$(rss "$p2")"; m3="$(rss "$p3")"
  wait "$p1" "$p2" || true
  # Sampled only if the app really was signed in on the profile by then.
  wait "$p3" || { echo "memory $r: the app's sign-in flow failed" >&2; exit 1; }
  awk -v a="$m3" -v j="$m1" -v x="$m2" -v r="$r" 'BEGIN { printf "memory %s: app on the profile %s MB, bare JIT %s MB, bare AOT %s MB; app - bare JIT %+.1f MB (goal <= 20), app - bare AOT %+.1f MB\n", r, a, j, x, a - j, a - x }'
done
echo "load average at end: $(cut -d' ' -f1-3 /proc/loadavg)"
