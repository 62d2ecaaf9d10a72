# Shared by the server benchmarks (sourced). Needs BASE, DURATION, RATE_CONNS, RATE_DELAY_MS and CAMPUS_TOKEN.

# Each endpoint is read at full rate for WARMUP (default 15 s) before it is measured. The JIT moves hot methods
# to their optimised tier on a background thread, and with every core busy serving that thread falls behind:
# after a 2 s warm-up a profile of the week read still showed the request pipeline's own methods in their first
# quick tier (an eighth of the samples), so the figures measured the start of a server, not one that has run.
WARMUP="${WARMUP:-15s}"

# The week read at about 1,000 requests/s with its latency percentiles. wrk has no rate option: each
# connection pauses RATE_DELAY_MS after every reply. A 3 s probe with RATE_CONNS connections measures the
# rate they give; the connection count is then scaled to ~1,000/s (twice).
week_at_fixed_rate() {
    local url="$BASE/api/v2/users/self/schedule/week/current" probe conns
    probe="$(CAMPUS_DELAY_MS="$RATE_DELAY_MS" wrk -t2 -c"$RATE_CONNS" -d3s -s bench/server/auth.lua "$url" | awk '/Requests\/sec/ { print $2 }')"
    conns="$(awk -v p="$probe" -v c="$RATE_CONNS" 'BEGIN { n = int(c * 1000 / p + 0.5); if (n < 2) n = 2; print n }')"
    probe="$(CAMPUS_DELAY_MS="$RATE_DELAY_MS" wrk -t2 -c"$conns" -d3s -s bench/server/auth.lua "$url" | awk '/Requests\/sec/ { print $2 }')"
    conns="$(awk -v p="$probe" -v c="$conns" 'BEGIN { n = int(c * 1000 / p + 0.5); if (n < 2) n = 2; print n }')"
    echo "--- week/current at a fixed rate: wrk -t2 -c$conns, ${RATE_DELAY_MS} ms pause per connection (probe: $probe req/s with $RATE_CONNS)"
    CAMPUS_DELAY_MS="$RATE_DELAY_MS" wrk -t2 -c"$conns" -d"$DURATION" --latency -s bench/server/auth.lua "$url"
}

# Signs the demo student in; exports CAMPUS_TOKEN.
demo_token() {
    CAMPUS_TOKEN="$(curl -sf -X POST "$BASE/api/v2/jwts" -H 'Content-Type: application/json' -d '{"login":"380501234567","password":"campus-demo"}' |
        sed -E 's/.*"access_token":"([^"]+)".*/\1/')"
    export CAMPUS_TOKEN
}

wait_healthy() {
    for _ in $(seq 1 150); do curl -sf "$BASE/health" >/dev/null && return 0; sleep 0.1; done
    return 1
}

# CPU time (clock ticks, user + system) of a process and, when given, of a PostgreSQL cluster's postmaster
# and its children (the connection backends).
cpu_ticks() {
    local pids="$1" t=0 p
    if [[ -n "${2:-}" && -f "$2/data/postmaster.pid" ]]; then
        p="$(head -n 1 "$2/data/postmaster.pid")"
        pids="$pids $p $(pgrep -P "$p" | tr '\n' ' ')"
    fi
    for p in $pids; do
        [[ -r /proc/$p/stat ]] && t=$((t + $(awk '{ print $14 + $15 }' "/proc/$p/stat")))
    done
    echo "$t"
}

# wrk with its output, then the CPU time per request of the server process (SERVER_PID) and, for PostgreSQL
# (PG_STARTED names the cluster), of the database's processes: rates move with the machine's load, CPU time
# per request much less.
wrk_cpu() {
    local server0 db0 server1 db1 out n hz
    hz="$(getconf CLK_TCK)"
    server0="$(cpu_ticks "$SERVER_PID")"; db0="$(cpu_ticks "" "${PG_STARTED:-}")"
    out="$(wrk "$@")"
    server1="$(cpu_ticks "$SERVER_PID")"; db1="$(cpu_ticks "" "${PG_STARTED:-}")"
    echo "$out"
    n="$(echo "$out" | awk '/requests in/ { print $1 }')"
    awk -v s=$((server1 - server0)) -v d=$((db1 - db0)) -v n="$n" -v hz="$hz" -v pg="${PG_STARTED:-}" 'BEGIN {
        printf "CPU per request: server %.0f us", s / hz * 1e6 / n
        if (pg != "") printf ", PostgreSQL %.0f us", d / hz * 1e6 / n
        printf " (load average %s)\n", "'"$(cut -d' ' -f1-3 /proc/loadavg)"'" }'
}
