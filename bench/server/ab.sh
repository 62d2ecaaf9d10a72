#!/usr/bin/env bash
# Alternated A/B pairs of two server builds on one machine, in one run: the only fair comparison while the
# machine is shared (rates move with its load; compare a pair's two halves, not runs).
#   bench/server/ab.sh OLD_BUILD_DIR NEW_BUILD_DIR [sqlite|postgres] [PAIRS]
# Each build dir holds a built Campus.Server.dll (e.g. a copy of server/Campus.Server/bin/Release/net10.0
# made before a change). Each half starts that build on a fresh data folder (and, for postgres, a fresh
# database in one throwaway cluster shared by all halves), signs the demo student in and measures the week
# and ping with the same script and flags as run.sh, printing the CPU time per request and the load average.
# Env: DURATION (8s), WARMUP (15s, see lib.sh), THREADS (4), CONNS (64), PORT (5091); ARGS_A / ARGS_B: extra server arguments for one
# side, CS_A / CS_B: text added to its PostgreSQL connection string, ENV_A / ENV_B: environment variables
# (NAME=value ...) for its server process (to compare settings of one build).
set -euo pipefail
cd "$(dirname "$0")/../.."
ROOT="$(pwd)"
OLD="$(cd "$1" && pwd)"; NEW="$(cd "$2" && pwd)"; BACKEND="${3:-sqlite}"; PAIRS="${4:-3}"
DURATION="${DURATION:-8s}"; THREADS="${THREADS:-4}"; CONNS="${CONNS:-64}"; PORT="${PORT:-5091}"
BASE="http://127.0.0.1:$PORT"
# shellcheck source=bench/server/lib.sh
source bench/server/lib.sh

SERVER_PID=""; PG_STARTED=""; DATA=""; ADMIN=""
cleanup() {
    if [[ -n "$SERVER_PID" ]]; then kill "$SERVER_PID" 2>/dev/null || true; wait "$SERVER_PID" 2>/dev/null || true; fi
    if [[ -n "$PG_STARTED" ]]; then "$ROOT/scripts/pg-throwaway.sh" stop "$PG_STARTED" || true; fi
    if [[ -n "$DATA" ]]; then rm -rf "$DATA"; fi
}
trap cleanup EXIT

if [[ "$BACKEND" == postgres ]]; then
    eval "$("$ROOT/scripts/pg-throwaway.sh" start --export)"
    PG_STARTED="$CAMPUS_PG_DIR"; ADMIN="$CAMPUS_TEST_PG"
fi

half() {
    local label="$1" dir="$2" n="$3" extra="$4" cs_extra="$5" env_extra="$6" cs=""
    DATA="$(mktemp -d "${TMPDIR:-/tmp}/campus-ab.XXXXXX")"
    if [[ -n "$ADMIN" ]]; then
        PGPASSWORD="$(sed -E 's/.*Password=([^;]*).*/\1/' <<<"$ADMIN")" "$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)/psql" -q \
            -h 127.0.0.1 -p "$(sed -E 's/.*Port=([0-9]+).*/\1/' <<<"$ADMIN")" -U postgres -c "CREATE DATABASE ab_$n" postgres
        cs="${ADMIN/Database=postgres/Database=ab_$n}$cs_extra"
    fi
    (cd "$ROOT/server/Campus.Server" && ConnectionStrings__Campus="$cs" exec env $env_extra dotnet "$dir/Campus.Server.dll" --urls "$BASE" --Campus:DataDir="$DATA" \
        --RateLimit:SignIn=1000 --RateLimit:SignInPerAccount=1000 $extra >"$DATA/server.log" 2>&1) &
    SERVER_PID=$!
    wait_healthy || { echo "server did not start"; cat "$DATA/server.log"; exit 1; }
    demo_token
    CAMPUS_DELAY_MS=0 wrk -t"$THREADS" -c"$CONNS" -d"$WARMUP" -s bench/server/auth.lua "$BASE/api/v2/users/self/schedule/week/current" >/dev/null
    local week ping
    week="$(CAMPUS_DELAY_MS=0 wrk_cpu -t"$THREADS" -c"$CONNS" -d"$DURATION" -s bench/server/auth.lua "$BASE/api/v2/users/self/schedule/week/current")"
    CAMPUS_DELAY_MS=0 wrk -t"$THREADS" -c"$CONNS" -d"$WARMUP" -s bench/server/auth.lua "$BASE/api/v2/ping" >/dev/null
    ping="$(CAMPUS_DELAY_MS=0 wrk_cpu -t"$THREADS" -c"$CONNS" -d"$DURATION" -s bench/server/auth.lua "$BASE/api/v2/ping")"
    awk -v l="$label" -v b="$BACKEND" '
        FNR == 1 { f++ }
        /Requests\/sec/ { r[f] = $2 }
        /non-2xx/ { e[f] = $2 }
        /CPU per request/ { sub(/^CPU per request: /, ""); c[f] = $0 }
        END { printf "%s %s: week %.0f/s, ping %.0f/s, ratio %.3f, non-200 %s/%s\n   week CPU: %s\n   ping CPU: %s\n", l, b, r[1], r[2], r[1] / r[2], e[1], e[2], c[1], c[2] }' \
        <(echo "$week") <(echo "$ping")
    kill "$SERVER_PID"; wait "$SERVER_PID" 2>/dev/null || true; SERVER_PID=""
    rm -rf "$DATA"; DATA=""
}

for i in $(seq 1 "$PAIRS"); do
    half "pair $i A (old)" "$OLD" "${i}a" "${ARGS_A:-}" "${CS_A:-}" "${ENV_A:-}"
    half "pair $i B (new)" "$NEW" "${i}b" "${ARGS_B:-}" "${CS_B:-}" "${ENV_B:-}"
done
