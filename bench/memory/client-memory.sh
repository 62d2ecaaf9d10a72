#!/usr/bin/env bash
# Resident memory of the app in the window, split by mapping, side by side in one run on one Xvfb:
# a bare Raylib-cs window published the same way (the anchor), an empty layout of ours (a window
# of ours with nothing drawn), the app signed in on the profile from the companion server, and the
# app after paging the week schedule through three weeks of 40 lessons each (bench/schedule's
# pass-through makes every week that busy). Prints one line per sample.
#   bench/memory/client-memory.sh [rounds]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-3}"
work="$(mktemp -d "${TMPDIR:-/tmp}/campus-memory-XXXXXX")"
cleanup() {
  [ -n "${server_pid:-}" ] && kill "$server_pid" 2>/dev/null || true
  [ -n "${proxy_pid:-}" ] && kill "$proxy_pid" 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

build() { "$@" -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }; }
# Published the way ./run publishes it.
build dotnet publish src/Campus.Desktop/Campus.Desktop.csproj -c Release -r linux-x64 --self-contained false \
  -p:PublishReadyToRun=true -o "$work/app"
build dotnet publish bench/Campus.BareWindow.Bench/Campus.BareWindow.Bench.csproj -c Release -r linux-x64 --self-contained false \
  -p:PublishReadyToRun=true -o "$work/bare"
build dotnet build server/Campus.Server/Campus.Server.csproj -c Release

port=5180
while (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done
mkdir -p "$work/server"
dotnet server/Campus.Server/bin/Release/net10.0/Campus.Server.dll --urls "http://127.0.0.1:$port" \
  --Campus:DataDir "$work/server" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 100); do curl -fsS "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
proxy_port=$((port + 1))
while (exec 3<>"/dev/tcp/127.0.0.1/$proxy_port") 2>/dev/null; do proxy_port=$((proxy_port + 1)); done
python3 bench/schedule/busy_weeks.py "$proxy_port" "http://127.0.0.1:$port" &
proxy_pid=$!
for _ in $(seq 1 50); do curl -fsS "http://127.0.0.1:$proxy_port/health" >/dev/null 2>&1 && break; sleep 0.1; done

read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY LP_NUM_THREADS="${LP_NUM_THREADS:-4}"

mkdir -p "$work/empty"
printf '<Layout>\n  <UiBox Color="#F4F6FA"/>\n</Layout>\n' >"$work/empty/main.xml"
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
FLOW
# The week screen opened on the current week, then the next and the previous one loaded, and back.
{ cat "$work/profile.flow"; printf '%s\n' "wait 1" "tap sBMenuToggleSchedule" "wait 2" "key PageDown" "wait 2" \
  "key PageUp" "wait 1" "key PageUp" "wait 2" "key PageDown" "wait 2"; } >"$work/weeks.flow"
# Each flow then stays on its screen past the sample, so the sample is the app alone: --bench-frames
# afterwards loads a plain raylib yardstick (its own fonts and textures) into the same process.
for flow in profile weeks; do echo "wait 14" >>"$work/$flow.flow"; done

# Rss by mapping: the GL driver's libraries, the .NET runtime and framework, our assemblies and
# libraylib, the native heap, anonymous memory (the GC heap, stacks, JIT data), the rest.
breakdown() {
  awk '/^[0-9a-f]+-[0-9a-f]+ /{name=$6}
  /^Rss:/{kb=$2; total+=kb
    if (name ~ /libLLVM|swrast_dri|libz3|libGL|libglapi|libdrm|libgallium|libEGL|libxcb|libX|libexpat|libsensors|libelf|libedit|libffi|libtinfo|libbsd|libmd|libzstd|SYSV/) drv+=kb
    else if (name ~ /dotnet|doublemapper|libicu|System\.|Microsoft\./) rt+=kb
    else if (name ~ /Campus|campus|Raylib|raylib|Stb/) ours+=kb
    else if (name == "[heap]") heap+=kb; else if (name == "") anon+=kb; else other+=kb}
  END{printf "total %.0f MB: driver %.0f, .NET %.0f, our files %.1f, native heap %.0f, anonymous %.0f, other %.0f\n", total/1024, drv/1024, rt/1024, ours/1024, heap/1024, anon/1024, other/1024}' "/proc/$1/smaps"
}

# Samples a window some seconds after its start (12 s: the sign-in flow is done by then; 24 s for
# the weeks), then lets it finish its frames, which print its own figures (managed heap, font
# atlases, textures).
sample() {
  local name="$1" frames="$2" after="$3" server="$4"; shift 4
  local data="$work/data-$name-$RANDOM"
  "$work/app/campus" --server "http://127.0.0.1:$server/api/v2" --data-dir "$data" "$@" --bench-frames "$frames" >"$work/out.txt" 2>&1 &
  local pid=$!
  sleep "$after"
  printf '%-8s %s\n' "$name" "$(breakdown "$pid")"
  wait "$pid" || true
  grep -E "managed heap" "$work/out.txt" | sed "s/^/$name   /" || true
}

# The bare window, sampled at the same moment, drawing its one text all along.
sample_bare() {
  "$work/bare/bare-window" --hold 16 >/dev/null 2>&1 &
  local pid=$!
  sleep 12
  printf '%-8s %s\n' bare "$(breakdown "$pid")"
  wait "$pid" || true
}

for _ in $(seq 1 "$rounds"); do
  sample_bare
  # Frame counts that keep each window open past the sample (an empty frame is far cheaper).
  sample empty 20000 12 "$port" --layout "$work/empty"
  sample profile 3000 12 "$port" --flow "$work/profile.flow"
  sample weeks 3000 24 "$proxy_port" --flow "$work/weeks.flow"
done
