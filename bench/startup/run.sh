#!/usr/bin/env bash
# Process start to first frame: the app (as ./run publishes it, on its first screen) against a bare
# Raylib-cs window published the same way, alternating in one run on one virtual display.
# Usage: bench/startup/run.sh [runs]   (default 7; prints every run, the medians and the ratio)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-7}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out="$(mktemp -d "${TMPDIR:-/tmp}/campus-startup.XXXXXX")"
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
publish() { dotnet publish "$1" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$2" -nologo -v quiet >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }; }
publish src/Campus.Desktop/Campus.Desktop.csproj "$out/app"
publish bench/Campus.BareWindow.Bench/Campus.BareWindow.Bench.csproj "$out/bare"

read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY
trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$out"' EXIT

first_frame() { sed -n 's/.*first frame \([0-9]*\) ms after process start.*/\1/p' | head -n 1; }
median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
: >"$out/app.txt"; : >"$out/bare.txt"
for i in $(seq 1 "$runs"); do
  bare="$("$out/bare/bare-window" | first_frame)"
  # Nothing listens on the discard port: the first screen asks the server and the answer comes later.
  app="$("$out/app/campus" --verbose --server http://127.0.0.1:9/api/v2 --data-dir "$out/data$i" --flow bench/startup/quit.flow 2>/dev/null | first_frame)"
  echo "run $i: app $app ms, bare window $bare ms"
  echo "$app" >>"$out/app.txt"; echo "$bare" >>"$out/bare.txt"
done
a="$(median <"$out/app.txt")"; b="$(median <"$out/bare.txt")"
awk -v a="$a" -v b="$b" 'BEGIN { printf "median: app %s ms, bare window %s ms, ratio %.2f (goal <= 1.5)\n", a, b, a / b }'
