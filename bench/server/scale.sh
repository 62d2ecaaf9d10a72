#!/usr/bin/env bash
# The server on a school network's worth of data (see docs/performance-server.md for figures).
#   bench/server/scale.sh
# Env: DURATION (default 10s), PORT (5093), RATE_CONNS (10), RATE_DELAY_MS (10), SIGNUPS (10).
# On one throwaway PostgreSQL cluster: starts the server on the demo data and measures the current-week read
# of the demo student at about 1,000 requests/s and the time of a sign-up; stops it, runs
# `Campus.Server.dll seed-scale` (200 schools, 2,000 lessons, a year of timetable, 100,000 students), starts
# it again and measures the same; then prints the query plans of the week read on the large data.
set -euo pipefail
cd "$(dirname "$0")/../.."
ROOT="$(pwd)"
DURATION="${DURATION:-10s}"; PORT="${PORT:-5093}"; RATE_CONNS="${RATE_CONNS:-10}"; RATE_DELAY_MS="${RATE_DELAY_MS:-10}"; SIGNUPS="${SIGNUPS:-10}"
BASE="http://127.0.0.1:$PORT"
# shellcheck source=bench/server/lib.sh
source bench/server/lib.sh

command -v wrk >/dev/null || { [[ $(id -u) -eq 0 ]] && apt-get install -y -qq wrk >&2; } || { echo "wrk is missing (apt-get install wrk)"; exit 1; }
dotnet build -c Release server/Campus.Server -v quiet -nologo >/dev/null
DLL="$ROOT/server/Campus.Server/bin/Release/net10.0/Campus.Server.dll"

SERVER_PID=""; DATA="$(mktemp -d "${TMPDIR:-/tmp}/campus-scale.XXXXXX")"
eval "$("$ROOT/scripts/pg-throwaway.sh" start --export)"
CS="$CAMPUS_TEST_PG"
pg() {
    PGHOST=127.0.0.1 PGPORT="$(sed -E 's/.*Port=([0-9]+).*/\1/' <<<"$CS")" PGUSER=postgres PGPASSWORD="$(sed -E 's/.*Password=([^;]+).*/\1/' <<<"$CS")" \
        psql -d "$(sed -E 's/.*Database=([^;]+).*/\1/' <<<"$CS")" -v ON_ERROR_STOP=1 -q "$@"
}
cleanup() {
    if [[ -n "$SERVER_PID" ]]; then kill "$SERVER_PID" 2>/dev/null || true; wait "$SERVER_PID" 2>/dev/null || true; fi
    "$ROOT/scripts/pg-throwaway.sh" stop "$CAMPUS_PG_DIR" || true
    rm -rf "$DATA"
}
trap cleanup EXIT

start_server() {
    (cd "$ROOT/server/Campus.Server" && ConnectionStrings__Campus="$CS" exec dotnet "$DLL" --urls "$BASE" --Campus:DataDir="$DATA" \
        --RateLimit:SignIn=1000 --RateLimit:SignInPerAccount=1000 --RateLimit:SignUp=1000 >>"$DATA/server.log" 2>&1) &
    SERVER_PID=$!
    wait_healthy || { echo "server did not start"; cat "$DATA/server.log"; exit 1; }
    demo_token
}
stop_server() { kill "$SERVER_PID"; wait "$SERVER_PID" 2>/dev/null || true; SERVER_PID=""; }

# New students with phones of their own, one after another; curl's total time per request.
sign_ups() {
    local base=$((RANDOM * 1000 + $1))
    for i in $(seq 1 "$SIGNUPS"); do
        curl -s -o /dev/null -w '%{time_total}\n' -X POST "$BASE/api/v2/users" -H 'Content-Type: application/json' \
            -d "{\"gender\":\"female\",\"users_type\":\"client\",\"first_name\":\"Bench\",\"surname\":\"Student\",\"patronymic\":\"\",\"phone\":\"38066$(printf '%07d' $(((base + i) % 10000000)))\",\"email\":\"bench@example.com\",\"birthday\":\"2005-3-7\",\"password\":\"secret-pass-1\",\"confirm_password\":\"secret-pass-1\"}"
    done | awk '{ s += $1 * 1000; if (min == "" || $1 * 1000 < min) min = $1 * 1000 } END { printf "sign-up: mean %.1f ms, min %.1f ms over %d\n", s / NR, min, NR }'
    # They joined the demo student's lessons: remove them, so both runs read the same week.
    pg -c "DELETE FROM enrolments WHERE user_id IN (SELECT id FROM users WHERE phone LIKE '38066%')" \
       -c "DELETE FROM balances WHERE user_id IN (SELECT id FROM users WHERE phone LIKE '38066%')" \
       -c "DELETE FROM users WHERE phone LIKE '38066%'"
}

measure() {
    echo "=== $1: $(curl -s "$BASE/api/v2/users/self/schedule/week/current" -H "Authorization: $CAMPUS_TOKEN" | wc -c) bytes per week reply"
    CAMPUS_DELAY_MS=0 wrk -t4 -c64 -d"$WARMUP" -s bench/server/auth.lua "$BASE/api/v2/users/self/schedule/week/current" >/dev/null # warm-up
    week_at_fixed_rate
    sign_ups "$2"
}

start_server
measure "demo data" 1
stop_server
echo "=== seeding"
(cd "$ROOT/server/Campus.Server" && ConnectionStrings__Campus="$CS" dotnet "$DLL" seed-scale --Campus:DataDir="$DATA" 2>&1 | grep -E 'Scale data|fail' || true)
start_server
measure "school network" 5000
stop_server

echo "=== plans of the week read on the large data (demo student, current week)"
pg <<'SQL'
\set from `date -d "$(date +%F) -$(( ($(date +%u) - 1) )) days" +%F`
\set to `date -d "$(date +%F) +$(( 7 - $(date +%u) )) days" +%F`
EXPLAIN (ANALYZE, COSTS off) SELECT s.id, s.lesson_id, s.place_id, s.teacher_id, s.date_event, s.time_beg, s.time_end, CASE WHEN ci.user_id IS NULL THEN 0 ELSE 1 END FROM enrolments e JOIN schedule s ON s.lesson_id = e.lesson_id LEFT JOIN checkins ci ON ci.schedule_id = s.id AND ci.user_id = e.user_id WHERE e.user_id = 1 AND s.date_event >= :'from' AND s.date_event <= :'to' ORDER BY s.date_event, s.time_beg, s.id;
EXPLAIN (ANALYZE, COSTS off) SELECT e2.lesson_id, u.id, u.first_name, u.surname, u.picture FROM enrolments e1 JOIN enrolments e2 ON e2.lesson_id = e1.lesson_id JOIN users u ON u.id = e2.user_id WHERE e1.user_id = 1 AND u.active = 1 AND EXISTS (SELECT 1 FROM schedule s WHERE s.lesson_id = e1.lesson_id AND s.date_event >= :'from' AND s.date_event <= :'to') ORDER BY e2.lesson_id, u.surname, u.first_name, u.id;
EXPLAIN (COSTS off) SELECT id, password_hash, active FROM users WHERE phone = '380501234567';
SQL
