#!/usr/bin/env bash
# Measures the reference server against its floor with wrk, interleaved: for each store, RUNS rounds of
# server then floor, each on new data, each phase SECONDS long, 16 connections on 127.0.0.1.
# The server runs its default game with the A/B test taken out of its settings: serving a test records an
# exposure whose group hashes the player id the registration returns, a second round trip the floor does not make.
# usage: run.sh SERVER_DIR FLOOR_DIR [RUNS] [SECONDS]   (PostgreSQL when BACKEND_TEST_POSTGRES is set; needs wrk, jq, curl)
set -euo pipefail
server_dir=$1 floor_dir=$2 runs=${3:-3} seconds=${4:-5}
here=$(cd "$(dirname "$0")" && pwd)
out=$(mktemp)
port=5390
template=$(mktemp -d)
dotnet "$server_dir/Backend.dll" --port 0 --data "$template" >/dev/null 2>&1 &
starting=$!
for _ in $(seq 1 300); do [ -s "$template/games/1/settings.json" ] && break; sleep 0.1; done
sleep 0.5
kill "$starting"; wait "$starting" 2>/dev/null || true
jq 'del(.abTest)' "$template/games/1/settings.json" >"$template/settings.json"
mv "$template/settings.json" "$template/games/1/settings.json"
rm -f "$template"/backend.db*
field() { sed -n "s/.*$1=\([^;]*\).*/\1/p" <<<"$BACKEND_TEST_POSTGRES"; }
psql_run() { PGOPTIONS='--client-min-messages=warning' PGPASSWORD=$(field Password) psql -q -h "$(field Host)" -p "$(field Port)" -U "$(field Username)" -d "$(field Database)" -c "$1"; }

measure() { # store target run
    local store=$1 target=$2 run=$3 data schema="" conn=() pid player line
    data=$(mktemp -d)
    cp -r "$template/." "$data"
    port=$((port + 1))
    if [ "$store" = postgres ]; then
        schema="floor_${target}_$$_$run"
        psql_run "CREATE SCHEMA $schema"
        conn=(--postgres "$BACKEND_TEST_POSTGRES;Search Path=$schema")
    fi
    if [ "$target" = server ]; then
        dotnet "$server_dir/Backend.dll" --port $port --data "$data" "${conn[@]}" >/dev/null 2>&1 &
    else
        dotnet "$floor_dir/BackendFloor.dll" --port $port --data "$data" "${conn[@]}" >/dev/null 2>&1 &
    fi
    pid=$!
    for _ in $(seq 1 300); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.1; done
    player=$(curl -s -d "clientApiVersion=1.2&secretKey=local-dev-secret&gameId=1&platform=0&environment=3&deviceId=player&userAge=3&lang=English&deviceModel=Load+Generator&deviceOs=Linux&clientVersion=1.0" \
        "http://127.0.0.1:$port/tracker/initialize" | grep -o '"playerId":[0-9]*' | cut -d: -f2)
    # A short warm-up of each call before the measured phases.
    wrk -t2 -c16 -d2s -s "$here/initialize.lua" "http://127.0.0.1:$port" -- warm >/dev/null
    wrk -t2 -c16 -d2s -s "$here/sessions.lua" "http://127.0.0.1:$port" -- warm "$player" >/dev/null
    for phase in initialize sessions; do
        line=$(wrk -t2 -c16 -d"${seconds}s" --latency -s "$here/$phase.lua" "http://127.0.0.1:$port" -- "r$run" "$player" | awk '
            / 50% / { p50 = $2 } / 99% / { p99 = $2 } /Requests\/sec/ { rps = $2 } /Non-2xx/ { bad = $NF }
            function ms(t) { if (t ~ /us$/) return t / 1000; if (t ~ /ms$/) return t + 0; if (t ~ /s$/) return t * 1000; return t }
            END { printf "%s %.2f %.2f %d", rps, ms(p50), ms(p99), bad }')
        echo "$store $phase $target $run $line" | tee -a "$out"
    done
    kill "$pid"; wait "$pid" 2>/dev/null || true
    rm -rf "$data"
    [ -z "$schema" ] || psql_run "DROP SCHEMA $schema CASCADE"
}

stores=(sqlite)
[ -n "${BACKEND_TEST_POSTGRES:-}" ] && stores+=(postgres)
echo "store phase target run requests/s p50_ms p99_ms non2xx"
for store in "${stores[@]}"; do
    for run in $(seq 1 "$runs"); do
        measure "$store" server "$run"
        measure "$store" floor "$run"
    done
done

echo "store phase: server/floor requests/s ratio, min / median / max over runs (each run's server against its floor)"
awk '{ key = $1 " " $2; rps[key, $3, $4] = $5; keys[key] = 1; n[key] = $4 > n[key] ? $4 : n[key] }
    END { for (k in keys) { m = 0; for (r = 1; r <= n[k]; r++) v[++m] = rps[k, "server", r] / rps[k, "floor", r]
          for (i = 1; i <= m; i++) for (j = i + 1; j <= m; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
          printf "%-22s %.2f / %.2f / %.2f\n", k, v[1], v[int((m + 1) / 2)], v[m] } }' "$out" | sort
rm -rf "$out" "$template"
