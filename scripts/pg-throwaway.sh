#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on a free loopback port, in a temporary folder, for one test run.
#
#   scripts/pg-throwaway.sh start            prints the Npgsql connection string (one line on stdout)
#   scripts/pg-throwaway.sh start --export   prints "export CAMPUS_TEST_PG=...; export CAMPUS_PG_DIR=..." for eval
#   scripts/pg-throwaway.sh stop [DIR]       stops the cluster and removes its folder
#   scripts/pg-throwaway.sh status [DIR]     exit 0 when the cluster answers
#
# DIR defaults to $CAMPUS_PG_DIR, else to the folder of the last start (recorded in $CAMPUS_PG_STATE,
# default $TMPDIR/campus-pg-throwaway.last). Progress goes to stderr. Run as root, it installs Debian's
# "postgresql" with apt-get when no server binaries are found, and runs the server as user postgres.
# Exit status is non-zero whenever the cluster could not be started: callers must fail, not skip.
set -euo pipefail

STATE="${CAMPUS_PG_STATE:-${TMPDIR:-/tmp}/campus-pg-throwaway.last}"
log() { echo "pg-throwaway: $*" >&2; }

find_bin() {
    local d
    for d in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
        if [[ -x "$d/initdb" && -x "$d/pg_ctl" ]]; then echo "$d"; return 0; fi
    done
    if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then dirname "$(command -v initdb)"; return 0; fi
    return 1
}

ensure_installed() {
    if find_bin >/dev/null; then return 0; fi
    if [[ $(id -u) -ne 0 ]]; then log "PostgreSQL server binaries not found and not root: install the 'postgresql' package"; return 1; fi
    log "installing postgresql with apt-get"
    export DEBIAN_FRONTEND=noninteractive
    if ! apt-get install -y -qq postgresql >&2; then
        apt-get update -qq >&2
        apt-get install -y -qq postgresql >&2
    fi
    find_bin >/dev/null
}

port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

as_owner() {
    if [[ $(id -u) -eq 0 ]]; then runuser -u postgres -- "$@"; else "$@"; fi
}

start() {
    local export_mode="${1:-}"
    ensure_installed || { log "PostgreSQL is not available"; exit 1; }
    local bin dir pw port i
    bin="$(find_bin)"
    dir="$(mktemp -d "${TMPDIR:-/tmp}/campus-pg.XXXXXX")"
    pw="$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')"
    printf '%s\n' "$pw" > "$dir/pwfile"
    mkdir -p "$dir/data"
    if [[ $(id -u) -eq 0 ]]; then chown -R postgres:postgres "$dir"; fi
    chmod 700 "$dir"
    as_owner "$bin/initdb" -D "$dir/data" -U postgres --pwfile="$dir/pwfile" --auth-host=scram-sha-256 --auth-local=trust \
        -E UTF8 --locale=C.UTF-8 --no-sync >"$dir/initdb.log" 2>&1 || { log "initdb failed:"; cat "$dir/initdb.log" >&2; rm -rf "$dir"; exit 1; }
    rm -f "$dir/pwfile"
    for i in $(seq 1 20); do
        port=$(( 20000 + RANDOM % 40000 ))
        port_free "$port" || continue
        if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
            -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300" start >&2; then
            echo "$dir" > "$STATE"
            echo "$port" > "$dir/port"
            local cs="Host=127.0.0.1;Port=$port;Username=postgres;Password=$pw;Database=postgres"
            echo "$cs" > "$dir/connection-string"
            chmod 600 "$dir/connection-string"
            log "started on 127.0.0.1:$port in $dir"
            if [[ "$export_mode" == "--export" ]]; then
                printf "export CAMPUS_TEST_PG='%s'; export CAMPUS_PG_DIR='%s'\n" "$cs" "$dir"
            else
                echo "$cs"
            fi
            return 0
        fi
        log "port $port did not work, trying another"
    done
    log "could not start PostgreSQL; server log:"; cat "$dir/server.log" >&2 || true
    rm -rf "$dir"
    exit 1
}

resolve_dir() {
    local dir="${1:-${CAMPUS_PG_DIR:-}}"
    if [[ -z "$dir" && -f "$STATE" ]]; then dir="$(cat "$STATE")"; fi
    echo "$dir"
}

stop() {
    local dir bin
    dir="$(resolve_dir "${1:-}")"
    if [[ -z "$dir" || ! -d "$dir" ]]; then log "nothing to stop"; return 0; fi
    case "$dir" in */campus-pg.*) ;; *) log "refusing to remove $dir (not a throwaway folder)"; exit 1 ;; esac
    if bin="$(find_bin)" && [[ -f "$dir/data/postmaster.pid" ]]; then
        as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w -t 30 stop >&2 || log "pg_ctl stop failed"
    fi
    rm -rf "$dir"
    if [[ -f "$STATE" && "$(cat "$STATE")" == "$dir" ]]; then rm -f "$STATE"; fi
    log "stopped and removed $dir"
}

status() {
    local dir bin
    dir="$(resolve_dir "${1:-}")"
    [[ -n "$dir" && -f "$dir/data/postmaster.pid" ]] || exit 1
    bin="$(find_bin)"
    as_owner "$bin/pg_ctl" -D "$dir/data" status >&2
}

case "${1:-}" in
    start) start "${2:-}" ;;
    stop) stop "${2:-}" ;;
    status) status "${2:-}" ;;
    *) echo "usage: $0 start [--export] | stop [DIR] | status [DIR]" >&2; exit 2 ;;
esac
