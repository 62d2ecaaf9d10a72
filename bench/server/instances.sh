#!/usr/bin/env bash
# The week read served by 1, 2 and 4 server instances on one PostgreSQL (see docs/performance-server.md).
#   bench/server/instances.sh [counts...]   (default: 1 2 4)
# Env: DURATION (10s), PORT (5191, instance i on PORT+i), CONNS (64 per instance: each is offered what one
#      alone is, so that every count is read to saturation),
#      WRK_CPUS (0-2), PG_CPUS (11-14), CPUS_PER_INSTANCE (2, instance i on the cores after WRK_CPUS' last).
# Every process has cores of its own (taskset): wrk, PostgreSQL, and each instance, as if each instance
# had a machine of its own and the database another; so the curve shows what the shared database and
# the instances' own work allow, not how one machine's cores are shared. One throwaway cluster for every
# count; the instances share one signing key, so one token is good on all. For each count, all
# instances are read at once by one wrk each; the sum of their rates is printed with the load average.
set -euo pipefail
cd "$(dirname "$0")/../.."
ROOT="$(pwd)"
COUNTS=("$@"); [[ ${#COUNTS[@]} -gt 0 ]] || COUNTS=(1 2 4)
DURATION="${DURATION:-10s}"; PORT="${PORT:-5191}"; CONNS="${CONNS:-64}"
WRK_CPUS="${WRK_CPUS:-0-2}"; PG_CPUS="${PG_CPUS:-11-14}"; PER="${CPUS_PER_INSTANCE:-2}"
first_core=$(( ${WRK_CPUS##*-} + 1 ))
command -v wrk >/dev/null || { [[ $(id -u) -eq 0 ]] && apt-get install -y -qq wrk >&2; } || { echo "wrk is missing (apt-get install wrk)"; exit 1; }
dotnet build -c Release server/Campus.Server -v quiet -nologo >/dev/null
DLL="$ROOT/server/Campus.Server/bin/Release/net10.0/Campus.Server.dll"
WORK="$(mktemp -d "${TMPDIR:-/tmp}/campus-instances.XXXXXX")"
eval "$(taskset -c "$PG_CPUS" "$ROOT/scripts/pg-throwaway.sh" start --export)"
export ConnectionStrings__Campus="$CAMPUS_TEST_PG"
Auth__SigningKey="$(head -c 64 /dev/urandom | base64 -w0)"; export Auth__SigningKey
PIDS=()
stop_all() { for p in "${PIDS[@]}"; do kill "$p" 2>/dev/null || true; wait "$p" 2>/dev/null || true; done; PIDS=(); }
cleanup() { stop_all; "$ROOT/scripts/pg-throwaway.sh" stop "$CAMPUS_PG_DIR" || true; rm -rf "$WORK"; }
trap cleanup EXIT

start_instance() {
    local i="$1" lo hi
    lo=$((first_core + i * PER)); hi=$((lo + PER - 1))
    mkdir -p "$WORK/data$i"
    (cd "$ROOT/server/Campus.Server" && exec taskset -c "$lo-$hi" dotnet "$DLL" --urls "http://127.0.0.1:$((PORT + i))" \
        --Campus:DataDir="$WORK/data$i" --RateLimit:SignIn=1000 --RateLimit:SignInPerAccount=1000 >"$WORK/server$i.log" 2>&1) &
    PIDS+=($!)
    for _ in $(seq 1 150); do curl -sf "http://127.0.0.1:$((PORT + i))/health" >/dev/null && return 0; sleep 0.1; done
    echo "instance $i did not start"; cat "$WORK/server$i.log"; exit 1
}

# The schema and the demo data, made once before the runs.
start_instance 0; stop_all
echo "cores: wrk $WRK_CPUS, PostgreSQL $PG_CPUS, $PER per instance from core $first_core"
declare -A RATE
for n in "${COUNTS[@]}"; do
    for i in $(seq 0 $((n - 1))); do start_instance "$i"; done
    BASE="http://127.0.0.1:$PORT"
    # shellcheck source=bench/server/lib.sh
    source bench/server/lib.sh
    demo_token
    per=$CONNS
    for i in $(seq 0 $((n - 1))); do
        CAMPUS_DELAY_MS=0 taskset -c "$WRK_CPUS" wrk -t1 -c"$per" -d"$WARMUP" -s bench/server/auth.lua "http://127.0.0.1:$((PORT + i))/api/v2/users/self/schedule/week/current" >/dev/null &
    done
    wait $(jobs -p | grep -v -F -x -f <(printf '%s\n' "${PIDS[@]}")) 2>/dev/null || true
    load0="$(cut -d' ' -f1 /proc/loadavg)"
    for i in $(seq 0 $((n - 1))); do
        CAMPUS_DELAY_MS=0 taskset -c "$WRK_CPUS" wrk -t1 -c"$per" -d"$DURATION" --latency -s bench/server/auth.lua \
            "http://127.0.0.1:$((PORT + i))/api/v2/users/self/schedule/week/current" >"$WORK/wrk$n.$i.txt" &
    done
    sleep 1; while pgrep -f "wrk -t1 -c$per -d$DURATION" >/dev/null; do sleep 0.5; done
    load1="$(cut -d' ' -f1 /proc/loadavg)"
    total="$(cat "$WORK"/wrk"$n".*.txt | awk '/Requests\/sec/ { s += $2 } END { printf "%.0f", s }')"
    p99="$(cat "$WORK"/wrk"$n".*.txt | awk '$1 == "99%" { print $2 }' | tr '\n' ' ')"
    RATE[$n]="$total"
    echo "$n instance(s): week reads $total/s in all (wrk -t1 -c$per each, p99 per instance: $p99; load average $load0 → $load1)"
    stop_all
done
if [[ -n "${RATE[1]:-}" ]]; then
    for n in "${COUNTS[@]}"; do awk -v n="$n" -v r="${RATE[$n]}" -v one="${RATE[1]}" 'BEGIN { printf "  %d: %.2f× one instance\n", n, r / one }'; done
fi
