#!/usr/bin/env bash
# Server benchmarks with wrk on loopback (see docs/performance-server.md for figures).
#   bench/server/run.sh [sqlite|postgres|both]   (default both)
# Env: DURATION (default 10s), WARMUP (15s, see lib.sh), THREADS (4), CONNS (64), PORT (5091), RATE_CONNS (10), RATE_DELAY_MS (10).
# Builds the server in Release, starts it on a fresh data folder (and, for postgres, on a throwaway
# cluster from scripts/pg-throwaway.sh), signs the demo student in and measures:
#   1. GET /api/v2/users/self/schedule/week/current, authorised, as fast as possible
#   2. GET /api/v2/ping (trivial JSON) in the same run, for the ratio
#   3. the week again at about 1,000 requests/s, for its latency percentiles
#   4. sign-in (PBKDF2-SHA512, 210,000 iterations) time per request, sequentially
# Runs 1 and 2 also print the CPU time per request of the server and of PostgreSQL's processes.
# The load generator has cores of its own (taskset): wrk on WRK_CPUS (default 0-2), the server and PostgreSQL
# on SERVER_CPUS (default the rest), so that reading 24 KB replies does not take the server's CPU. PIN=0: no pinning.
set -euo pipefail
cd "$(dirname "$0")/../.."
ROOT="$(pwd)"
MODE="${1:-both}"
DURATION="${DURATION:-10s}"; THREADS="${THREADS:-4}"; CONNS="${CONNS:-64}"; PORT="${PORT:-5091}"
RATE_CONNS="${RATE_CONNS:-10}"; RATE_DELAY_MS="${RATE_DELAY_MS:-10}"
BASE="http://127.0.0.1:$PORT"
PIN="${PIN:-1}"; WRK_CPUS="${WRK_CPUS:-0-2}"; SERVER_CPUS="${SERVER_CPUS:-$(( ${WRK_CPUS##*-} + 1 ))-$(( $(nproc) - 1 ))}"
if [[ "$PIN" == 1 ]]; then
    wrk() { taskset -c "$WRK_CPUS" "$(type -P wrk)" "$@"; }
    ON_SERVER_CPUS=(taskset -c "$SERVER_CPUS")
    echo "cores: wrk $WRK_CPUS, server and PostgreSQL $SERVER_CPUS (load average $(cut -d' ' -f1-3 /proc/loadavg))"
else
    ON_SERVER_CPUS=()
fi
# shellcheck source=bench/server/lib.sh
source bench/server/lib.sh
EXTRA_ARGS="${EXTRA_ARGS:-}"  # e.g. --Campus:RequestLog=false

command -v wrk >/dev/null || { [[ $(id -u) -eq 0 ]] && apt-get install -y -qq wrk >&2; } || { echo "wrk is missing (apt-get install wrk)"; exit 1; }
dotnet build -c Release server/Campus.Server -v quiet -nologo >/dev/null
DLL="$ROOT/server/Campus.Server/bin/Release/net10.0/Campus.Server.dll"

SERVER_PID=""; PG_STARTED=""; DATA=""
cleanup() {
    if [[ -n "$SERVER_PID" ]]; then kill "$SERVER_PID" 2>/dev/null || true; wait "$SERVER_PID" 2>/dev/null || true; fi
    if [[ -n "$PG_STARTED" ]]; then "$ROOT/scripts/pg-throwaway.sh" stop "$PG_STARTED" || true; fi
    if [[ -n "$DATA" ]]; then rm -rf "$DATA"; fi
}
trap cleanup EXIT

one() {
    local backend="$1" cs=""
    DATA="$(mktemp -d "${TMPDIR:-/tmp}/campus-bench.XXXXXX")"
    if [[ "$backend" == postgres ]]; then
        eval "$("${ON_SERVER_CPUS[@]}" "$ROOT/scripts/pg-throwaway.sh" start --export)"
        PG_STARTED="$CAMPUS_PG_DIR"; cs="$CAMPUS_TEST_PG"
    fi
    (cd "$ROOT/server/Campus.Server" && ConnectionStrings__Campus="$cs" exec "${ON_SERVER_CPUS[@]}" dotnet "$DLL" --urls "$BASE" --Campus:DataDir="$DATA" \
        --RateLimit:SignIn=1000 --RateLimit:SignInPerAccount=1000 $EXTRA_ARGS >"$DATA/server.log" 2>&1) &
    SERVER_PID=$!
    wait_healthy || { echo "server did not start"; cat "$DATA/server.log"; exit 1; }
    demo_token
    local token="$CAMPUS_TOKEN"
    curl -s "$BASE/api/v2/users/self/schedule/week/current" -H "Authorization: $token" >/dev/null # built and kept
    echo "=== $backend ($(curl -s "$BASE/api/v2/users/self/schedule/week/current" -H "Authorization: $token" | wc -c) bytes per week reply, $(curl -s "$BASE/api/v2/users/self/schedule/week/current" -H "Authorization: $token" -H "Accept-Encoding: gzip, deflate, br" | wc -c) as the app gets it)"
    CAMPUS_DELAY_MS=0 wrk -t"$THREADS" -c"$CONNS" -d"$WARMUP" -s bench/server/auth.lua "$BASE/api/v2/users/self/schedule/week/current" >/dev/null # warm-up
    echo "--- week/current, wrk -t$THREADS -c$CONNS -d$DURATION"
    CAMPUS_DELAY_MS=0 wrk_cpu -t"$THREADS" -c"$CONNS" -d"$DURATION" --latency -s bench/server/auth.lua "$BASE/api/v2/users/self/schedule/week/current"
    echo "--- ping (trivial JSON), same script, headers and flags"
    CAMPUS_DELAY_MS=0 wrk -t"$THREADS" -c"$CONNS" -d"$WARMUP" -s bench/server/auth.lua "$BASE/api/v2/ping" >/dev/null
    CAMPUS_DELAY_MS=0 wrk_cpu -t"$THREADS" -c"$CONNS" -d"$DURATION" --latency -s bench/server/auth.lua "$BASE/api/v2/ping"
    week_at_fixed_rate
    echo "--- sign-in, 10 sequential requests (curl time_total, ms)"
    for _ in $(seq 1 10); do
        curl -s -o /dev/null -w '%{time_total}\n' -X POST "$BASE/api/v2/jwts" -H 'Content-Type: application/json' -d '{"login":"380501234567","password":"campus-demo"}'
    done | awk '{ s += $1 * 1000; if (min == "" || $1 * 1000 < min) min = $1 * 1000 } END { printf "mean %.1f ms, min %.1f ms\n", s / NR, min }'
    kill "$SERVER_PID"; wait "$SERVER_PID" 2>/dev/null || true; SERVER_PID=""
    if [[ -n "$PG_STARTED" ]]; then "$ROOT/scripts/pg-throwaway.sh" stop "$PG_STARTED"; PG_STARTED=""; fi
    rm -rf "$DATA"; DATA=""
}

case "$MODE" in
    sqlite) one sqlite ;;
    postgres) one postgres ;;
    both) one sqlite; one postgres ;;
    *) echo "usage: $0 [sqlite|postgres|both]"; exit 2 ;;
esac
