#!/usr/bin/env bash
# Two published builds of the app against each other and the bare window, alternating in one run on
# one virtual display: what a change to the start-up path buys, with the anchor from the same run.
# Usage: bench/startup/compare.sh RUNS BEFORE_DIR AFTER_DIR
#   (each DIR as bench/startup/run.sh publishes the app: dotnet publish src/Campus.Desktop -c Release
#    -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o DIR)
# Prints every run with its --verbose marks, then the medians and the medians of the paired ratios.
set -euo pipefail
cd "$(dirname "$0")/../.."
[ $# -eq 3 ] || { sed -n '2,7p' "$0" >&2; exit 2; }
runs="$1"; before="$(cd "$2" && pwd)"; after="$(cd "$3" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out="$(mktemp -d "${TMPDIR:-/tmp}/campus-startup.XXXXXX")"
case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
dotnet publish bench/Campus.BareWindow.Bench/Campus.BareWindow.Bench.csproj -c Release -r "$rid" --self-contained false \
  -p:PublishReadyToRun=true -o "$out/bare" -nologo -v quiet >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }

read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY
trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$out"' EXIT

first_frame() { sed -n 's/.*first frame \([0-9]*\) ms after process start.*/\1/p' | head -n 1; }
app() { "$1/campus" --verbose --server http://127.0.0.1:9/api/v2 --data-dir "$2" --flow bench/startup/quit.flow 2>/dev/null | grep -m 1 "first frame"; }
for i in $(seq 1 "$runs"); do
  b="$("$out/bare/bare-window" | first_frame)"
  x="$(app "$before" "$out/before$i")"
  y="$(app "$after" "$out/after$i")"
  echo "run $i: bare $b ms | before: $x | after: $y"
  echo "$b $(echo "$x" | first_frame) $(echo "$y" | first_frame)" >>"$out/runs.txt"
done
awk '
  function median(v, n,   i, j, t) { for (i = 2; i <= n; i++) for (j = i; j > 1 && v[j-1] > v[j]; j--) { t = v[j]; v[j] = v[j-1]; v[j-1] = t }
                                     return (n % 2) ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2 }
  { n++; b[n] = $1; x[n] = $2; y[n] = $3; rx[n] = $2 / $1; ry[n] = $3 / $1 }
  END { printf "median: bare %s ms, before %s ms, after %s ms; paired ratios before %.2f, after %.2f (goal <= 1.5)\n",
               median(b, n), median(x, n), median(y, n), median(rx, n), median(ry, n) }' "$out/runs.txt"
echo "load average $(cut -d' ' -f1-3 /proc/loadavg)"
