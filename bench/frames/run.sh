#!/usr/bin/env bash
# Window frames of a card list against plain raylib drawing the same primitives, in the same process:
# the 200-card screen (bench/Campus.Bench/Ui/CardScreen) and the same screen with 800 cards, made from it
# here. Each run is `campus --layout DIR --bench-frames N` (alternating blocks of our frame and the plain
# one); the runs alternate between the two lists, each with the load average at its start.
# Usage: bench/frames/run.sh [runs]   (default 5; FRAMES=1000)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-5}"; frames="${FRAMES:-1000}"
work="$(mktemp -d "${TMPDIR:-/tmp}/campus-frames.XXXXXX")"
xvfb_pid=""
trap 'kill $xvfb_pid 2>/dev/null || true; rm -rf "$work"' EXIT
dotnet build -c Release src/Campus.Desktop -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
app=src/Campus.Desktop/bin/Release/net10.0/campus
mkdir -p "$work/c200" "$work/c800"
cp -r bench/Campus.Bench/Ui/Resources "$work/Resources"
cp bench/Campus.Bench/Ui/CardScreen/main.xml "$work/c200/main.xml"
python3 - "$work/c800/main.xml" <<'PY'
import re, sys
src = open("bench/Campus.Bench/Ui/CardScreen/main.xml", encoding="utf-8").read()
uses = re.findall(r'\s*<Use template="Card" name="card\d+" />', src)
cards = "".join(f'\n        <Use template="Card" name="card{i}" />' for i in range(1, 801))
out = src.replace("".join(uses), cards).replace('size="0,40000"', 'size="0,160060"').replace("200 cards", "800 cards")
open(sys.argv[1], "w", encoding="utf-8").write(out)
PY
read -r DISPLAY xvfb_pid < <(scripts/xvfb.sh)
export DISPLAY
for i in $(seq 1 "$runs"); do
  for n in 200 800; do
    load="$(cut -d' ' -f1 /proc/loadavg)"
    "$app" --layout "$work/c$n" --bench-frames "$frames" >"$work/out.txt" 2>/dev/null
    ratio="$(sed -n 's/^ratio p50 \([0-9.]*\), p95 \([0-9.]*\).*/\1 \2/p' "$work/out.txt")"
    ours="$(awk '/^campus frame/ { print $4 }' "$work/out.txt")"; plain="$(awk '/^plain raylib/ { print $4 }' "$work/out.txt")"
    ui="$(awk '/ui work/ { print $4 }' "$work/out.txt")"
    echo "run $i, $n cards (load $load): campus p50 $ours ms (ui work $ui), plain raylib $plain ms, ratio p50/p95 $ratio"
    echo "$n $ratio" >>"$work/ratios.txt"
  done
done
for n in 200 800; do
  awk -v n="$n" '$1 == n { print $2 }' "$work/ratios.txt" | sort -n |
    awk -v n="$n" '{ r[NR] = $1 } END { printf "%d cards: ratio p50 %.2f–%.2f, median %.2f over %d runs\n", n, r[1], r[NR], (NR % 2) ? r[(NR + 1) / 2] : (r[NR / 2] + r[NR / 2 + 1]) / 2, NR }'
done
